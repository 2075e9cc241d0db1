namespace LaneMerge.Game.Tests.Battlefield;

/// <summary>
/// An open lane with no car whose build cells the enemy painted: no soldier of the player's walks there to win
/// them back, so the buy button must still be able to put a car into it.
/// </summary>
public sealed class PaintedLaneTests
{
    /// <summary>Level 8 after Fight, lanes 0, 1 and 3 full, lane 2 empty and both its cells taken by the enemy.</summary>
    private static LevelSession EmptyLanePainted()
    {
        var s = new LevelSession(8, money: 5_000, bases: [(0, 1, 0), (0, 1, 1), (1, 1, 0), (1, 1, 1), (3, 1, 0), (3, 1, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        // Only a line's leader paints: one soldier a cell, each shot before it goes further.
        foreach (int z in (int[])[1, 0])
        {
            s.SendEnemyOnto(2, z, ahead: 0.94f);
            s.Step(2);
            foreach (int e in s.Game.World.Filter<Unit>().Exc<Dead>().End())
            {
                if (s.Game.World.GetPool<Unit>().Get(e).UnitType == UnitTypes.EnemyUnit)
                {
                    ref var shot = ref s.Game.World.GetPool<DamageEvent>().Add(s.Game.World.NewEntity());
                    shot.EntityTarget = e;
                    shot.Damage = 1_000f;
                }
            }

            s.Step(2);
        }

        Assert.All([s.Cell(2, 0), s.Cell(2, 1)], c => Assert.Equal((GridColors.Enemys, 0), (c.GridColor, c._placedBaseEntity)));
        Assert.Equal(GameMode.play, s.State.GameMode);
        return s;
    }

    [Fact]
    public void EmptyLanePaintedByTheEnemy_BuyStaysLitAndTheCarLandsInThatLane()
    {
        using var s = EmptyLanePainted();

        Assert.True(s.Player.IsShowing("BuyBase1"), "buy greyed with an open lane the purchase could cover");
        s.Player.Tap("BuyBase1");
        s.Step(30);

        var car = Assert.Single(new[] { s.CarOn(2, 0), s.CarOn(2, 1) }.OfType<BaseOfUnitMB>());
        Assert.Equal(7, s.LiveCars().Count);
        Assert.Equal(7, s.State.BasesCount);
        Assert.Equal(GridColors.Friendly, s.Cell(car.x, car.z).GridColor);

        // The lane is covered now: its other painted cell takes no purchase, and nothing else is free.
        Assert.False(s.Player.IsShowing("BuyBase1"));
        s.Player.Tap("BuyBase1");
        s.Step(30);
        Assert.Equal(7, s.LiveCars().Count);
    }

    [Fact]
    public void EmptyLanePaintedByTheEnemy_TheBoughtCarsSoldiersWinTheLaneBack()
    {
        using var s = EmptyLanePainted();

        s.Player.Tap("BuyBase1");
        s.Step(30);
        var car = Assert.Single(new[] { s.CarOn(2, 0), s.CarOn(2, 1) }.OfType<BaseOfUnitMB>());
        var other = s.Cell(2, 1 - car.z);

        // Its soldiers lead the line out through the other painted cell and repaint it, buildable again.
        s.StepUntil(() => other.GridColor == GridColors.Friendly, 20 * 60);
        Assert.True(other.CanBuild);
    }
}
