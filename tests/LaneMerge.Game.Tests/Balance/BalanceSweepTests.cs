/*
 * Runs small balance sweeps and checks that the per-level rows and the Markdown report agree with
 * the single games behind them. The sweep and campaign tests assert sums, ranges and repeatability
 * rather than exact match figures. The percentile and report tests use hand-made values instead,
 * so their expected results can be worked out on paper.
 */
using LaneMerge.Game.Balance;

namespace LaneMerge.Game.Tests.Balance;

public sealed class BalanceSweepTests
{
    [Fact]
    public void Sweep_FewLevelsAndSeeds_RowsAddUpToTheGamesPlayed()
    {
        // Two levels with two seeds each give four games, which Rows must fold into one row per
        // level, lowest level first.
        var games = BalanceSweep.Levels(1, 2, seeds: 2, policy: "greedy", threads: 4);
        var rows = BalanceSweep.Rows(games);

        Assert.Equal([1, 2], rows.Select(r => r.Level));
        foreach (var row in rows)
        {
            var mine = games.Where(g => g.Level == row.Level).ToList();
            Assert.Equal(2, row.Games);
            Assert.Equal(row.Games, row.Won + row.Lost + row.Unfinished);
            Assert.Equal(mine.Count(g => g.Outcome == BalanceOutcome.Won), row.Won);
            Assert.Equal(mine.Sum(g => g.RocketsFired), row.RocketsFired);
            Assert.Equal(mine.SelectMany(g => g.EnemiesMet.Values).Sum(), row.EnemiesMet.Values.Sum());
            Assert.Equal(0, row.Breaks);
        }

        // Every finished match took time, met enemies and paid: a zero would mean the probe saw nothing.
        Assert.All(games.Where(g => g.Outcome != BalanceOutcome.Unfinished), g =>
        {
            Assert.True(g.MatchSeconds > 0, $"level {g.Level} seed {g.Seed}: no match time");
            Assert.NotEmpty(g.EnemiesMet);
        });
        Assert.All(games.Where(g => g.Outcome == BalanceOutcome.Won), g => Assert.True(g.CurrencyAfter > 0, $"level {g.Level} seed {g.Seed}: nothing paid"));
        // The order check above makes rows[0] level 1, which the greedy policy has to win with
        // both seeds.
        Assert.Equal(2, rows[0].Won);
    }

    [Fact]
    public void Sweep_SameSeeds_SameFiguresWhateverTheThreads()
    {
        var one = BalanceSweep.Levels(1, 1, seeds: 2, policy: "greedy", threads: 1);
        var many = BalanceSweep.Levels(1, 1, seeds: 2, policy: "greedy", threads: 2);

        // The keys are compared in list order, so the games must also come back in the same order
        // whatever the thread count.
        Assert.Equal(one.Select(Key), many.Select(Key));

        // Enemies are sorted by the text of their key, because two dictionaries with equal counts
        // may list them in a different order.
        static string Key(BalanceGame g) => $"{g.Level}/{g.Seed}/{g.Outcome}/{g.MatchSeconds}/{g.CurrencyAfter}/{g.RocketsFired}/{string.Join(",", g.EnemiesMet.OrderBy(e => e.Key.ToString()))}";
    }

    [Fact]
    public void Campaign_FirstLevels_CarriesTheSaveOnAndCountsAttemptsPerLevel()
    {
        var run = Assert.Single(BalanceSweep.Campaign(1, 3, seeds: 1, policy: "greedy", threads: 1, maxAttempts: 3));

        Assert.True(run.Finished, $"stalled at {run.StalledAt} ({run.LastOutcome})");
        Assert.Equal(3, run.Attempts.Count);
        Assert.All(run.Attempts, a => Assert.InRange(a, 1, 3));
        Assert.True(run.SimulatedSeconds > 0);
        Assert.Equal(0, run.Breaks);
        Assert.Contains("| 3 |", BalanceReport.Markdown([], [run], "test run"));
    }

    /// <summary>
    /// Nearest rank sorts the values and takes number ceil(p × n). For 4, 1, 3, 2 at 0.5 that is
    /// the second smallest, 2; for ten values at 0.9 it is the ninth. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.9, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentile_NearestRank(double[] values, double p, double expected) =>
        Assert.Equal(expected, BalanceLevelRow.Percentile([.. values], p));

    [Fact]
    public void Report_NamesEveryLevelAndTheKindsNeverMet()
    {
        var games = new[]
        {
            new BalanceGame(3, 1, BalanceOutcome.Won, 40, 100, 300, 2, new Dictionary<EnemyMet, int> { [new(Templates.EnemyKind.Soldier, 1)] = 5 }, 1, 0, null),
            new BalanceGame(3, 2, BalanceOutcome.Lost, 20, 100, 120, 2, new Dictionary<EnemyMet, int> { [new(Templates.EnemyKind.Bomber, 3)] = 2 }, 0, 0, null),
        };
        var md = BalanceReport.Markdown(BalanceSweep.Rows(games), null, "test run");

        // One win in two games gives 50%. Nearest rank picks the lower of two values as the
        // median, hence 120 from 300 and 120. The enemies of both games are joined in one cell.
        Assert.Contains("| 3 | 2 | 50% | 20.0 | 40.0 | 100 | 120 | 2 | 1 | Soldier 1 ×5, Bomber 3 ×2 | 0 |", md);
        Assert.Contains("Enemy kinds never met: Sniper, Helicopter, Tank.", md);
    }
}
