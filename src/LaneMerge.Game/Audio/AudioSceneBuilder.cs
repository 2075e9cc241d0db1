using LaneMerge.Engine.Audio;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Audio;

/// <summary>
/// Adds a level scene's audio: the mixer behaviour, the four game sources routed through the sound-effects
/// group, and the music player routed through the music group. Runs after the interface is built, so the
/// settings switches can be pointed at the mixer behaviour.
/// </summary>
public static class AudioSceneBuilder
{
    public const string AudioRootName = "Audio";
    public const string MusicGroupName = "Music";
    public const string SoundsGroupName = "Sounds";
    public const string MusicClipName = "music";

    public static AudioBehaviourMB Build(Scene scene)
    {
        var mixer = scene.Application.GetService<AudioSystem>().Mixer;
        var musicGroup = mixer.AddGroup(MusicGroupName, volumeParameter: AudioBehaviourMB.MusicVolParameter);
        var soundsGroup = mixer.AddGroup(SoundsGroupName, volumeParameter: AudioBehaviourMB.SoundsVolParameter);

        var root = scene.CreateObject(AudioRootName);
        var behaviourObject = scene.CreateObject(AudioBehaviourMB.Tag, root.Transform);
        behaviourObject.Tag = AudioBehaviourMB.Tag;
        var behaviour = behaviourObject.AddPart<AudioBehaviourMB>();
        behaviour._mixer = mixer;
        root.AddPart<AudioAwayMB>();

        foreach (string tag in (string[])[InitSounds.UIAudioSourceTag, InitSounds.PlayerAudioSourceTag, InitSounds.EnemyAudioSourceTag, InitSounds.EnvironmentAudioSourceTag])
        {
            var obj = scene.CreateObject(tag, root.Transform);
            obj.Tag = tag;
            obj.AddPart<AudioSource>().OutputGroup = soundsGroup;
        }

        var music = scene.CreateObject("MusicManager", root.Transform);
        music.AddPart<MusicManagerMB>();
        var musicSource = music.AddPart<AudioSource>();
        musicSource.Clip = scene.Application.GetService<SoundClips>().Get(MusicClipName);
        musicSource.Loop = true;
        musicSource.PlayOnAwake = true;
        musicSource.OutputGroup = musicGroup;

        if (scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true) is { } settings)
        {
            settings._audioBehaviour = behaviour;
        }

        return behaviour;
    }
}
