/*
 * Tests the search that moves a level's tunable values towards the balance target. LevelKnobs
 * reads those values from a level, shifts them by offsets, fits them to what the game accepts and
 * writes them back into the levels file. BalanceTuner tries such shifts on single levels from
 * saves that campaigns arrived with, then Verify replays whole campaigns to decide which changes
 * stay. Tests that write do so inside a ContentFixture directory and load the result again to
 * check it.
 */
using LaneMerge.Game.Balance;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Balance;

public sealed class BalanceTunerTests
{
    /// <summary>
    /// The sliders are indexes into the shares, and the top one is the highest that already has a
    /// share: in the fifth row 7 and 8 hold 0, so 6 is the top. The rest is split in the old
    /// proportions, 30 to 40 over 50 giving 21 and 29, or evenly where the lower ones held nothing.
    /// A single slider keeps 100 whatever is asked. In the last row both lower levels keep at least
    /// 5, which cuts the wanted 98 to 90.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 33, 33, 34, 0, 0, 0, 0 }, new[] { 2, 3, 4 }, 50, new[] { 0, 0, 25, 25, 50, 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 25, 75, 0, 0, 0 }, new[] { 4, 5 }, 0, new[] { 0, 0, 0, 0, 100, 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 100, 0, 0, 0 }, new[] { 3, 4, 5 }, 40, new[] { 0, 0, 0, 30, 30, 40, 0, 0, 0 })]
    [InlineData(new[] { 100, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 0 }, 30, new[] { 100, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 30, 40, 30, 0, 0 }, new[] { 4, 5, 6, 7, 8, 8 }, 50, new[] { 0, 0, 0, 0, 21, 29, 50, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 30, 40, 30, 0, 0 }, new[] { 4, 5, 6 }, 98, new[] { 0, 0, 0, 0, 5, 5, 90, 0, 0 }, 5)]
    public void Share_GivesTheTopLevelItsShareAndKeepsTheSumAt100(int[] shares, int[] sliders, int top, int[] expected, int least = 0)
    {
        // The array is changed in place, so shares holds the result afterwards.
        LevelKnobs.Share(shares, sliders, top, least);

        Assert.Equal(expected, shares);
    }

    [Fact]
    public void Knobs_WrittenIntoTheLevels_LoadBackAndLeaveTheFixedValuesAlone()
    {
        using var fixture = new ContentFixture();
        // Loaded before the file is overwritten, so it keeps the old values for comparison. Index
        // 9 is level 10; ApplyTo and UnitsBetween take the level number itself.
        var before = ContentLoader.Load(fixture.Path, out _)!;
        var start = LevelKnobs.Of(before.LevelsConfig.LevelParameterConfig[9]);

        // Far outside every range: the proposal is clamped into what the loader and the game accept.
        var wild = LevelKnobs.At(start, [-100, 100, 100, -100, 100, 100]).Playable(before.LevelsConfig.LevelParameterConfig[9]);
        string path = Path.Combine(fixture.Path, ContentLoader.LevelsConfigFile);
        File.WriteAllText(path, wild.ApplyTo(File.ReadAllText(path), 10));
        var after = ContentLoader.Load(fixture.Path, out string? error);

        Assert.Null(error);
        var was = before.LevelsConfig.LevelParameterConfig[9];
        var now = after!.LevelsConfig.LevelParameterConfig[9];
        // Nothing may be lost on the way through the file: the values read back equal the ones
        // written.
        Assert.Equal(wild, LevelKnobs.Of(now));
        // Each of the two weaker enemy levels keeps the one unit in 200 that 1 % gives it.
        Assert.Equal((1.2f, 5f, 200, 98), (now.EnemySpawnCooldown, now.FriendlySpawnCooldown, now.AllUnitsOnLevel, now.UnitLvl[4]));
        Assert.Equal((was.GameGridSize, was.MinMaxPercentCurrencyDroppedFromUnit), (now.GameGridSize, now.MinMaxPercentCurrencyDroppedFromUnit));
        Assert.Equal(was.NumberOfFilledSliders, now.NumberOfFilledSliders);
        Assert.Equal(100, now.UnitLvl.Sum());
        // A level has zero offsets from itself, and applying them must give the same values back.
        Assert.Equal(start, LevelKnobs.At(start, start.Offsets(start)));

        // The enemy count stays between its neighbours', so the levels keep growing harder.
        var levels = before.LevelsConfig.LevelParameterConfig;
        // These limits come from levels 9 and 11, at indexes 8 and 10.
        var (lowest, highest) = LevelKnobs.UnitsBetween(levels, 10);
        Assert.InRange(levels[8].AllUnitsOnLevel, 0, lowest);
        Assert.InRange(levels[10].AllUnitsOnLevel, highest, int.MaxValue);
        // The third offset moves the enemy count. Pushed 100 either way it stops exactly on the
        // limits, so At clamps to the range it is given.
        Assert.Equal((lowest, highest), (LevelKnobs.At(start, [0, 0, -100, 0, 0, 0], (lowest, highest)).AllUnitsOnLevel, LevelKnobs.At(start, [0, 0, 100, 0, 0, 0], (lowest, highest)).AllUnitsOnLevel));
        for (int i = 0; i < 20; i++)
        {
            // Writing level 10 must leave the knobs of the other 19 levels as they were.
            Assert.True(i == 9 || LevelKnobs.Of(before.LevelsConfig.LevelParameterConfig[i]) == LevelKnobs.Of(after.LevelsConfig.LevelParameterConfig[i]), $"level {i + 1} changed");
        }
    }

