namespace LaneMerge.Game.Tests.Combat;

/// <summary>A car reached by an enemy on a shipped level rides its lane to the far end and pays back once.</summary>
public sealed class RideEndTests
{
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 430)]
    [InlineData(4, 940)] // 320 health: more than the ride's own end damage
    [InlineData(7, 16_480)]
    public void RideToTheEnd_PaysBackWhatTheCarCostOnce(int level, int payback)
    {
        using var s = new LevelSession(2, money: 0, price: 100, bases: [(0, level, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        var car = s.CarOn(0, 1)!;
        float end = s.Game.World.GetPool<Grid>().Get(s.State.GridEntity).LastFriendlyUnitDestinationZPosition;

        s.SendEnemyOnto(0, 1);
        s.StepUntil(() => !s.IsLiveCar(car._entity), 3 * 60);
        s.Step(30);

        Assert.True(car.Transform.Position.Z >= end - 0.05f, $"the ride ended at z {car.Transform.Position.Z}, before the end {end}");
        Assert.Equal(payback, s.State.PlayerResourceValue - CurrencyOfDeadEnemies(s));
        Assert.Equal(0, s.State.BasesCount);
    }

    private static int CurrencyOfDeadEnemies(LevelSession s)
    {
        var units = s.Game.World.GetPool<Unit>();
        int sum = 0;
        foreach (int e in s.Game.World.Filter<Unit>().Inc<Dead>().End())
        {
            if (units.Get(e).UnitType == UnitTypes.EnemyUnit)
            {
                sum += units.Get(e).CurrencyAmount;
            }
        }

        return sum;
    }
}
