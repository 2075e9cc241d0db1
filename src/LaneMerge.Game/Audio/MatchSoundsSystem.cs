using LaneMerge.Engine.Audio;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The sounds of the match, read from what the game already does: a merge (the merged base's spawn request),
/// shots, hits, deaths and blasts (the particle effects asked for since the last frame), a mine or barricade
/// going off, a base frozen by a rocket or thawed, the match won or lost. It plays them through the sound
/// entity's sources, so the sounds switch and volume govern them with the rest, and changes nothing in the
/// match. Battle sounds share a few voices, so a busy lane does not roar. Runs before the spawn system, which
/// consumes the merge request, and before the effect system, which consumes the effect requests.
/// </summary>
public sealed class MatchSoundsSystem : IEcsRunSystem
{
    public const string MergeClip = "merge";
    public const string FreezeClip = "freeze";
    public const string ThawClip = "thaw";
    public const string WinClip = "win";
    public const string LoseClip = "lose";
    public const string ShotClip = "shot";
    public const string CannonClip = "cannon_shot";
    public const string HitClip = "hit";
    public const string DeathClip = "death";
    public const string ExplosionClip = "explosion";

    /// <summary>A car lost to the enemy or to its ice; played by the lost-car marks.</summary>
    public const string CarLostClip = "car_lost";

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(SpawnEvent))]
    private EcsFilter? _spawnFilter = null;

    [EcsInject]
    [EcsInc(typeof(IsFrozen))]
    private EcsFilter? _frozenFilter = null;

    [EcsInject]
    [EcsInc(typeof(CreateEffectEvent))]
    private EcsFilter? _effectFilter = null;

    [EcsInject]
    [EcsInc(typeof(ExplosionParticleComponent))]
    private EcsFilter? _blastFilter = null;

    [EcsInject]
    private EcsPool<SpawnEvent>? _spawnPool = null;

    [EcsInject]
    private EcsPool<CreateEffectEvent>? _effectPool = null;

    [EcsInject]
    private EcsPool<ExplosionParticleComponent>? _blastPool = null;

    [EcsInject]
    private EcsPool<BaseOfUnit>? _basePool = null;

    [EcsInject]
    private EcsPool<Dead>? _deadPool = null;

    [EcsInject]
    private EcsPool<AudioSourceComponent>? _audioPool = null;

    private readonly SoundVoices _voices = new();
    private HashSet<int> _frozen = new();
    private HashSet<int> _wasFrozen = new();
    private readonly HashSet<int> _heardBlasts = new();
    private readonly HashSet<int> _blastsNow = new();
    private GameMode? _lastMode;

    /// <summary>The battle voices this instance plays through.</summary>
    public SoundVoices Voices => _voices;

    /// <summary>About how long each battle sound rings, in seconds: how long it holds its voice.</summary>
    public static float RingTime(string clip) => clip switch
    {
        ShotClip => 0.09f,
        CannonClip => 0.2f,
        HitClip => 0.1f,
        DeathClip => 0.25f,
        ExplosionClip => 0.45f,
        FreezeClip => 0.55f,
        ThawClip => 0.35f,
        _ => 0.2f,
    };

    public void Run(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var world = state.World;
        var spawns = _spawnPool ?? world.GetPool<SpawnEvent>();
        foreach (int e in _spawnFilter ?? world.Filter<SpawnEvent>().End())
        {
            // The first run sees the saved cars coming back, which are raised as merged bases too: no merge was made.
            if (_lastMode is not null && spawns.Get(e).SpawnType == SpawnTypes.FriendlyBaseOfUnits_merged)
            {
                Play(state, world, MergeClip, environment: false);
            }
        }

        HearEffects(state, world);
        HearBlasts(state, world);
        HearIce(state, world);

        var mode = state.GameMode;
        if (_lastMode is { } last && last != mode)
        {
            if (mode == GameMode.win)
            {
                Play(state, world, WinClip, environment: false);
            }
            else if (mode == GameMode.lose)
            {
                Play(state, world, LoseClip, environment: false);
            }
        }

        _lastMode = mode;
    }

    private void HearEffects(GameState state, EcsWorld world)
    {
        // One of each kind a frame: ten soldiers firing together are one volley.
        bool shot = false, cannon = false, hit = false, death = false, blast = false;
        var effects = _effectPool ?? world.GetPool<CreateEffectEvent>();
        foreach (int e in _effectFilter ?? world.Filter<CreateEffectEvent>().End())
        {
            switch (effects.Get(e).EffectType)
            {
                case EffectType.UnitShootEffectPool:
                    shot = true;
                    break;
                case EffectType.FriendlyBaseOfUnitShootPool:
                    cannon = true;
                    break;
                case EffectType.BaseOfUnitProjectileHitEffectOnGroundPool:
                case EffectType.BaseOfUnitProjectileHitEffectOnTargetPool:
                    hit = true;
                    break;
                case EffectType.EnemyUnitDeadEffectPool:
                case EffectType.FriendlyUnitDeadEffectPool:
                    death = true;
                    break;
                case EffectType.ExplosionBaseOfUnitRideEffect:
                    blast = true;
                    break;
            }
        }

        // The rarer, bigger sounds first, so a volley of shots does not take the voice a blast needs.
        PlayBattle(state, world, blast, ExplosionClip);
        PlayBattle(state, world, death, DeathClip);
        PlayBattle(state, world, cannon, CannonClip);
        PlayBattle(state, world, hit, HitClip);
        PlayBattle(state, world, shot, ShotClip);
    }

    private void HearBlasts(GameState state, EcsWorld world)
    {
        // A mine's or barricade's blast record lives five seconds: it is heard in the first frame it is seen.
        var blasts = _blastPool ?? world.GetPool<ExplosionParticleComponent>();
        bool fresh = false;
        _blastsNow.Clear();
        foreach (int e in _blastFilter ?? world.Filter<ExplosionParticleComponent>().End())
        {
            _blastsNow.Add(e);
            fresh |= !blasts.Get(e).Init && _heardBlasts.Add(e);
        }

        _heardBlasts.IntersectWith(_blastsNow);
        PlayBattle(state, world, fresh, ExplosionClip);
    }

    private void HearIce(GameState state, EcsWorld world)
    {
        (_frozen, _wasFrozen) = (_wasFrozen, _frozen);
        _frozen.Clear();
        bool newlyFrozen = false;
        foreach (int e in _frozenFilter ?? world.Filter<IsFrozen>().End())
        {
            _frozen.Add(e);
            newlyFrozen |= !_wasFrozen.Contains(e);
        }

        // A base that was frozen and still stands on the field, alive and unfrozen, has been tapped free.
        var bases = _basePool ?? world.GetPool<BaseOfUnit>();
        var dead = _deadPool ?? world.GetPool<Dead>();
        bool thawed = false;
        foreach (int e in _wasFrozen)
        {
            thawed |= !_frozen.Contains(e) && world.IsAlive(e) && bases.Has(e) && !dead.Has(e);
        }

        // Several bases iced in one frame are one sound.
        PlayBattle(state, world, newlyFrozen, FreezeClip);
        PlayBattle(state, world, thawed, ThawClip);
    }

    private void PlayBattle(GameState state, EcsWorld world, bool wanted, string clip)
    {
        bool small = clip is ShotClip or CannonClip or HitClip or DeathClip;
        if (wanted && _voices.TryStart(state.App.Time.RealtimeSinceStartup, RingTime(clip), small))
        {
            Play(state, world, clip, environment: !small, battle: true);
        }
    }

    private void Play(GameState state, EcsWorld world, string clipName, bool environment, bool battle = false)
    {
        var audio = _audioPool ?? world.GetPool<AudioSourceComponent>();
        if (!audio.Has(state.SoundsEntity))
        {
            return;
        }

        var sources = audio.Get(state.SoundsEntity);
        AudioSource? source = environment ? sources.EnvironmentAudioSource : battle ? sources.PlayerAudioSource : sources.UIAudioSource;
        if (source is not null && state.App.GetService<SoundClips>().Get(clipName) is { } clip)
        {
            source.PlayOneShot(clip);
        }
    }
}