    [Fact]
    public void Playable_KeepsEveryBudgetedEnemyLevelAUnitAndTheDropFromBeingOverdrawn()
    {
        var level = ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!.LevelsConfig.LevelParameterConfig[3];
        int most = level.MinMaxPercentCurrencyDroppedFromUnit.y;

        // A proposal the search may make: too little drop for its units, a share that rounds to no unit.
        var knobs = LevelKnobs.Of(level) with { AllUnitsOnLevel = 18, CurrencyDropFromUnitPerLvl = 130, TopShare = 4 };
        var fit = knobs.Playable(level);

        // The most one unit can drop: the highest percentage of the level's pool, plus one,
        // rounded. With a highest percentage of 6, say, a pool of 130 gives 8.8, so 9, and 17 such
        // drops need 153. The pool therefore has to cover 17 of the 18 units at their largest.
        int largest = (int)MathF.Round((fit.CurrencyDropFromUnitPerLvl / 100f * most) + 1f, MidpointRounding.ToEven);
        Assert.True(17 * largest <= fit.CurrencyDropFromUnitPerLvl, $"drop {fit.CurrencyDropFromUnitPerLvl} is overdrawn by 17 shares of {largest}");
        // Fitting a second time must not raise the drop again.
        Assert.Equal(fit.CurrencyDropFromUnitPerLvl, fit.Playable(level).CurrencyDropFromUnitPerLvl);
        // Integer division decides whether the top level gets a unit: 18 * 4 / 100 is 0, and 6 is
        // the first share that gives 1.
        Assert.True(18 * fit.TopShare / 100 >= 1);
        var shipped = ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!.LevelsConfig.LevelParameterConfig;
        // Shipped levels pass through unchanged, so fitting does not by itself count as a change
        // to them.
        Assert.All(shipped, l => Assert.Equal(LevelKnobs.Of(l), LevelKnobs.Of(l).Playable(l)));
    }

    [Fact]
    public void Tune_OneLevelOnASmallBudget_NeverEndsFartherThanItBeganAndKeepsToTheBudget()
    {
        using var content = new ContentFixture();
        var target = BalanceTargetLoader.Load(content.Path, ContentLoader.Load(content.Path, out _)!, out _)!;
        var plan = new SweepPlan(1, 3, 2, 50, "greedy") { ContentDirectory = content.Path };
        var (runs, saves) = BalanceSweep.CampaignsWithSaves(plan, threads: 2);
        // Saves are kept by player and level, then by seed. They let level 3 be played from the
        // state each campaign reached it in.
        var arrivals = new Dictionary<(string, int), IReadOnlyDictionary<int, string>> { [("greedy", 3)] = BalanceSweep.ArrivalSaves(runs, saves, 3) };
        // Both campaigns have to reach level 3, or the tuner would lack a save for one of its
        // seeds.
        Assert.Equal([50, 51], arrivals[("greedy", 3)].Keys.Order());
        Assert.All(arrivals[("greedy", 3)].Values, s => Assert.Contains("\"SceneNumber\":3", s));

        string work = Path.Combine(content.Path, "work");
        var tuner = new BalanceTuner(content.Path, target, ["greedy"], [50, 51], work);
        int calls = 0;
        var result = Assert.Single(tuner.Tune([3], arrivals, budget: 4, threads: 2, (_, _, _) => calls++));

        Assert.InRange(result.Evaluations, 1, 4);
        // The callback runs once for each evaluation, so it can serve as a progress count.
        Assert.Equal(result.Evaluations, calls);
        // Four evaluations may find nothing better; the level then keeps its starting values and
        // the distances are equal.
        Assert.True(result.DistanceAfter <= result.DistanceBefore);
        // The tuner removes the directories it made for its trials but leaves the work directory,
        // without which this call would throw.
        Assert.Empty(Directory.GetDirectories(work));

        string proposal = Path.Combine(content.Path, "proposal");
        tuner.WriteProposal([result], proposal);
        var proposed = ContentLoader.Load(proposal, out string? error);
        Assert.Null(error);
        Assert.Equal(result.After, LevelKnobs.Of(proposed!.LevelsConfig.LevelParameterConfig[2]));
    }

