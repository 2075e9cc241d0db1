/*
 * Builds a host whose system table is cut down to pool creation, the effect consumer and the
 * animation consumer, so a test sees only what those three do. Tests put requests into the world
 * through RequestEffect and RequestAnimation, call Step to let the consumers run, then inspect the
 * pools, the animators or the count of waiting requests. The fixture owns the host, so disposing
 * the fixture disposes the game with it.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Effects;

/// <summary>
/// A level scene with only the pools and the two event consumers, in play mode. Pools hold the game's own
/// templates unless others are given.
/// </summary>
public sealed class EffectFixture : IDisposable
{
    public EffectFixture(Func<string, Template?>? poolTemplates = null)
    {
        var table = SystemTable.Game with
        {
            Init = [new("InitPools", () => new InitPools())],
            BeforePlay = [new("CreateEffectEventSystem", () => new CreateEffectEventSystem())],
            Play = [new("UnitAnimationSystem", () => new UnitAnimationSystem())],
            Win = [],
            Lose = [],
        };
        Game = new GameTestHost(table: table, poolTemplates: poolTemplates);
        // This first frame comes before the switch to play mode and before any request exists, so
        // tests start with the pools' setup step behind them.
        Game.Step();
        State.GameMode = GameMode.play;
    }

    /// <summary>The effect types and the pools they play from.</summary>
    public static TheoryData<EffectType, string> EffectPools => new()
    {
        { EffectType.UnitShootEffectPool, "UnitShootEffectPool" },
        { EffectType.EnemyUnitDeadEffectPool, "EnemyUnitDeadEffectPool" },
        { EffectType.FriendlyUnitDeadEffectPool, "FriendlyUnitDeadEffectPool" },
        { EffectType.FriendlyBaseOfUnitShootPool, "FriendlyBaseOfUnitShootPool" },
        { EffectType.BaseOfUnitProjectileHitEffectOnGroundPool, "BaseOfUnitProjectileHitEffectOnGroundPool" },
        { EffectType.BaseOfUnitProjectileHitEffectOnTargetPool, "BaseOfUnitProjectileHitEffectOnTargetPool" },
        { EffectType.BaseOfUnitSpawnMergeEffect, "MergeEffectPool" },
        { EffectType.ExplosionBaseOfUnitRideEffect, "ExplosionBaseOfUnitRidePool" },
    };

    public GameTestHost Game { get; }

    public GameState State => Game.State;

    public EcsWorld World => Game.World;

    public Pool PoolOf(string name) => State.ActivePools.Find(name)!;

    /// <summary>Every object of the effect pools, by pool name.</summary>
    public IEnumerable<(string Pool, SceneObject Obj)> EffectObjects() =>
        EffectPools.Select(row => (string)row[1]).SelectMany(name => PoolOf(name).ObjectPool!.Select(o => (name, o)));

    /// <summary>
    /// Each request gets an entity of its own, so several can wait at once; the returned id lets a
    /// test check what became of that entity after a Step.
    /// </summary>
    public int RequestEffect(EffectType type, Vector3 point, Vector3 direction = default)
    {
        int e = World.NewEntity();
        World.GetPool<CreateEffectEvent>().Add(e).Invoke(type, point, direction);
        return e;
    }

    /// <summary>
    /// Counted afresh on each read, so it can be compared before and after a Step.
    /// </summary>
    public int PendingEffects => World.Filter<CreateEffectEvent>().End().Count;

    /// <summary>A unit entity with an animator of its own, as spawning leaves it.</summary>
    public (int Entity, Animator Animator) AddUnit(Animator? animator = null)
    {
        // Without an argument each unit gets a new scene object and animator; passing one lets the
        // test choose it or share it between units.
        animator ??= Game.Scene.CreateObject("Unit").AddPart<Animator>();
        int e = World.NewEntity();
        World.GetPool<Unit>().Add(e).UnitType = UnitTypes.FriendlyUnit;
        World.GetPool<UnitAnimator>().Add(e).Animator = animator;
        return (e, animator);
    }

    /// <summary>
    /// Unlike an effect request, this one sits on the unit's own entity, beside the UnitAnimator
    /// that AddUnit put there.
    /// </summary>
    public void RequestAnimation(int unit, AnimationSwitchEvent.AnimationType type) =>
        World.GetPool<AnimationSwitchEvent>().Add(unit).AnimationSwitcher = type;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
