using LaneMerge.Desktop.Audio;
using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Audio;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The volume a voice starts at on the device. The per-frame pass follows the mixer only afterwards, so a start
/// at the bare source volume was heard with the switches off whenever a frame was slow to reach that pass.
/// </summary>
public sealed class AudioOutputVolumeTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void LevelAudio_StartsAtTheSwitchedVolume_MusicOnAwakeAndOneShots(bool music, bool sounds)
    {
        using var host = new HeadlessHost();
        host.Application.Scenes.SetBuildList([new SceneDefinition("Level", _ => { })]);
        var scene = host.Application.Scenes.LoadSceneNow(0);
        var behaviour = AudioSceneBuilder.Build(scene);
        if (music) { behaviour.OnMusicVol(); } else { behaviour.OffMusicVol(); }
        if (sounds) { behaviour.OnSoundsVol(); } else { behaviour.OffSoundsVol(); }

        // The music starts on awake with the first step; a buy sound goes through a sound-effect source.
        host.Step();
        var ui = scene.FindWithTag(InitSounds.UIAudioSourceTag)!.GetPart<AudioSource>()!;
        ui.PlayOneShot(host.Application.GetService<SoundClips>().Get("buy"));

        var audio = host.Application.GetService<AudioSystem>();
        var start = Assert.Single(audio.History, r => r.Kind == AudioPlayKind.Play);
        var shot = Assert.Single(audio.History, r => r.Kind == AudioPlayKind.OneShot);
        Assert.Equal((music ? 1f : 0f, sounds ? 1f : 0f), (AudioOutput.Audible(start), AudioOutput.Audible(shot)));

        // A muted source is silent whatever the switches say.
        ui.Mute = true;
        ui.PlayOneShot(host.Application.GetService<SoundClips>().Get("buy"));
        Assert.Equal(0f, AudioOutput.Audible(audio.History[^1]));
    }
}