    [Fact]
    public void Verify_KeepsOnlyChangesThatBringTheCampaignNearerAndTheProposalMeasuresSo()
    {
        // Level 3 made far too hard: its shipped values are a change the campaigns should keep; the same
        // hardening proposed for level 4 should be dropped.
        using var content = new ContentFixture();
        var shipped = ContentLoader.Load(content.Path, out _)!.LevelsConfig.LevelParameterConfig;
        // Takes the level number, not the index. It reads from shipped, which was loaded before
        // level 3 is overwritten below.
        LevelKnobs Hard(int level) => LevelKnobs.At(LevelKnobs.Of(shipped[level - 1]), [-100, 100, 100, -100, -100, 100]).Playable(shipped[level - 1]);
        string levelsPath = Path.Combine(content.Path, ContentLoader.LevelsConfigFile);
        File.WriteAllText(levelsPath, Hard(3).ApplyTo(File.ReadAllText(levelsPath), 3));
        var target = BalanceTargetLoader.Load(content.Path, ContentLoader.Load(content.Path, out _)!, out _)!;
        string[] players = ["newcomer", "greedy"];
        var plan = new SweepPlan(1, 4, 2, 50, "greedy");
        string work = Path.Combine(content.Path, "work");
        var tuner = new BalanceTuner(content.Path, target, players, [50, 51], work);
        IReadOnlyDictionary<string, IReadOnlyList<BalanceLevelRow>> Sweep(string dir) =>
            players.ToDictionary(p => p, p => BalanceSweep.Rows(BalanceSweep.Campaigns(plan with { Policy = p, ContentDirectory = dir }, threads: 2), 1, 4));
        // The distance from the target is summed over both players, so a change that helps one and
        // hurts the other is weighed as a whole.
        double Distance(IReadOnlyDictionary<string, IReadOnlyList<BalanceLevelRow>> rows) => players.Sum(p => tuner.Total(rows[p], p));
        var before = Sweep(content.Path);
        // Each entry gives level, old knobs and distance, new knobs and distance, and evaluations.
        // Levels 3 and 4 both claim to go from 1 to 0, so Verify can tell them apart only by
        // playing. Level 2 proposes no change.
        BalanceTuner.LevelResult[] proposals =
        [
            new(3, Hard(3), 1, LevelKnobs.Of(shipped[2]), 0, 1),
            new(4, LevelKnobs.Of(shipped[3]), 1, Hard(4), 0, 1),
            new(2, LevelKnobs.Of(shipped[1]), 0, LevelKnobs.Of(shipped[1]), 0, 1),
        ];
        Assert.True(Distance(before) > 0, "the hardened level should put the campaigns off target");

        var verified = tuner.Verify(proposals, plan, before, maxTries: 5, threads: 2);

        // Level 2 has no step, since its old and new values are the same.
        Assert.Equal([(3, BalanceTuner.VerifyVerdict.Kept), (4, BalanceTuner.VerifyVerdict.Dropped)], verified.Steps.Select(s => (s.Level, s.Verdict)));
        Assert.True(verified.DistanceAfter < verified.DistanceBefore);
        // The dropped change was measured on top of the kept one and came no nearer to the target.
        Assert.True(verified.Steps[1].Distance >= verified.DistanceAfter);
        // Two tries with two players each make four sweeps; the starting figures are passed in and
        // not played again.
        Assert.Equal(4, verified.Sweeps);
        Assert.Empty(Directory.GetDirectories(work));

        // The written proposal plays to the distance the check reported.
        string proposal = Path.Combine(content.Path, "proposal");
        tuner.WriteProposal(verified.Kept, proposal);
        var proposed = ContentLoader.Load(proposal, out _)!.LevelsConfig.LevelParameterConfig;
        // Level 3 is back at its shipped values and level 4 never left them.
        Assert.Equal((LevelKnobs.Of(shipped[2]), LevelKnobs.Of(shipped[3])), (LevelKnobs.Of(proposed[2]), LevelKnobs.Of(proposed[3])));
        Assert.Equal(verified.DistanceAfter, Distance(Sweep(proposal)), 6);

        // With no tries left nothing is played and nothing changes.
        var spent = tuner.Verify(proposals, plan, before, maxTries: 0, threads: 2);
        // The distance stays at its starting value because the untried proposals are not kept.
        Assert.Equal((0, 0, verified.DistanceBefore), (spent.Sweeps, spent.Kept.Count, spent.DistanceAfter));
        Assert.All(spent.Steps, s => Assert.Equal(BalanceTuner.VerifyVerdict.Untried, s.Verdict));
    }
}
