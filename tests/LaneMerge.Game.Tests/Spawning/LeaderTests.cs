/*
 * Checks which unit on a line carries the IsFirst mark after spawns, and how a friendly leader
 * switches off an enemy base near it. Line spawns units through the fixture, which leaves election
 * requests in the world, and then runs the election group; Leaders reads the marks back as list
 * indexes. The distance tests run a second group by hand, after Line, so a leader is already
 * marked when the check looks.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Spawning;

public sealed class LeaderTests : IDisposable
{
    private readonly SpawnFixture _fx = new();
    private readonly EcsSystems _leaders;

    public LeaderTests() => _leaders = _fx.Group(new SetFirstUnitOnLineSystem());

    public void Dispose() => _fx.Dispose();

    private List<UnitMB> Line(SpawnTypes type, params float[] zs)
    {
        var units = zs.Select(z => _fx.SpawnUnit(type, type == SpawnTypes.EnemyUnit ? 0 : 1, 1, new Vector3(2, 0, z))).ToList();
        _leaders.Run();
        return units;
    }

    private int[] Leaders(List<UnitMB> units) =>
        units.Select((u, i) => (u, i)).Where(p => _fx.World.GetPool<IsFirst>().Has(p.u._entity)).Select(p => p.i).ToArray();

    /// <summary>
    /// Friends lead with the greatest z, enemies with the smallest. For enemies at 9, 4 and 4 the
    /// two at 4 tie, and index 2 wins as the later one.
    /// </summary>
    [Theory]
    [InlineData(SpawnTypes.FrindlyUnit, new[] { 1f, 3f, 2f }, 1)]
    [InlineData(SpawnTypes.FrindlyUnit, new[] { 1f, 3f, 3f }, 2)]
    [InlineData(SpawnTypes.FrindlyUnit, new[] { 5f, 2f }, 0)]
    [InlineData(SpawnTypes.EnemyUnit, new[] { 9f, 4f, 6f }, 1)]
    [InlineData(SpawnTypes.EnemyUnit, new[] { 9f, 4f, 4f }, 2)]
    [InlineData(SpawnTypes.EnemyUnit, new[] { 1f, 4f }, 0)]
    public void Election_FurthestForwardLeads_TiesToTheLaterUnit(SpawnTypes type, float[] zs, int leader)
    {
        var units = Line(type, zs);

        Assert.Equal([leader], Leaders(units));
        Assert.Equal(0, _fx.Count<SetFirstUnitOnLineEvent>());
    }

    [Fact]
    public void SpawnBehindLeader_LeaderKeepsIt_OtherSideUntouched()
    {
        var friends = Line(SpawnTypes.FrindlyUnit, 6f);
        var enemies = Line(SpawnTypes.EnemyUnit, 8f);
        friends.Add(_fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 1, new Vector3(2, 0, 1)));
        _leaders.Run();

        Assert.Equal([0], Leaders(friends));
        Assert.Equal([0], Leaders(enemies));
    }

    [Fact]
    public void EmptyLine_EventConsumed_NobodyLeads()
    {
        var units = Line(SpawnTypes.FrindlyUnit, 2f);
        _fx.Grid.FriendlyUnitOnLine![1].Clear();
        // The mark is removed by hand, so a count of zero at the end shows that electing on an
        // empty line adds none.
        _fx.World.GetPool<IsFirst>().Del(units[0]._entity);
        ref var ev = ref _fx.World.GetPool<SetFirstUnitOnLineEvent>().Add(_fx.World.NewEntity());
        ev.LineNumber = 1;

        _leaders.Run();

        Assert.Equal(0, _fx.Count<IsFirst>());
        Assert.Equal(0, _fx.Count<SetFirstUnitOnLineEvent>());
    }

    /// <summary>
    /// The fixture's limit is 5 and must be undercut: base 10 and leader 6 are 4 apart and switch
    /// it off, while leader 5 is exactly 5 away and does not. A leader past the base, at 12, counts
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 6f, true)]
    [InlineData(1, 10f, 5f, false)]
    [InlineData(1, 10f, 12f, true)]
    [InlineData(2, 10f, 9f, false)]
    public void DistanceCheck_FriendlyLeaderNearEnemyBaseOfItsLine_SwitchesItOff(int baseLine, float baseZ, float leaderZ, bool expectNoSpawn)
    {
        var enemyBase = _fx.PlaceEnemyBase(baseLine, baseZ);
        var check = _fx.Group(new CheckUnitsDistanceSystem());
        Line(SpawnTypes.FrindlyUnit, leaderZ);

        check.Run();

        Assert.Equal(expectNoSpawn, _fx.World.GetPool<NoSpawn>().Has(enemyBase._entity));
    }

    [Fact]
    public void DistanceCheck_EnemyLeader_Ignored()
    {
        var enemyBase = _fx.PlaceEnemyBase(1, 10f);
        var check = _fx.Group(new CheckUnitsDistanceSystem());
        Line(SpawnTypes.EnemyUnit, 9f);

        check.Run();

        Assert.False(_fx.World.GetPool<NoSpawn>().Has(enemyBase._entity));
    }
}
