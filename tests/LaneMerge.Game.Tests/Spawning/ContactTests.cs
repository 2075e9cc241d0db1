/*
 * Checks what contact between units, bases and barricades does. Each test places objects so that
 * they overlap, steps the host so that the contact is noticed, and reads the components and events
 * this leaves in the world. The systems that would act on DamageEvent are not run here, so damage
 * is checked as a request and not as a death. Only the test of a riding base also runs the spawn
 * group, to turn requests into units.
 */
using System.Numerics;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tests.Spawning;

public sealed class ContactTests : IDisposable
{
    private readonly SpawnFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private List<DamageEvent> Damage() => _fx.All<DamageEvent>();

    [Fact]
    public void EnemyReachesStandingBase_BaseRidesAndSendsProtectedUnit_ReplacingPendingTimerRequest()
    {
        var b = _fx.SpawnMergedBase(2, 1, 0);
        // A timer request is already waiting on the base. The contact must overwrite it with the
        // protected unit's data, as the base holds one SpawnEvent.
        _fx.World.GetPool<SpawnEvent>().Add(b._entity).SpawnType = SpawnTypes.FrindlyUnit;
        var enemy = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 1, b.Transform.Position);

        _fx.Host.Step();

        var cell = _fx.Cells[1, 0];
        // A base that starts to ride gives up its cell, so the cell must be open for building
        // again.
        Assert.True(cell.CanBuild);
        Assert.Equal(0, cell._placedBaseEntity);
        Assert.Equal(GridColors.Friendly, cell.GridColor);
        Assert.Equal(Layers.RidingBases, b.SceneObject.Layer);
        Assert.True(_fx.World.GetPool<BaseRideOnLine>().Has(b._entity));
        var spawn = _fx.World.GetPool<SpawnEvent>().Get(b._entity);
        Assert.Equal((SpawnTypes.FrindlyUnit, 1, 2, true), (spawn.SpawnType, spawn.XLineNumber, spawn.ObjectSpawnLvl, spawn.IsImmortality));
        Assert.Same(b.SpawnUnitPoint, spawn.SpawnPositionTransform);
        Assert.Equal(1, enemy._XLineNumber);

        // The base ran over the unit (its run-over number is 1).
        Assert.Contains(new DamageEvent { EntityTarget = enemy._entity, Damage = 11f }, Damage());
    }

    [Fact]
    public void EnemyReachesRidingBase_NoSecondRideOrUnit()
    {
        var b = _fx.SpawnMergedBase(1, 1, 0);
        _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 1, b.Transform.Position);
        _fx.Host.Step();
        _fx.SpawnGroup.Run();
        int friendlies = _fx.Grid.FriendlyUnitOnLine![1].Count;

        // The second enemy is placed 0.2 further along, still within reach of the base, which is
        // now riding.
        _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 1, b.Transform.Position + new Vector3(0, 0, 0.2f));
        _fx.Host.Step();
        _fx.SpawnGroup.Run();

        // The first contact gave one friendly unit; the line still holding one afterwards shows
        // that the second gave none.
        Assert.Equal(1, friendlies);
        Assert.Single(_fx.Grid.FriendlyUnitOnLine[1]);
        Assert.Equal(1, _fx.Count<BaseRideOnLine>());
    }

    /// <summary>
    /// At price 50 a level 1 base returns exactly the price and a level 3 base 260. The damage also
    /// follows the level: 50 * 1 + 1 = 51 and 50 * 3 + 1 = 151.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 50)]
    [InlineData(3, 50, 260)]
    public void SpentBase_NextContactDestroysItWithRefund(int lvl, int price, int refund)
    {
        var b = _fx.SpawnMergedBase(lvl, 0, 0);
        // A range of 0 to 0 leaves the base no enemies to run over, so the first contact already
        // destroys it.
        b.BaseOfUnitParameterConfig.RideKillEnemyUnitValue = new Vector2Int(0, 0);
        // The run-over number is drawn when the base is activated, so it must be switched off and
        // on to pick up the changed range.
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        _fx.State.CurrentPrice1LvlCar = price;
        int uiBefore = _fx.Count<UpdateUIEvent>();

        _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, b.Transform.Position);
        _fx.Host.Step();

        Assert.Equal(refund, _fx.State.PlayerResourceValue);
        Assert.Contains(new DamageEvent { EntityTarget = b._entity, Damage = (50f * lvl) + 1f }, Damage());
        Assert.Contains(_fx.All<CreateEffectEvent>(), e => e.EffectType == EffectType.ExplosionBaseOfUnitRideEffect && e.SpawnPoint == b.Transform.Position);
        Assert.True(_fx.Count<UpdateUIEvent>() > uiBefore);
    }

    [Fact]
    public void BaseReactivated_NewRunOverNumberAndCounterFromOne()
    {
        var b = _fx.SpawnMergedBase(1, 0, 0);
        b._enemyCounter = 7;
        // Equal bounds take the chance out of the draw: the number can only be 3.
        b.BaseOfUnitParameterConfig = new BaseOfUnitParameterConfig { RideKillEnemyUnitValue = new Vector2Int(3, 3), BaseOfUnitLvl = 1 };

        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);

        Assert.Equal((3, 1), (b._randomIndex, b._enemyCounter));
        Assert.Same(b.SceneObject.GetPart<SphereCollider>(), b.Collider);
    }

    [Fact]
    public void FriendlyReachesEnemyBase_LineClosesOnce_BaseStopsSpawning()
    {
        var enemyBase = _fx.PlaceEnemyBase(2, 10f);
        var friend = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 2, enemyBase.Transform.Position);
        var explosionPool = _fx.State.ActivePools.ExplosionEffectPool;
        int explosionsBefore = explosionPool.Count;

        _fx.Host.Step();
        // The small move keeps the two in touch for another step, in which the line must not be
        // closed a second time.
        friend.Transform.Position += new Vector3(0, 0, 0.1f);
        _fx.Host.Step();

        Assert.True(_fx.World.GetPool<NoSpawn>().Has(enemyBase._entity));
        Assert.Equal(2, _fx.All<LineCloseEvent>().Single().XLineNumber);
        Assert.False(enemyBase.Collider!.Enabled);
        // One explosion was taken from the pool over both steps.
        Assert.Equal(explosionsBefore - 1, explosionPool.Count);
    }

    [Fact]
    public void EnemyTouchesFriendlyUnit_BothDie()
    {
        var friend = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 2, 0, new Vector3(0, 0, 5));
        var enemy = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, new Vector3(0, 0, 5.3f));

        _fx.Host.Step();

        // Sorted from highest to lowest damage, so the order in which the two contacts were
        // handled does not matter.
        Assert.Equal(
            new[] { new DamageEvent { EntityTarget = friend._entity, Damage = 21f }, new DamageEvent { EntityTarget = enemy._entity, Damage = 11f } },
            Damage().OrderBy(d => d.Damage).ToArray().Reverse().ToArray());
    }

    [Fact]
    public void UnitTouchesBarricade_StopsThere()
    {
        var enemy = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, new Vector3(0, 0, 5));
        var barricade = _fx.Scene.CreateObject("Barricade");
        barricade.Layer = Layers.Barricades;
        barricade.Transform.Position = new Vector3(0, 0, 5.2f);
        barricade.AddPart<BoxCollider>().IsTrigger = true;

        _fx.Host.Step();

        var at = _fx.World.GetPool<AtBarricadeComponent>();
        Assert.True(at.Has(enemy._entity));
        // Contact only marks the unit as standing at a barricade; Init is still false after this
        // step.
        Assert.False(at.Get(enemy._entity).Init);
    }
}
