/*
 * Checks what the spawn system makes of each kind of request: new, merged and enemy bases, and
 * units of both sides. Each test sets up cells or level data on the fixture, has a request served,
 * and reads components, cells, pools and raised events. Only the spawn group runs, so the events
 * it raises stay in the world and can be counted as totals. Buy goes one step further and first
 * changes money and price as a purchase would, so that refunds can be checked.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Spawning;

public sealed class SpawnSystemTests : IDisposable
{
    private readonly SpawnFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private void Buy(int lvl)
    {
        // What the buy button does before the request is served.
        int n = GameState.GetNthProgression(lvl);
        int p = _fx.State.CurrentPrice1LvlCar;
        int a = _fx.State.GameConfig.AdditionalPricePerBuying;
        // Above level 1 the charge equals n level 1 purchases in a row, each dearer by a. With p =
        // 100, a = 10 and n = 4 that is 100 + 110 + 120 + 130 = 460, or 4 * 100 plus an extra of
        // 60.
        int extra = lvl == 1 ? a : n * (n - 1) * a / 2;
        _fx.State.PlayerResourceValue -= lvl == 1 ? p : (n * p) + extra;
        _fx.State.CurrentPrice1LvlCar = p + extra;
        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = lvl });
    }

    [Fact]
    public void NewBase_GoesToFirstFreeFriendlyCell_RowByRowThenColumn()
    {
        // The first cell is occupied and the second belongs to the enemy, so both are passed over.
        // A closed line does not bar a cell, so the third one is the expected place.
        _fx.Cells[0, 0].CanBuild = false;
        _fx.Cells[1, 0].GridColor = GridColors.Enemys;
        _fx.Cells[2, 0].ClosedLine = true;

        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = 2 });

        var cell = _fx.Cells[2, 0];
        int e = cell._placedBaseEntity;
        Assert.True(e > 0);
        var b = _fx.World.GetPool<BaseOfUnit>().Get(e);
        var mb = b.BaseOfUnitMB!;
        Assert.Equal((2, 0), (mb.x, mb.z));
        Assert.Equal(cell.Transform.Position, mb.Transform.Position);
        Assert.False(cell.CanBuild);
        Assert.Equal(0f, cell.Material!.GetFloat("_Fil"));
        Assert.Equal(2, b.BaseOfUnitLvl);
        Assert.Equal(1.5f, b.RateOfFireTimer);
        // The template gives 50 health a level, hence 100 at level 2.
        Assert.Equal(new Health { MaxAmount = 100, CurrentAmount = 100 }, _fx.World.GetPool<Health>().Get(e));
        Assert.Equal(0.51f, _fx.World.GetPool<Cooldown>().Get(e).CooldownTimer);
        Assert.True(_fx.World.GetPool<OnClosedLine>().Has(e));
        Assert.Same(mb.Transform, _fx.World.GetPool<View>().Get(e).Transform);
        Assert.True(mb.MeshRenderer!.Material.HasFloat("_HP"));
        Assert.Equal(1, _fx.State.BasesCount);
        // A new base raises two UI updates, where a merged one raises one.
        Assert.Equal(2, _fx.Count<UpdateUIEvent>());
        Assert.Equal(0, _fx.Count<SpawnEvent>());

        // Next row once the first is full.
        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = 1 });
        Assert.True(_fx.Cells[0, 1]._placedBaseEntity > 0);
    }

    [Fact]
    public void NewBase_AboveHighestLevel_RaisesOneUpgradeEvent()
    {
        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = 1 });
        Assert.Equal(0, _fx.Count<UpgradeEvent>());

        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = 3 });
        // The first level 3 base has already lifted the highest level from 1 to 3, so an equal one
        // must add no second event.
        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.FriendlyBaseOfUnits_new, ObjectSpawnLvl = 3 });

        Assert.Equal(1, _fx.Count<UpgradeEvent>());
        Assert.Equal(3, _fx.State.CurrentMaxBaseLVL);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void NewBase_NoFreeCell_RefusedWithWarningAndRefund(int lvl)
    {
        foreach (var cell in _fx.Cells)
        {
            cell.CanBuild = false;
        }

        _fx.State.PlayerResourceValue = 1000;
        int poolBefore = _fx.State.ActivePools.FriendlyBaseOfUnitsPool[lvl - 1].Count;

        Buy(lvl);
        // The second purchase is charged at the price the first one left behind. Money returns to
        // 1000 and the price to 100 only if each refusal gives back the price rise as well as the
        // payment.
        Buy(1);

        Assert.Equal(1000, _fx.State.PlayerResourceValue);
        Assert.Equal(100, _fx.State.CurrentPrice1LvlCar);
        Assert.Equal(0, _fx.Count<BaseOfUnit>());
        Assert.Equal(0, _fx.State.BasesCount);
        // An unchanged count shows that a refused request does not take a copy out of the pool and
        // lose it.
        Assert.Equal(poolBefore, _fx.State.ActivePools.FriendlyBaseOfUnitsPool[lvl - 1].Count);
        Assert.True(_fx.Host.Log.Contains($"No free cell for a new level {lvl} base: the purchase is refunded", LogLevel.Warning));
        Assert.Equal(0, _fx.Count<SpawnEvent>());
    }

    [Fact]
    public void MergedBase_TakesRequestCellAndPosition_LeavesCellFlags()
    {
        _fx.Cells[1, 2].ClosedLine = true;
        // CanBuild is set to true so that a merge which cleared it, as placing a new base does,
        // would show. The closed line must still put OnClosedLine on the base.
        _fx.Cells[1, 2].CanBuild = true;

        _fx.Spawn(new SpawnEvent
        {
            SpawnType = SpawnTypes.FriendlyBaseOfUnits_merged,
            ObjectSpawnLvl = 2,
            GridPosition = new Vector2Int(1, 2),
            SpawnPositionTransform = _fx.Cells[1, 2].Transform,
        });

        int e = _fx.Cells[1, 2]._placedBaseEntity;
        var mb = _fx.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitMB!;
        Assert.Equal((1, 2), (mb.x, mb.z));
        Assert.Equal(_fx.Cells[1, 2].Transform.Position, mb.Transform.Position);
        Assert.True(_fx.Cells[1, 2].CanBuild);
        Assert.Equal(1f, _fx.Cells[1, 2].Material!.GetFloat("_Fil"));
        Assert.True(_fx.World.GetPool<OnClosedLine>().Has(e));
        Assert.Equal(1, _fx.Count<UpdateUIEvent>());
        Assert.Equal(1, _fx.State.BasesCount);
    }

    [Fact]
    public void EnemyBaseRequest_CreatesNothing_StillRefreshesUiAndIsDeleted()
    {
        _fx.Spawn(new SpawnEvent { SpawnType = SpawnTypes.EnemyBaseOfUnits, ObjectSpawnLvl = 1 });

        Assert.Equal(0, _fx.Count<BaseOfUnit>());
        Assert.Equal(0, _fx.Count<SpawnEvent>());
        // The request is used up and the UI refreshed even though nothing was built, so it cannot
        // be served again on the next run.
        Assert.Equal(1, _fx.Count<UpdateUIEvent>());
    }

    [Fact]
    public void FriendlyUnit_FromItsLevelPool_JoinsLineAndAsksForLeader()
    {
        var first = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 2, new Vector3(4, 0, 3));
        var second = _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 2, 2, new Vector3(4, 0, 1), immortal: true);

        var unitPool = _fx.World.GetPool<Unit>();
        var u1 = unitPool.Get(first._entity);
        var u2 = unitPool.Get(second._entity);
        Assert.Equal((UnitTypes.FriendlyUnit, 2, 0, 1), (u1.UnitType, u1.XLineNumber, u1.IndexInList, u1.UnitLvl));
        Assert.Equal((1, 2), (u2.IndexInList, u2.UnitLvl));
        // One material comes from the unit's own renderer and one from its Body child, with the
        // unit's own first in the list.
        Assert.Equal(2, u1.Materials!.Count);
        Assert.Same(first.SceneObject.GetPart<Engine.Rendering.MeshRenderer>()!.Material, u1.Materials[0]);
        Assert.Equal(new Vector3(4, 0, 3), first.Transform.Position);
        Assert.Equal(10f, _fx.World.GetPool<Health>().Get(first._entity).MaxAmount);
        Assert.True(_fx.World.GetPool<UnitAnimator>().Has(first._entity));
        Assert.False(_fx.World.GetPool<Immortality>().Has(first._entity));
        Assert.Equal(2f, _fx.World.GetPool<Immortality>().Get(second._entity).ImmortalityTimer);
        // No election system runs here, so even the only unit at the front has no mark yet, and
        // both requests for a leader are still waiting.
        Assert.False(_fx.World.GetPool<IsFirst>().Has(first._entity));
        Assert.All(_fx.All<SetFirstUnitOnLineEvent>(), ev => Assert.Equal((SetFirstUnitOnLineEvent.EventSpawnTypes.Friendly, 2), (ev.EventSpawnType, ev.LineNumber)));
        Assert.Equal(2, _fx.Count<SetFirstUnitOnLineEvent>());
        Assert.Equal(0, u1.CurrencyAmount);
    }

    [Fact]
    public void EnemyUnit_LevelIndexZero_ComesFromFirstEnemyPool()
    {
        var unit = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 1, new Vector3(2, 0, 8));

        var u = _fx.World.GetPool<Unit>().Get(unit._entity);
        Assert.Equal((UnitTypes.EnemyUnit, 1, 1), (u.UnitType, u.UnitLvl, u.XLineNumber));
        // Level index 0 gives a unit of level 1 and takes one of the two copies in the first pool.
        Assert.Equal(1, _fx.State.ActivePools.EnemyUnitsPool[0].Count);
        Assert.Equal(SetFirstUnitOnLineEvent.EventSpawnTypes.Enemy, _fx.All<SetFirstUnitOnLineEvent>().Single().EventSpawnType);
    }

    [Fact]
    public void EnemyUnits_CurrencyDraw_FivetoTenPercentThenLastTakesRemainder()
    {
        var drawn = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            var unit = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, Vector3.Zero);
            drawn.Add(_fx.World.GetPool<Unit>().Get(unit._entity).CurrencyAmount);
        }

        // Eight draws of at most 101 add up to 808, so the 1000 cannot run out before the last
        // enemy is tested. The lower bound holds for the eighth draw too, although the remainder
        // has shrunk by then.
        Assert.All(drawn, c => Assert.InRange(c, 50, 101));
        Assert.True(drawn.Distinct().Count() > 1);
        Assert.Equal(1000 - drawn.Sum(), _fx.Level.CurrencyDropFromUnitPerLvl);

        int left = _fx.Level.CurrencyDropFromUnitPerLvl;
        // A counter of 0 makes the next enemy the last one: it takes the whole remainder, and an
        // enemy after it gets 0.
        _fx.Level.AllUnitsCounter = 0;
        var last = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, Vector3.Zero);
        var after = _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 0, Vector3.Zero);

        Assert.Equal(left, _fx.World.GetPool<Unit>().Get(last._entity).CurrencyAmount);
        Assert.Equal(0, _fx.World.GetPool<Unit>().Get(after._entity).CurrencyAmount);
        Assert.Equal(0, _fx.Level.CurrencyDropFromUnitPerLvl);
    }

    [Fact]
    public void RequestOnBaseEntity_Served_BaseKeepsItsRecords()
    {
        var mb = _fx.SpawnMergedBase(1, 0, 0);
        // The request is put on the base's own entity, not on a fresh one as Spawn does. Serving
        // it must remove just the request; deleting the entity would take the base's records with
        // it.
        _fx.World.GetPool<SpawnEvent>().Add(mb._entity) = new SpawnEvent
        {
            SpawnType = SpawnTypes.FrindlyUnit,
            ObjectSpawnLvl = 1,
            XLineNumber = 0,
            SpawnPositionTransform = mb.SpawnUnitPoint,
        };

        _fx.SpawnGroup.Run();

        Assert.False(_fx.World.GetPool<SpawnEvent>().Has(mb._entity));
        Assert.True(_fx.World.GetPool<BaseOfUnit>().Has(mb._entity));
        Assert.Single(_fx.Grid.FriendlyUnitOnLine![0]);
        Assert.Equal(mb.SpawnUnitPoint!.Position, _fx.Grid.FriendlyUnitOnLine[0][0].Transform.Position);
    }
}
