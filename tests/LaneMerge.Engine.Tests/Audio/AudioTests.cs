/*
 * Checks the audio system without a sound device, through mixer gains, playing state and the
 * recorded play history. The mixer test works on a bare mixer. The source tests load an empty
 * scene in a headless host, start clips of known length and step the host frame by frame, so the
 * clips end or loop at a predictable step.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Engine.Tests.Audio;

public sealed class AudioTests
{
    [Fact]
    public void Mixer_ExposedDecibelParameters_DriveGroupGainAlongParents()
    {
        var mixer = new AudioMixer();
        var sounds = mixer.AddGroup("Sounds", volumeParameter: "SoundsVol");
        var ui = mixer.AddGroup("UI", sounds);
        mixer.AddGroup("Music", volumeParameter: "MusicVol");

        Assert.True(mixer.SetFloat("SoundsVol", -80f));
        Assert.True(mixer.GetFloat("SoundsVol", out float sv));
        Assert.Equal(-80f, sv);
        Assert.True(mixer.GetFloat("MusicVol", out float mv));
        Assert.Equal(0f, mv);
        // The UI group has no parameter of its own, so its silence comes from its parent. At -80
        // dB the gain is exactly 0, not merely small.
        Assert.Equal(0f, mixer.GetGain(ui));
        Assert.Equal(1f, mixer.GetGain(mixer.FindGroup("Music")));

        Assert.True(mixer.SetFloat("SoundsVol", -6f));
        // Decibels become gain as 10^(dB/20), so -6 gives 10^(-0.3), about 0.501.
        Assert.Equal(0.501f, mixer.GetGain(ui), 3);

        // Only exposed parameters exist; a typo must not silently create one.
        Assert.False(mixer.SetFloat("SoundVol", 0f));
        Assert.False(mixer.GetFloat("SoundVol", out _));
    }

    [Fact]
    public void Source_PlayAndOneShots_RecordedWithTheirValuesAndEndOnTheirOwn()
    {
        using var host = new HeadlessHost();
        host.Application.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        var scene = host.Application.Scenes.LoadSceneNow(0);
        var audio = host.Application.GetService<AudioSystem>();
        var group = audio.Mixer.AddGroup("Sounds", volumeParameter: "SoundsVol");
        var source = scene.CreateObject("UIAudioSource").AddPart<AudioSource>();
        source.OutputGroup = group;
        source.Clip = new AudioClip("Engine", 100, 1, new float[50]); // half a second
        source.Volume = 0.5f;

        source.Play();
        source.PlayOneShot(new AudioClip("Click", 100, 1, new float[10]), 0.5f);
        // A null clip is accepted and leaves no entry, as the list of two played names below
        // shows.
        source.PlayOneShot(null);
        Assert.True(source.IsPlaying);
        Assert.Equal([source], audio.PlayingSources);

        // Steps are a sixtieth of a second, so the half-second clip lasts 30 of them: it still
        // plays after 29 and has ended after 31.
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.PlayingSources);

        Assert.Equal(["Engine", "Click"], audio.PlayedClipNames());
        var oneShot = audio.History[1];
        Assert.Equal(AudioPlayKind.OneShot, oneShot.Kind);
        // The one-shot's own scale multiplies the source's volume: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, oneShot.Volume);
        Assert.Same(group, oneShot.Group);
        Assert.Equal("UIAudioSource", oneShot.SourceName);

        audio.Mixer.SetFloat("SoundsVol", -80f);
        Assert.Equal(0f, audio.GetEffectiveVolume(source));
    }

    [Fact]
    public void Source_LoopingOnAwakeAndDeactivated_PlaysUntilTheObjectGoesAway()
    {
        using var host = new HeadlessHost();
        host.Application.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        var scene = host.Application.Scenes.LoadSceneNow(0);
        var audio = host.Application.GetService<AudioSystem>();
        var obj = scene.CreateObject("Music");
        var source = obj.AddPart<AudioSource>();
        // The 120 values are shared by two channels, which leaves 60 per channel at a rate of 60.
        source.Clip = new AudioClip("Theme", 60, 2, new float[120]); // one second, stereo
        source.Loop = true;
        source.PlayOnAwake = true;

        host.Step(90);
        Assert.True(source.IsPlaying);
        // Ninety steps are 1.5 seconds, and the one-second loop wraps that to 0.5.
        Assert.Equal(0.5f, source.Time, 3);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        // Looping round adds no second Play entry, and deactivating the object is recorded as a
        // Stop.
        Assert.Equal([AudioPlayKind.Play, AudioPlayKind.Stop], audio.History.Select(r => r.Kind));
    }
}
