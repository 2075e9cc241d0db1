/*
 * Checks the scaling animations of bases that appear and of units that appear or fall back, by
 * stepping the fixture's host frame by frame. Bases grow in real time and units in game time, so
 * the tests set TimeScale to tell the two apart. The fall-back tests also follow the unit's object
 * back to its pool, which it reaches after the fall and not at the moment of death.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Spawning;

public sealed class RoutineTests : IDisposable
{
    private readonly SpawnFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void BaseAppearance_RealTime_EndsAtFullScaleWithOneEffect_EvenWhenGameStopped()
    {
        // With game time stopped, reaching full size within 30 frames is possible only if the
        // growth runs on real time.
        _fx.Host.Application.Time.TimeScale = 0f;
        var b = _fx.SpawnMergedBase(1, 0, 0);
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);

        _fx.Host.Step(30);

        Assert.Equal(SpawnFixture.BaseScale, b.Transform.LocalScale);
        Assert.Single(_fx.All<CreateEffectEvent>(), e => e.EffectType == EffectType.BaseOfUnitSpawnMergeEffect);
    }

    [Fact]
    public void UnitAppearance_GrowsFromTwoThirds_PausesWithGameTime()
    {
        var unit = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 0, Vector3.Zero);
        Assert.Equal(Vector3.One / 1.5f, unit.Transform.LocalScale);

        _fx.Host.Application.Time.TimeScale = 0f;
        _fx.Host.Step(60);
        Assert.True(unit.Transform.LocalScale.X < 1f);

        _fx.Host.Application.Time.TimeScale = 1f;
        _fx.Host.Step(30);
        Assert.Equal(1f, unit.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void FallBack_ObjectNotHandedOutUntilItEnds_ThenPooledWithFullScale()
    {
        var pool = _fx.State.ActivePools.FriendlyUnitsPool[0];
        var unit = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 0, Vector3.Zero);
        _fx.Host.Step(30);
        // Counted after the unit has left the pool, so the same count five frames into the fall
        // means that it has not been returned yet.
        int queued = pool.Count;

        unit.UnitDead(pool);
        _fx.Host.Step(5);

        Assert.True(unit.IsFallingBack);
        Assert.Equal(queued, pool.Count);
        var other = pool.GetFromPool();
        Assert.NotSame(unit.SceneObject, other);
        Assert.True(unit.Transform.LocalScale.X < 1f);

        _fx.Host.Step(30);

        Assert.False(unit.SceneObject.ActiveSelf);
        Assert.False(unit.IsFallingBack);
        Assert.Equal(Vector3.One, unit.Transform.LocalScale);
        Assert.Contains(unit.SceneObject, pool.ObjectPool!);
    }

    [Fact]
    public void FallBack_ObjectDeactivatedMidway_StillGoesBackOnce()
    {
        var pool = _fx.State.ActivePools.FriendlyUnitsPool[0];
        var unit = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 0, Vector3.Zero);
        unit.UnitDead(pool);
        _fx.Host.Step(3);

        unit.SceneObject.SetActive(false);
        _fx.Host.Step(30);

        // Single fails on no match as well as on two, so this catches both a lost object and a
        // double return, which would let two units share one object.
        Assert.Single(pool.ObjectPool!, o => o == unit.SceneObject);
    }
}
