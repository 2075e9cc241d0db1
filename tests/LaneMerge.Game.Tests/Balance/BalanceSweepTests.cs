/*
 * Plays small seeded sweeps through BalanceSweep and checks the campaigns, the level rows built
 * from them and the text form that lets a sweep be split into shards and merged again. The sweep
 * tests play real games, so they compare runs with each other or with figures recomputed from the
 * same runs. The percentile and richer-loss tests use hand-made values instead, put together by
 * Game and Run, which BalanceTargetTests borrows for its report. Key turns a game into text, so
 * that two sweeps can be compared game by game and in order.
 */
using LaneMerge.Game.Balance;

namespace LaneMerge.Game.Tests.Balance;

public sealed class BalanceSweepTests
{
    [Fact]
    public void Sweep_TwoCampaigns_RowsAreTheFirstAttemptsFromTheStateACampaignArrivesWith()
    {
        // The plan reads first level, last level, campaigns, first seed, player: levels 1 to 2,
        // played by two campaigns seeded 7 and 8.
        var runs = BalanceSweep.Campaigns(new SweepPlan(1, 2, 2, 7, "greedy"), threads: 2);
        var rows = BalanceSweep.Rows(runs, 1, 2);

        Assert.Equal([7, 8], runs.Select(r => r.Seed));
        Assert.Equal([1, 2], rows.Select(r => r.Level));
        foreach (var row in rows)
        {
            // A campaign replays a level it lost, so only its first game there may count towards
            // the row. First throws when a campaign never got to the level, so both have to reach
            // level 2.
            var firsts = runs.Select(r => r.Games.First(g => g.Level == row.Level)).ToList();
            Assert.Equal((2, 0), (row.Games, row.Breaks));
            Assert.Equal(row.Games, row.Won + row.Lost + row.Unfinished);
            Assert.Equal(firsts.Count(g => g.Outcome == BalanceOutcome.Won), row.Won);
            // Unlike Won, this figure takes in the retries. Exact equality holds because the mean
            // of two whole counts is a whole or a half.
            Assert.Equal(runs.Average(r => (double)r.AttemptsAt(row.Level)), row.MeanAttempts);
        }

        // Level 2 starts where level 1 ended: the currency and the cars come along, not a made-up save.
        foreach (var run in runs.Where(r => r.Games[0].Outcome == BalanceOutcome.Won))
        {
            // Only campaigns that won their very first game are looked at: after a loss, Games[0]
            // would not be the game that led into level 2.
            var level2 = run.Games.First(g => g.Level == 2);
            Assert.Equal(run.Games[0].CurrencyAfter, level2.CurrencyBefore);
        }

        // Every finished match took time and met enemies: a zero would mean the probe saw nothing.
        Assert.All(runs.SelectMany(r => r.Games).Where(g => g.Outcome != BalanceOutcome.Unfinished), g =>
        {
            Assert.True(g.MatchSeconds > 0, $"level {g.Level} seed {g.Seed}: no match time");
            Assert.NotEmpty(g.EnemiesMet);
        });
    }

    [Fact]
    public void Sweep_FirstSeed_IsHonouredAndChangesTheGames()
    {
        // Level 1 has one lane and plays the same whatever the seed; the four-lane levels do not.
        var at0 = BalanceSweep.Campaigns(new SweepPlan(1, 4, 2, 0, "greedy"), threads: 2);
        var at1000 = BalanceSweep.Campaigns(new SweepPlan(1, 4, 2, 1000, "greedy"), threads: 2);

        Assert.Equal([0, 1], at0.Select(r => r.Seed));
        Assert.Equal([1000, 1001], at1000.Select(r => r.Seed));
        // Key contains the seed, which alone would make the two lists differ. Taking 1000 off
        // turns 1000 and 1001 into 0 and 1, so the difference has to come from the play itself.
        Assert.NotEqual(at0.SelectMany(r => r.Games).Select(Key), at1000.SelectMany(r => r.Games).Select(g => Key(g with { Seed = g.Seed - 1000 })));
    }

    [Fact]
    public void Sweep_SameSeeds_SameFiguresWhateverTheThreads()
    {
        var plan = new SweepPlan(1, 1, 2, 3, "greedy");
        var one = BalanceSweep.Campaigns(plan, threads: 1);
        var many = BalanceSweep.Campaigns(plan, threads: 2);

        // The lists are compared in order, so campaigns must come back by seed and not by which
        // thread finished first.
        Assert.Equal(one.SelectMany(r => r.Games).Select(Key), many.SelectMany(r => r.Games).Select(Key));
    }

    [Fact]
    public void Shards_MergedTogether_GiveExactlyTheTablesOfOneWholeRun()
    {
        var plan = new SweepPlan(1, 2, 3, 11, "greedy");
        var whole = BalanceSweep.Campaigns(plan, threads: 3);
        // Shard 2 is handed over before shard 1, so the merge has to restore the campaign order
        // itself. Three campaigns over two shards also make the shares unequal.
        var files = new[] { new Shard(2, 2), new Shard(1, 2) }
            .Select(s => ($"shard {s}", ShardFile.Write(plan with { Shard = s }, BalanceSweep.Campaigns(plan with { Shard = s }, threads: 2))))
            .ToList();

        var (key, merged) = ShardFile.Merge(files);

        // The key leaves the shard out: both files were written for a part, yet they give the key
        // of the whole plan.
        Assert.Equal(plan.Key, key);
        Assert.Equal(plan, SweepPlan.FromKey(key));
        Assert.Equal(Report(whole), Report(merged));
        // The report shows rounded figures, so the games are compared as well, with their match
        // seconds unrounded.
        Assert.Equal(whole.SelectMany(r => r.Games).Select(Key), merged.SelectMany(r => r.Games).Select(Key));

        static string Report(IReadOnlyList<CampaignRun> runs) => BalanceReport.Markdown(BalanceSweep.Rows(runs, 1, 2), runs, "run");
    }

