/*
 * Checks that the saved sound and music switches reach the mixer as decibel parameters, both at
 * scene start and when flipped in the settings panel. AudioFixture builds the scene and takes one
 * step before a test sees it, so start-up values can be read immediately. A switched-off group
 * sits at -80 dB, which the audio system reports as an effective volume of 0.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Tests.Audio;

public sealed class MixerTests
{
    [Theory]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, true, -80f, 0f)]
    [InlineData(true, false, 0f, -80f)]
    [InlineData(false, false, -80f, -80f)]
    public void SceneStart_SavedSwitches_SetMixerParameters(bool sounds, bool music, float soundsDb, float musicDb)
    {
        using var audio = new AudioFixture(sounds: sounds, music: music);

        Assert.Equal(soundsDb, audio.Parameter(AudioBehaviourMB.SoundsVolParameter));
        Assert.Equal(musicDb, audio.Parameter(AudioBehaviourMB.MusicVolParameter));
        ref var sources = ref audio.Sources;
        Assert.NotNull(sources.AudioBehaviourMB);
        // Comparing tags in a fixed order catches two sources swapped between fields, which a null
        // check would miss.
        Assert.Equal(
            ["UIAudioSource", "PlayerAudioSource", "EnemyAudioSource", "EnvironmentAudioSource"],
            new[] { sources.UIAudioSource, sources.PlayerAudioSource, sources.EnemyAudioSource, sources.EnvironmentAudioSource }.Select(s => s!.SceneObject.Tag));
    }

    [Fact]
    public void SettingsSwitches_Flipped_SilenceOnlyTheirGroup()
    {
        using var audio = new AudioFixture();
        var ui = audio.Sources.UIAudioSource!;
        var music = audio.Game.Scene.FindObjectOfType<MusicManagerMB>()!.SceneObject.GetPart<AudioSource>()!;
        Assert.Equal(AudioSceneBuilder.MusicGroupName, music.OutputGroup!.Name);
        Assert.Equal(AudioSceneBuilder.SoundsGroupName, ui.OutputGroup!.Name);

        // The switch toggles, so this first call turns sounds off and the second one below turns
        // them on again, while music goes off once. Each group is thus seen silent while the other
        // is audible.
        audio.Settings.ChangeSound();
        Assert.Equal(-80f, audio.Parameter(AudioBehaviourMB.SoundsVolParameter));
        Assert.Equal(0f, audio.Parameter(AudioBehaviourMB.MusicVolParameter));
        Assert.Equal(0f, audio.Audio.GetEffectiveVolume(ui));
        Assert.Equal(1f, audio.Audio.GetEffectiveVolume(music));
        Assert.False(audio.State.Sounds);

        audio.Settings.ChangeMusic();
        audio.Settings.ChangeSound();
        Assert.Equal(0f, audio.Parameter(AudioBehaviourMB.SoundsVolParameter));
        Assert.Equal(-80f, audio.Parameter(AudioBehaviourMB.MusicVolParameter));
        Assert.Equal(1f, audio.Audio.GetEffectiveVolume(ui));
        Assert.Equal(0f, audio.Audio.GetEffectiveVolume(music));
    }

    [Fact]
    public void Mixer_WithoutParameter_LogsAndChangesNothing()
    {
        using var audio = new AudioFixture();
        var behaviour = (AudioBehaviourMB)audio.Sources.AudioBehaviourMB!;
        // Swapping in a mixer with no exposed parameters forces the failing path, which must log
        // and must not create the parameter.
        behaviour._mixer = new AudioMixer("Bare");

        behaviour.OffMusicVol();

        Assert.True(audio.Game.Log.Contains("AudioBehaviourMB: the mixer does not expose \"MusicVol\""));
        Assert.False(behaviour._mixer.HasParameter(AudioBehaviourMB.MusicVolParameter));
    }
}
