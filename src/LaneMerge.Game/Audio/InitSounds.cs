/*
 * Creates an entity that carries the game's audio sources, stores its id in GameState.SoundsEntity
 * and sets the mixer from the saved switches. SoundSystem and MatchSoundsSystem reach the sources
 * through that id. The tagged objects, which AudioSceneBuilder creates, must exist before Init
 * runs, because they are looked up once, here.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>Builds the sound entity from the tagged audio objects and sets the mixer from the saved switches.</summary>
public sealed class InitSounds : IEcsInitSystem
{
    public const string UIAudioSourceTag = "UIAudioSource";
    public const string PlayerAudioSourceTag = "PlayerAudioSource";
    public const string EnemyAudioSourceTag = "EnemyAudioSource";
    public const string EnvironmentAudioSourceTag = "EnvironmentAudioSource";

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<AudioSourceComponent>? _audioPool = null;

    public void Init(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var pool = _audioPool ?? state.World.GetPool<AudioSourceComponent>();
        var scene = state.Scene;

        int entity = state.World.NewEntity();
        state.SoundsEntity = entity;
        ref var audio = ref pool.Add(entity);

        // A missing object or part leaves its field null, which the playing systems check before
        // use.
        var behaviour = scene.FindWithTag(AudioBehaviourMB.Tag)?.GetPart<AudioBehaviourMB>();
        audio.AudioBehaviourMB = behaviour;
        audio.UIAudioSource = scene.FindWithTag(UIAudioSourceTag)?.GetPart<AudioSource>();
        audio.PlayerAudioSource = scene.FindWithTag(PlayerAudioSourceTag)?.GetPart<AudioSource>();
        audio.EnemyAudioSource = scene.FindWithTag(EnemyAudioSourceTag)?.GetPart<AudioSource>();
        audio.EnvironmentAudioSource = scene.FindWithTag(EnvironmentAudioSourceTag)?.GetPart<AudioSource>();

        if (behaviour is null)
        {
            state.App.Log.Error("No active object tagged \"AudioBehaviour\" with the mixer behaviour; music and sounds cannot be switched");
            // The sources found above stay registered, so sounds can still be played; just the
            // saved switches go unapplied.
            return;
        }

        // On passes 0 dB, to which the stored volume's attenuation is added; off passes the
        // mixer's silence level.
        if (state.Sounds)
        {
            behaviour.OnSoundsVol();
        }
        else
        {
            behaviour.OffSoundsVol();
        }

        if (state.Music)
        {
            behaviour.OnMusicVol();
        }
        else
        {
            behaviour.OffMusicVol();
        }
    }
}