    [Fact]
    public void Shards_ThatDoNotMakeOneSweep_AreRefusedNamingTheFile()
    {
        var plan = new SweepPlan(1, 3, 4, 0, "greedy");
        string Head(SweepPlan p, Shard s) => ShardFile.Write(p with { Shard = s }, []);
        var cases = new (string Why, (string, string)[] Files, string Expected)[]
        {
            ("one missing", [("a", Head(plan, new Shard(1, 3))), ("b", Head(plan, new Shard(3, 3)))], "shards missing: 2/3"),
            ("given twice", [("a", Head(plan, new Shard(1, 2))), ("b", Head(plan, new Shard(1, 2)))], "b: line 1: shard 1/2 does not fit"),
            ("another sweep", [("a", Head(plan, new Shard(1, 2))), ("b", Head(plan with { FirstSeed = 5 }, new Shard(2, 2)))], "b: line 1: a shard of another sweep"),
            ("not a shard", [("a", "hello\n")], "a: line 1: not a balance shard file"),
            ("bad line", [("a", Head(plan, Shard.Whole) + "G\t1\n")], "a: line 2:"),
        };

        foreach (var (why, files, expected) in cases)
        {
            var e = Assert.Throws<FormatException>(() => ShardFile.Merge(files));
            Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
        }
    }

    /// <summary>
    /// The rank is p times the count, rounded up, in sorted order. For 4, 1, 3, 2 at 0.5 that is
    /// rank 2, so 2 and not the average 2.5; ten values at 0.9 give the ninth. An empty list gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.9, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentile_NearestRank(double[] values, double p, double expected) =>
        Assert.Equal(expected, BalanceLevelRow.Percentile([.. values], p));

    [Fact]
    public void Row_LossThatLeavesThePlayerRicherThanTheWin_IsCounted()
    {
        var run = Run(1, Game(3, 1, BalanceOutcome.Lost, before: 100, after: 900), Game(3, 2, BalanceOutcome.Lost, before: 900, after: 100), Game(3, 3, BalanceOutcome.Won, before: 100, after: 500));
        var fair = Run(2, Game(3, 1, BalanceOutcome.Lost, before: 100, after: 900), Game(3, 2, BalanceOutcome.Won, before: 100, after: 500));

        // The first loss handed the next attempt 900 against the 500 the win leaves.
        Assert.Equal(1, BalanceLevelRow.CountLossesRicherThanWin(run, 3));
        // Here too the loss ends on 900, but the next attempt starts with 100. What counts is the
        // currency the next attempt begins with, not what the loss itself shows.
        Assert.Equal(0, BalanceLevelRow.CountLossesRicherThanWin(fair, 3));
        var row = BalanceLevelRow.From(3, [run, fair]);
        // Both first attempts were lost, so no win is counted although both campaigns won later.
        // Three and two attempts average 2.5.
        Assert.Equal((2, 0, 2.5, 1), (row.Games, row.Won, row.MeanAttempts, row.LossesRicherThanWin));
    }

    internal static BalanceGame Game(int level, int attempt, BalanceOutcome outcome, int before = 100, int after = 300, double seconds = 40, int car = 2, Dictionary<EnemyMet, int>? enemies = null) =>
        new(level, 1, attempt, outcome, seconds, before, 50, after, car, enemies ?? new Dictionary<EnemyMet, int>(), 0, 0, null);

    /// <summary>
    /// Pass the games in play order and at least one of them: the last one decides how the campaign
    /// ended, and an empty list throws.
    /// </summary>
    internal static CampaignRun Run(int seed, params BalanceGame[] games)
    {
        int first = games.Min(g => g.Level);
        // Attempts are counted per level, lowest level first: three games on level 3 give a first
        // level of 3 and the counts [3].
        var attempts = games.GroupBy(g => g.Level).OrderBy(g => g.Key).Select(g => g.Count()).ToArray();
        return new CampaignRun(seed, first, attempts, games[^1].Outcome == BalanceOutcome.Won, null, 60, 0, games[^1].Outcome.ToString(), games.Select(g => g with { Seed = seed }).ToList());
    }

    /// <summary>
    /// The enemies are sorted because a dictionary promises no order, and equal games must give
    /// equal text.
    /// </summary>
    private static string Key(BalanceGame g) => $"{g.Level}/{g.Seed}/{g.Attempt}/{g.Outcome}/{g.MatchSeconds}/{g.CurrencyBefore}/{g.PriceBefore}/{g.CurrencyAfter}/{g.RocketsFired}/{string.Join(",", g.EnemiesMet.OrderBy(e => e.Key.ToString()))}";
}
