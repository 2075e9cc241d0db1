namespace LaneMerge.Game.Tests.Battlefield;

/// <summary>Territory changes hands under the lines' leaders; the cars standing on the cells stay theirs.</summary>
public sealed class CellOwnershipTests
{
    private const int Second = 60;

    /// <summary>
    /// Level 2 just after Fight, with every playable cell taken and a level-3 car on (0, 1). An enemy
    /// soldier turns up in that cell's far part, takes the cell and is shot dead short of the car.
    /// </summary>
    private static (LevelSession Session, int Car) EnemyTakesTheCarsCellAndDies()
    {
        var s = new LevelSession(2, money: 5_000, bases: [(0, 3, 1), (0, 1, 0), (1, 1, 0), (2, 1, 0), (1, 1, 1), (2, 1, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        int car = s.Cell(0, 1)._placedBaseEntity;
        s.SendEnemyOnto(0, 1, ahead: 0.94f);
        s.Step(2);
        Assert.Equal(GridColors.Enemys, s.Cell(0, 1).GridColor);

        int enemy = -1;
        foreach (int e in s.Game.World.Filter<Unit>().Exc<Dead>().End())
        {
            enemy = e;
        }

        ref var shot = ref s.Game.World.GetPool<DamageEvent>().Add(s.Game.World.NewEntity());
        shot.EntityTarget = enemy;
        shot.Damage = 1_000f;
        s.Step(2);
        Assert.True(s.Game.World.GetPool<Dead>().Has(enemy));
        Assert.False(s.Game.World.GetPool<BaseRideOnLine>().Has(car), "the soldier reached the car");
        return (s, car);
    }

    [Fact]
    public void EnemyTakesTheCellOfACarThatSurvives_TheCellStillNamesTheCarAndTheSaveKeepsIt()
    {
        var (s, car) = EnemyTakesTheCarsCellAndDies();
        using (s)
        {
            Assert.Equal(car, s.Cell(0, 1)._placedBaseEntity);
            Assert.False(s.Cell(0, 1).CanBuild);
            Assert.Contains(new LaneMerge.Game.Frame.Vector3Int(0, 3, 1), s.SaveNow().SavedBaseOfUnitData);

            // Still the player's to move.
            s.DragCar(0, 1, 0, 1);
            Assert.True(s.Game.Log.Contains("Cancelled Drag"));
        }
    }

    [Fact]
    public void FriendlySoldiersWinBackTheCell_ItStaysTakenByTheCarAndNoCarIsOffered()
    {
        var (s, car) = EnemyTakesTheCarsCellAndDies();
        using (s)
        {
            // The car's first soldier leads its line out through the cell and repaints it.
            s.StepUntil(() => s.Cell(0, 1).GridColor == GridColors.Friendly, 5 * Second);
            Assert.False(s.Cell(0, 1).CanBuild);

            // Every cell is taken, so the shop offers no car; a player who could buy one would get it here.
            int cars = s.LiveCars().Count;
            s.Step(5);
            bool offered = s.Player.IsShowing("BuyBase1");
            if (offered)
            {
                s.Player.Tap("BuyBase1");
                s.Step(3);
            }

            Assert.Equal(car, s.Cell(0, 1)._placedBaseEntity);
            Assert.Equal(cars, s.LiveCars().Count);
            Assert.False(offered, "a car was offered with no free cell");
        }
    }
}
