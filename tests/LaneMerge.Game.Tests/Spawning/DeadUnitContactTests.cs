namespace LaneMerge.Game.Tests.Spawning;

/// <summary>Contacts on a shipped level: a soldier killed and falling back is out of the fight.</summary>
public sealed class DeadUnitContactTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void CarReachedByAnEnemy_ItsProtectedSoldierWalksOutPastTheFallingEnemyAlive(int carLevel)
    {
        using var s = new LevelSession(2, bases: [(0, carLevel, 1)]);
        s.Player.Tap("FightButton");
        s.Step(2);
        int car = s.Cell(0, 1)._placedBaseEntity;

        // The car runs the soldier over; the soldier it sends out appears right beside the falling body.
        s.SendEnemyOnto(0, 1, ahead: 0.85f);
        s.StepUntil(() => s.Game.World.GetPool<BaseRideOnLine>().Has(car), 60);
        s.Step(20);

        var units = s.Game.World.GetPool<Unit>();
        var dead = s.Game.World.GetPool<Dead>();
        var friendly = new List<int>();
        foreach (int e in s.Game.World.Filter<Unit>().End())
        {
            if (units.Get(e).UnitType == UnitTypes.FriendlyUnit)
            {
                friendly.Add(e);
            }
        }

        int protectedSoldier = Assert.Single(friendly);
        Assert.False(dead.Has(protectedSoldier), "the protected soldier was killed by a dead enemy");
        Assert.Contains(units.Get(protectedSoldier).UnitMB!, s.Game.World.GetPool<Grid>().Get(s.State.GridEntity).FriendlyUnitOnLine![0]);
    }
}
