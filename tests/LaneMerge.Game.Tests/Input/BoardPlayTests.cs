using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Input;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Input;

/// <summary>Drags on the shipped level scenes through the pointer, checked on the board and in the save.</summary>
public sealed class BoardPlayTests
{
    private const int Second = 60;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)] // 320 health: more than the fixed merge damage
    [InlineData(6)]
    public void Merge_TwoEqualCars_LeavesOnlyTheNewCar(int level)
    {
        using var s = new LevelSession(2, bases: [(0, level, 0), (1, level, 0)]);
        var old = s.LiveCars();
        Assert.Equal(2, old.Count);

        s.DragCar(0, 0, 1, 0);
        s.Step(3);

        Assert.Equal(level + 1, s.LevelOn(1, 0));
        Assert.Equal(0, s.LevelOn(0, 0));
        Assert.All(old, e => Assert.False(s.IsLiveCar(e)));
        Assert.Single(s.LiveCars());
        Assert.Equal(1, s.State.BasesCount);
        Assert.Single(s.Game.Scene.FindObjectsOfType<LaneMerge.Game.Spawning.BaseOfUnitMB>(), b => b.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits);
        Assert.Equal([new LaneMerge.Game.Frame.Vector3Int(1, level + 1, 0)], s.SaveNow().SavedBaseOfUnitData.Where(t => t.y > 0));
    }

    [Theory]
    [InlineData(true)]  // the held car itself is reached
    [InlineData(false)] // another car is reached while one is held
    public void RideStarts_WhileACarIsHeld_HeldCarGoesBackAndNothingStaysHeld(bool heldCarRides)
    {
        using var s = new LevelSession(2, bases: [(0, 1, 1), (2, 1, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        var held = s.CarOn(0, 1)!;
        var other = s.CarOn(2, 1)!;
        var home = held.Transform.Position;

        // The finger keeps moving over the middle lane while the enemy arrives (one row up: an enemy on
        // row 0 would end the match).
        s.HoldCarOver(0, 1, 1, 0);
        Assert.Equal(held._entity, s.State.CurrentBeingDraggedEntity);
        var volume = held.SceneObject.GetPart<LaneMerge.Engine.Physics.SphereCollider>()!.WorldCenter;
        Assert.True(System.Numerics.Vector3.Distance(home, volume) < 0.05f, $"the held car's trigger volume is at {volume}, its cell at {home}");
        s.SendEnemyOnto(heldCarRides ? 0 : 2, 1);
        var over = s.Screen(1, 0);
        for (int f = 0; f < 4; f++)
        {
            s.Game.Host.PointerMove(over + new System.Numerics.Vector2(f % 2 == 0 ? 6f : -6f, 0f));
            s.Step();
        }

        var rider = heldCarRides ? held : other;
        float lane = heldCarRides ? home.X : other.Transform.Position.X;
        Assert.True(s.Game.World.GetPool<BaseRideOnLine>().Has(rider._entity), "no ride started");
        Assert.Equal(home.X, held.Transform.Position.X, 3);
        if (!heldCarRides)
        {
            Assert.Equal(home, held.Transform.Position);
        }

        Assert.False(s.Game.World.GetPool<BeingDraggedComponent>().Has(held._entity));
        Assert.Equal(-1, s.State.CurrentBeingDraggedEntity);
        Assert.False(s.State.ActivePools.GridCellOverlay!.ActiveSelf);

        // The ride runs its own lane to the end; the release afterwards drops nothing anywhere.
        s.StepUntil(() => !s.IsLiveCar(rider._entity), 3 * Second);
        Assert.Equal(lane, rider.Transform.Position.X, 3);
        s.Game.Host.PointerUp(over);
        s.Step(2);
        Assert.Equal(0, s.LevelOn(1, 0));
        Assert.False(s.Game.Log.Contains("Touch End: "));
        if (!heldCarRides)
        {
            Assert.Equal(held._entity, s.Cell(0, 1)._placedBaseEntity);
        }
    }

    [Fact]
    public void CarHeldWhileStillAppearing_ItsTriggerVolumeStaysOverItsCell()
    {
        using var s = new LevelSession(2, money: 1_000);
        s.Player.Tap("BuyBase1");
        var car = s.CarOn(0, 0)!;
        var home = car.Transform.Position;
        var volume = car.SceneObject.GetPart<LaneMerge.Engine.Physics.SphereCollider>()!;

        // Picked up at once and carried while it grows to full size.
        s.HoldCarOver(0, 0, 1, 1);
        var over = s.Screen(1, 1);
        for (int f = 0; f < 8; f++)
        {
            Assert.True(System.Numerics.Vector3.Distance(home, volume.WorldCenter) < 0.05f, $"frame {f}: the trigger volume is at {volume.WorldCenter}, the cell at {home}");
            s.Game.Host.PointerMove(over + new System.Numerics.Vector2(f % 2 == 0 ? 6f : -6f, 0f));
            s.Step();
        }
    }

    [Fact]
    public void RideStarts_InTheFrameTheHeldCarIsReleased_TheCarRidesItsLaneAndTheCellStaysEmpty()
    {
        using var s = new LevelSession(2, bases: [(0, 1, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        var car = s.CarOn(0, 1)!;
        float lane = car.Transform.Position.X;
        s.HoldCarOver(0, 1, 1, 0);

        // The enemy is spawned in this frame; its contact and the release both land in the next one.
        s.SendEnemyOnto(0, 1);
        s.Step();
        s.Game.Host.PointerUp(s.Screen(1, 0));
        s.Step();

        Assert.True(s.Game.World.GetPool<BaseRideOnLine>().Has(car._entity), "no ride started");
        Assert.Equal(0, s.Cell(1, 0)._placedBaseEntity);
        Assert.Equal(0, s.Cell(0, 1)._placedBaseEntity);
        s.StepUntil(() => !s.IsLiveCar(car._entity), 3 * Second);
        Assert.Equal(lane, car.Transform.Position.X, 3);
        Assert.Empty(s.LiveCars());
    }

    [Fact]
    public void Swap_TargetOfARocketInFlight_LosesItsMarkAndTheCarNowOnTheCellIsHit()
    {
        // From level 6 on, turrets aim rockets at cars; weak cars keep the match going past the first shot.
        using var s = new LevelSession(6, bases: [(0, 1, 0), (1, 2, 0), (2, 1, 0), (3, 1, 0)], seed: 3);
        var targeted = s.Game.World.GetPool<UnitBaseTargetedComponent>();
        s.Player.Tap("FightButton");
        s.StepUntil(() => s.LiveCars().Any(targeted.Has), 15 * Second);

        int aimed = s.LiveCars().First(targeted.Has);
        var aimedMb = s.Game.World.GetPool<BaseOfUnit>().Get(aimed).BaseOfUnitMB!;
        var (ax, az) = (aimedMb.x, aimedMb.z);

        // Swap it with a car of the other level: the level-2 car or, if that is the one aimed at, a neighbour.
        var (bx, bz) = s.LevelOn(ax, az) == 2 ? (ax - 1, az) : (1, 0);

        int newcomer = s.Cell(bx, bz)._placedBaseEntity;
        s.DragCar(bx, bz, ax, az, moveFrames: 2);
        Assert.Equal(newcomer, s.Cell(ax, az)._placedBaseEntity);
        Assert.False(targeted.Has(aimed));

        s.StepUntil(() => s.Game.World.Filter<RocketProjectileComponent>().End().Count == 0, 5 * Second);
        Assert.True(s.Game.World.GetPool<IsFrozen>().Has(newcomer));
        Assert.False(s.Game.World.GetPool<IsFrozen>().Has(aimed));
        Assert.DoesNotContain(s.LiveCars(), targeted.Has);
    }

    [Fact]
    public void RocketHitsAnotherFrozenCarWhileOneIsHeld_TheHeldCarIsPutDownFreeToMoveAgain()
    {
        // With this seed the turret's second rocket goes for the car its first rocket froze.
        using var s = new LevelSession(6, bases: [(0, 1, 0), (1, 2, 0), (2, 1, 0), (3, 1, 0)], seed: 1);
        var w = s.Game.World;
        var frozen = w.GetPool<IsFrozen>();
        var targeted = w.GetPool<UnitBaseTargetedComponent>();
        s.Player.Tap("FightButton");
        s.StepUntil(() => s.LiveCars().Any(frozen.Has) && s.LiveCars().Any(targeted.Has), 30 * Second);
        int iced = s.LiveCars().Single(frozen.Has);
        Assert.True(targeted.Has(iced), "the second rocket is not aimed at the frozen car");

        // The finger goes onto another car just before that rocket lands.
        s.StepUntil(() => RocketLandsWithin(s, 0.15f), 10 * Second);
        var carried = s.LiveCars().Select(e => w.GetPool<BaseOfUnit>().Get(e).BaseOfUnitMB!).First(mb => mb._entity != iced && mb.z == 0);
        var home = carried.Transform.Position;
        s.HoldCarOver(carried.x, 0, carried.x, 1);
        Assert.Equal(carried._entity, s.State.CurrentBeingDraggedEntity);
        s.StepUntil(() => w.Filter<RocketProjectileComponent>().End().Count == 0, 10 * Second);

        Assert.True(frozen.Has(iced));
        Assert.Equal(home, carried.Transform.Position);
        Assert.False(frozen.Has(carried._entity));
        Assert.False(w.GetPool<BeingDraggedComponent>().Has(carried._entity), "the carried car is left held");
        Assert.Equal(-1, s.State.CurrentBeingDraggedEntity);

        // Lifting the finger drops nothing; the car can be picked up and moved again.
        s.Game.Host.PointerUp(s.Screen(carried.x, 1));
        s.Step(2);
        Assert.Equal(0, s.LevelOn(carried.x, 1));
        s.DragCar(carried.x, 0, carried.x, 1);
        Assert.Equal(carried._entity, s.Cell(carried.x, 1)._placedBaseEntity);
    }

    [Theory]
    [InlineData(1, true)]  // won: one lane, two strong cars
    [InlineData(1, false)]
    [InlineData(2, true)]  // lost: two lanes left open
    [InlineData(2, false)]
    public void MatchDecided_DragOfACarOntoItsEqual_NeitherMergesNorOpensTheUpgradePanel(int level, bool heldWhenDecided)
    {
        using var s = new LevelSession(level, bases: [(0, 3, 0), (0, 3, 1)], maxCarLevel: 3, seed: 1);
        var expected = level == 1 ? GameMode.win : GameMode.lose;
        s.Player.Tap("FightButton");

        // The finger goes onto the car just before the result: once every line is closed, or once an
        // enemy is a cell away from the player's end.
        s.StepUntil(() => s.State.GameMode != GameMode.play || s.Game.World.Filter<WinCheck>().End().Count > 0 || EnemyNearTheEnd(s), 120 * Second);
        if (heldWhenDecided)
        {
            s.HoldCarOver(0, 0, 0, 1);
        }

        s.StepUntil(() => s.State.GameMode != GameMode.play, 10 * Second);
        Assert.Equal(expected, s.State.GameMode);
        s.Step(2);
        if (heldWhenDecided)
        {
            s.Game.Host.PointerUp(s.Screen(0, 1));
            s.Step(3);
        }
        else
        {
            s.DragCar(0, 0, 0, 1);
            s.Step(3);
        }

        Assert.Equal(3, s.LevelOn(0, 0));
        Assert.Equal(3, s.LevelOn(0, 1));
        Assert.Equal(2, s.LiveCars().Count);
        Assert.False(s.Player.IsShowing("UpgradeCloseButton"));
        Assert.Equal(0, s.Game.World.Filter<BeingDraggedComponent>().End().Count);
    }

    private static bool RocketLandsWithin(LevelSession s, float seconds)
    {
        var rockets = s.Game.World.GetPool<RocketProjectileComponent>();
        foreach (int e in s.Game.World.Filter<RocketProjectileComponent>().End())
        {
            if (rockets.Get(e).Time - rockets.Get(e).Duration < seconds)
            {
                return true;
            }
        }

        return false;
    }

    private static bool EnemyNearTheEnd(LevelSession s)
    {
        var units = s.Game.World.GetPool<Unit>();
        var views = s.Game.World.GetPool<View>();
        foreach (int e in s.Game.World.Filter<Unit>().Inc<View>().Exc<Dead>().End())
        {
            if (units.Get(e).UnitType == UnitTypes.EnemyUnit && views.Get(e).Transform!.Position.Z < 2.5f)
            {
                return true;
            }
        }

        return false;
    }
}
