/*
 * Turns sound requests into playback once per Run. Click, buy and fail-click events first become
 * SoundEvent components on their own entities, then each SoundEvent is played and deleted.
 * Interface sounds use the shared UI source that InitSounds registered under
 * GameState.SoundsEntity, and also queue a VibrationEvent for VibrationSystem. Unit sounds use the
 * UnitAudioSource on the requesting entity, so that component must still be there when the request
 * is handled.
 */
using LaneMerge.Engine.Audio;
using LaneMerge.Game.Interface;
using SoundValue = LaneMerge.Game.Audio.SoundEvent.SoundValue;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Audio;

/// <summary>
/// Plays the requested one-shot sounds: interface sounds on the UI source (with a light or medium haptic),
/// unit shots and engines on the unit's own sources. Interface presses of the same group become their
/// sounds first. Muting is the mixer's business, so the sounds switch is not looked at here.
/// </summary>
public sealed class SoundSystem : IEcsRunSystem
{
    public const float MinPitch = 0.9f;
    public const float MaxPitch = 1.1f;

    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(SoundEvent))]
    private EcsFilter? _soundFilter = null;

    [EcsInject]
    private EcsPool<AudioSourceComponent>? _audioPool = null;

    [EcsInject]
    private EcsPool<SoundEvent>? _soundPool = null;

    [EcsInject]
    private EcsPool<VibrationEvent>? _vibrationPool = null;

    [EcsInject]
    private EcsPool<UnitAudioSource>? _unitAudioPool = null;

    [EcsInject]
    [EcsInc(typeof(ClickEvent))]
    private EcsFilter? _clickFilter = null;

    [EcsInject]
    [EcsInc(typeof(BuyEvent))]
    private EcsFilter? _buyFilter = null;

    [EcsInject]
    [EcsInc(typeof(FailClickEvent))]
    private EcsFilter? _failClickFilter = null;

    public void Run(EcsSystems systems)
    {
        // Injected fields are preferred; the shared state and its world supply the same things
        // when injection has not filled them.
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? state.World;
        var sounds = _soundPool ?? world.GetPool<SoundEvent>();

        // Presses are deleted at the end of the group that first sees them, so each is heard once.
        RequestFor(_clickFilter ?? world.Filter<ClickEvent>().End(), SoundValue.Click, sounds);
        // Order decides ties: an entity carrying both a click and a buy event already holds Click
        // by now, so the buy sound is not requested for it.
        RequestFor(_buyFilter ?? world.Filter<BuyEvent>().End(), SoundValue.BuyClick, sounds);
        RequestFor(_failClickFilter ?? world.Filter<FailClickEvent>().End(), SoundValue.FailClick, sounds);

        // Runs after the conversions above, so a press is heard in the same Run that sees it.
        foreach (int e in _soundFilter ?? world.Filter<SoundEvent>().End())
        {
            Play(state, world, e, sounds.Get(e).Sound);

            // Consumed even when it could not be played, so a bad request is reported once, not every frame.
            sounds.Del(e);
        }
    }

    /// <summary>
    /// Puts the request on the press's own entity. One that already holds a SoundEvent keeps it,
    /// since an entity has room for a single request.
    /// </summary>
    private static void RequestFor(EcsFilter presses, SoundValue sound, EcsPool<SoundEvent> sounds)
    {
        foreach (int e in presses)
        {
            if (!sounds.Has(e))
            {
                sounds.Add(e).Sound = sound;
            }
        }
    }

    private void Play(GameState state, EcsWorld world, int entity, SoundValue sound)
    {
        var config = state.SoundConfig;
        // A value outside the enum matches no case and plays nothing; Run still deletes the
        // request. The nameof arguments serve the error log, naming the config field that lacks a
        // clip.
        switch (sound)
        {
            case SoundValue.Click:
                PlayInterface(state, world, nameof(config.ClickSound), config.ClickSound, VibrationType.LightImpack);
                break;
            case SoundValue.BuyClick:
                PlayInterface(state, world, nameof(config.BuySound), config.BuySound, VibrationType.MediumImpact);
                break;
            case SoundValue.FailClick:
                PlayInterface(state, world, nameof(config.FailClickSound), config.FailClickSound, VibrationType.LightImpack);
                break;
            case SoundValue.EnemySoldierShoot:
                PlayShot(state, world, entity, sound, nameof(config.EnemySoldierShoot), config.EnemySoldierShoot);
                break;
            case SoundValue.EnemyBomberShoot:
                PlayShot(state, world, entity, sound, nameof(config.EnemyBomberShoot), config.EnemyBomberShoot);
                break;
            case SoundValue.EnemySniperShoot:
                PlayShot(state, world, entity, sound, nameof(config.EnemySniperShoot), config.EnemySniperShoot);
                break;
            case SoundValue.EnemyHeliShoot:
                PlayShot(state, world, entity, sound, nameof(config.EnemyHeliShoot), config.EnemyHeliShoot);
                break;
            case SoundValue.EnemyTankShoot:
                PlayShot(state, world, entity, sound, nameof(config.EnemyTankShoot), config.EnemyTankShoot);
                break;
            case SoundValue.DisableEngine:
                // A unit whose ConstantSource is null is skipped silently; UnitSources logs just
                // the missing component.
                if (UnitSources(state, world, entity, sound) is { ConstantSource: { } stopping })
                {
                    stopping.Stop();
                }

                break;
            case SoundValue.EnableEngine:
                if (UnitSources(state, world, entity, sound) is { ConstantSource: { } engine })
                {
                    // Pitch is drawn at each engine start and stays for that run of the engine, so
                    // units starting together do not sound identical.
                    engine.Pitch = RandomPitch(state);
                    engine.Play();
                }

                break;
        }
    }

    private void PlayInterface(GameState state, EcsWorld world, string field, string clipName, VibrationType vibration)
    {
        var audio = _audioPool ?? world.GetPool<AudioSourceComponent>();
        // Checking Has first turns an unregistered sound entity into the logged error below
        // instead of a lookup on a missing component.
        var source = audio.Has(state.SoundsEntity) ? audio.Get(state.SoundsEntity).UIAudioSource : null;
        var clip = ClipOf(state, field, clipName);
        if (source is null)
        {
            state.App.Log.Error("SoundSystem: no UI audio source on the sound entity");
        }
        else if (clip is not null)
        {
            source.PlayOneShot(clip);
        }

        // Queued even when the sound could not be played, so the press still gives haptic
        // feedback. Each request gets a new entity, so two presses in one frame make two requests,
        // which VibrationSystem then limits by its cooldown.
        var vibrations = _vibrationPool ?? world.GetPool<VibrationEvent>();
        vibrations.Add(world.NewEntity()).Vibration = vibration;
    }

    private void PlayShot(GameState state, EcsWorld world, int entity, SoundValue sound, string field, string clipName)
    {
        if (UnitSources(state, world, entity, sound) is not { EventSource: { } source })
        {
            return;
        }

        // The pitch belongs to the source, not the clip, so it has to be set before the shot is
        // started.
        source.Pitch = RandomPitch(state);
        if (ClipOf(state, field, clipName) is { } clip)
        {
            source.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Returns a copy of the component, or null after logging. The copy refers to the same
    /// AudioSource objects, so stopping or pitching them affects the real unit.
    /// </summary>
    private UnitAudioSource? UnitSources(GameState state, EcsWorld world, int entity, SoundValue sound)
    {
        var pool = _unitAudioPool ?? world.GetPool<UnitAudioSource>();
        if (!pool.Has(entity))
        {
            state.App.Log.Error($"SoundSystem: {sound} asked for on an entity without unit audio sources");
            return null;
        }

        return pool.Get(entity);
    }

    /// <summary>
    /// SoundClips returns null for an empty name and creates a clip for any other, so the error
    /// means the config field is blank, not that a name is unknown.
    /// </summary>
    private static AudioClip? ClipOf(GameState state, string field, string clipName)
    {
        var clip = state.App.GetService<SoundClips>().Get(clipName);
        if (clip is null)
        {
            state.App.Log.Error($"SoundConfig: {field}: no clip");
        }

        return clip;
    }

    /// <summary>
    /// Maps a random number from 0 up to 1 linearly onto the pitch range: 0 gives 0.9, 0.5 gives
    /// 0.9 + 0.5 × 0.2 = 1.0. It draws from the application's random source, so each call advances
    /// that shared sequence.
    /// </summary>
    private static float RandomPitch(GameState state) =>
        MinPitch + (state.App.Random.NextSingle() * (MaxPitch - MinPitch));
}
