using System.Numerics;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Items;

/// <summary>A mine on the first row goes off under a car the player moved onto its cell.</summary>
public sealed class MineUnderCarTests
{
    [Fact]
    public void MineExplodesUnderACar_TheCellStaysTheCarsAndTheNextCarGoesElsewhere()
    {
        // Level 7: four lanes and the item buttons; every cell but (1, 0) holds a car.
        using var s = new LevelSession(7, money: 200, bases: [(0, 1, 0), (2, 1, 0), (3, 1, 0), (0, 1, 1), (1, 1, 1), (2, 1, 1), (3, 1, 1)]);
        var mineCell = s.Cell(1, 0);
        var start = s.Player.FindButton("MineButton")!.GetScreenCenter();
        s.Game.Host.PointerDown(start);
        s.Step();
        s.Game.Host.PointerMove(start + new Vector2(15f, 5f));
        s.Step();
        s.Game.Host.PointerMove(s.Screen(1, 0));
        s.Step();
        s.Game.Host.PointerUp(s.Screen(1, 0));
        s.Step(2);
        Assert.Equal(1, s.Game.World.Filter<BombComponent>().End().Count);

        // A car may stand on a cell holding an item.
        int car = s.Cell(1, 1)._placedBaseEntity;
        s.DragCar(1, 1, 1, 0);
        Assert.Equal(car, mineCell._placedBaseEntity);

        // The soldier sets the mine off just short of the car and dies in the blast.
        s.Player.Tap("FightButton");
        s.SendEnemyOnto(1, 0, ahead: 0.66f);
        s.Step(5);
        Assert.Equal(0, s.Game.World.Filter<BombComponent>().End().Count);
        Assert.False(s.Game.World.GetPool<BaseRideOnLine>().Has(car), "the soldier reached the car");

        Assert.Equal(car, mineCell._placedBaseEntity);
        Assert.False(mineCell.CanBuild);
        s.Player.Tap("BuyBase1");
        s.Step(3);
        Assert.Equal(car, mineCell._placedBaseEntity);
        Assert.Equal(1, s.LevelOn(1, 1));
    }
}
