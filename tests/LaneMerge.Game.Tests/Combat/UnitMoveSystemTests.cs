/*
 * Checks how units decide to walk, queue, stop and shoot, and what an enemy does at the player's
 * end of a lane. Tests place units by z position, set IsMoving where the starting state matters,
 * step the fixture and read the markers and events that the decision left. Most units have speed
 * 0, so the gap under test stays as placed. Shooting is requested through
 * TransitionToShootingEvent, and a Cooldown on the unit holds back the next request.
 */
using LaneMerge.Game.Outcome;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Tests.Combat;

public sealed class UnitMoveSystemTests
{
    /// <summary>
    /// The fourfold speed needs both conditions: no enemies left to come and none on the unit's
    /// line. Either one alone keeps the normal speed.
    /// </summary>
    [Theory]
    [InlineData(0, false, 4f)]
    [InlineData(0, true, 1f)]
    [InlineData(3, false, 1f)]
    public void Walking_RemainingEnemiesAndLine_RunsAtSpeedOrFourTimes(int remaining, bool enemyOnLine, float factor)
    {
        using var f = new CombatFixture();
        f.BuildLevel(remaining);
        var (unit, mb) = f.SpawnUnit(UnitTypes.FriendlyUnit, 1, 0f, CombatFixture.UnitStats(speed: 1.5f));
        f.World.GetPool<IsMoving>().Add(unit);
        if (enemyOnLine)
        {
            f.SpawnUnit(UnitTypes.EnemyUnit, 1, 15f, CombatFixture.UnitStats(speed: 0f));
        }

        f.Step(30);

        // 30 frames are half a second: 1.5 * 0.5 = 0.75, or 3 at four times the speed.
        Assert.Equal(1.5f * 0.5f * factor, mb.Transform.Position.Z, 3);
        Assert.True(f.Has<IsMoving>(unit));
    }

    /// <summary>
    /// The gap is 1.5 at first, close enough to stop the rear unit, and 3 after the front one is
    /// moved, enough to let it go.
    /// </summary>
    [Fact]
    public void Queueing_AllyWithinOneCellAhead_StopsThenResumesWhenClear()
    {
        using var f = new CombatFixture();
        var (rear, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 2, 0f);
        var (front, frontMb) = f.SpawnUnit(UnitTypes.FriendlyUnit, 2, 1.5f);

        // Held at a barricade the front unit stands still, but is still an ally in the way.
        f.World.GetPool<AtBarricadeComponent>().Add(front);
        f.World.GetPool<IsMoving>().Add(rear);

        f.Step();

        Assert.False(f.Has<IsMoving>(rear));
        Assert.Equal(AnimationType.Idle, f.Get<AnimationSwitchEvent>(rear).AnimationSwitcher);

        // The idle switch is removed by hand so that the check below reads a new event and not the
        // old one.
        f.World.GetPool<AnimationSwitchEvent>().Del(rear);
        frontMb.Transform.Position = new(2f, 0f, 3f);
        f.Step();

        Assert.True(f.Has<IsMoving>(rear));
        Assert.Equal(AnimationType.DefaultRun, f.Get<AnimationSwitchEvent>(rear).AnimationSwitcher);
    }

    /// <summary>
    /// Each row starts in the opposite walking state, so the step has to change it. Gaps of 0.9 and
    /// 1 stop the unit, while 3 lets it walk and shoot together. With -2 the enemy is at z 0,
    /// behind the friend at z 2, and the friend still stops and shoots.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true, false, AnimationType.StayShoot)]
    [InlineData(1f, true, false, AnimationType.StayShoot)]
    [InlineData(3f, false, true, AnimationType.DefaultRun)]
    [InlineData(-2f, true, false, AnimationType.StayShoot)]
    public void Leader_GapToHostileLeader_ShootsWithinTwoCellsAndStandsWithinOne(float gap, bool walkingBefore, bool walkingAfter, AnimationType animation)
    {
        using var f = new CombatFixture();
        var still = CombatFixture.UnitStats(speed: 0f);
        var (friend, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 2f, still, first: true);
        f.SpawnUnit(UnitTypes.EnemyUnit, 0, 2f + gap, still, first: true);
        if (walkingBefore)
        {
            f.World.GetPool<IsMoving>().Add(friend);
        }

        f.Step();

        Assert.Equal(walkingAfter, f.Has<IsMoving>(friend));
        Assert.Equal(animation, f.Get<AnimationSwitchEvent>(friend).AnimationSwitcher);
        Assert.Equal(1, f.Get<TransitionToShootingEvent>(friend).Multiply);
    }

    [Fact]
    public void Leader_HostileBeyondTwoCellsOrNone_WalksWithoutShooting()
    {
        using var f = new CombatFixture();
        var still = CombatFixture.UnitStats(speed: 0f);
        var (far, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 0f, still, first: true);
        // Just 0.1 past the two-cell range, so the check sits right at the limit.
        f.SpawnUnit(UnitTypes.EnemyUnit, 0, (2f * CombatFixture.CellDepth) + 0.1f, still, first: true);
        var (alone, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 3, 0f, still, first: true);

        f.Step(3);

        Assert.False(f.Has<TransitionToShootingEvent>(far));
        Assert.False(f.Has<TransitionToShootingEvent>(alone));
        Assert.True(f.Has<IsMoving>(far));
        Assert.True(f.Has<IsMoving>(alone));
    }

    [Fact]
    public void Leader_InRange_ShootsOncePerCooldownCycle()
    {
        using var f = new CombatFixture();
        var still = CombatFixture.UnitStats(speed: 0f, health: 100f, damage: 3f);
        var (friend, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 0f, still, first: true);
        // The enemy deals no damage, so only the friend's shots change any health here.
        var (enemy, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 0, 3f, CombatFixture.UnitStats(speed: 0f, health: 100f, damage: 0f), first: true);

        // No cooldown system runs here, so the first shot's cooldown never ends.
        f.Step(30);

        // One shot in 30 frames: 100 - 3 = 97. While the cooldown is there, no new shooting
        // request is raised.
        Assert.Equal(97f, f.Get<Health>(enemy).CurrentAmount);
        Assert.True(f.Has<Cooldown>(friend));
        Assert.False(f.Has<TransitionToShootingEvent>(friend));

        f.World.GetPool<Cooldown>().Del(friend);
        // Three frames cover the request, the shot and the damage, yet only one more hit lands (97
        // - 3 = 94), because that shot brings a new cooldown.
        f.Step(3);

        Assert.Equal(94f, f.Get<Health>(enemy).CurrentAmount);
    }

    /// <summary>
    /// A leader raises the check at z 0 and paints the cell. A walker at -0.05 does not yet raise
    /// it but does at -0.15, and leaves the cell unpainted.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1, 1f)]
    [InlineData(-0.05f, false, 0, 0f)]
    [InlineData(-0.15f, false, 1, 0f)]
    public void EnemyAtPlayersEnd_LeaderOrWalker_RaisesLoseCheckAndPaintsCell(float z, bool leader, int loseChecks, float fill)
    {
        using var f = new CombatFixture();
        var (enemy, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 4, z, CombatFixture.UnitStats(speed: 0f), first: leader);
        if (!leader)
        {
            f.World.GetPool<IsMoving>().Add(enemy);
        }

        f.Step();

        Assert.Equal(loseChecks, f.Count<LoseCheck>());
        // The cell is the enemy's own line, 4, in row 0, the row at the player's end.
        var cell = f.Grid.GameGrid![4, 0].GetPart<LaneMerge.Game.Battlefield.GridCellMB>()!;
        Assert.Equal(fill, cell.Material!.GetFloat("_Fil"));
    }
}
