/*
 * Checks the balance target, which sets for each level and player the bands the measured figures
 * should fall in. The target is loaded against the game content, because its levels, enemy kinds
 * and car levels have to match what the content holds. The shipped file is tested for completeness
 * and for the shape of its difficulty curve, and edited copies are tested for the exact refusal.
 * The last tests feed hand-made campaigns to the report and single values to a band, so their
 * expected figures can be worked out by hand.
 */
using System.Text.Json.Nodes;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Balance;

public sealed class BalanceTargetTests
{
    private static GameContent Shipped() => ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!;

    [Fact]
    public void ShippedTarget_LoadsAndNamesBothPlayersOnEveryLevel()
    {
        var content = Shipped();
        var target = BalanceTargetLoader.Load(ContentLoader.DefaultDirectory, content, out string? error);

        Assert.Null(error);
        Assert.Equal(content.LevelsConfig.LevelParameterConfig.Count, target!.Levels.Count);
        Assert.All(Enumerable.Range(1, target.Levels.Count), level =>
        {
            // Players are looked up by policy name in lower case, while the fields in the file
            // read Greedy and Newcomer. Levels count from 1 here.
            Assert.NotNull(target.For(level, "greedy"));
            Assert.NotNull(target.For(level, "newcomer"));
        });
        // The entries are keyed by enemy kind, so equal counts mean that no kind was left out.
        Assert.Equal(Enum.GetValues<Templates.EnemyKind>().Length, target.EnemyFirstLevel.Count);
    }

    [Fact]
    public void ShippedTarget_AsksForACurve_TheLastLevelLongestAndHardest()
    {
        var content = Shipped();
        var target = BalanceTargetLoader.Load(ContentLoader.DefaultDirectory, content, out _)!;
        int last = target.Levels.Count;
        foreach (string player in new[] { "greedy", "newcomer" })
        {
            // Index 0 holds level 1, so bands[^1] is the last level.
            var bands = Enumerable.Range(1, last).Select(l => target.For(l, player)!).ToList();

            // The first levels teach: a player is meant to win them at once, whoever plays.
            Assert.All(bands.Take(3), b => Assert.True(b.FirstAttemptWinPercent.Min >= 95, $"{player}: a lesson level may be lost"));

            // The last level asks for the lowest win rate and the longest match of the campaign.
            Assert.True(bands.Take(last - 1).All(b => b.FirstAttemptWinPercent.Min > bands[^1].FirstAttemptWinPercent.Min), $"{player}: level {last} is not the hardest");
            // The lower edges are compared strictly: an earlier level that merely ties with the
            // last one fails too.
            Assert.True(bands.Take(last - 1).All(b => b.MatchSeconds.Min < bands[^1].MatchSeconds.Min), $"{player}: level {last} is not the longest");
        }

        // The later half has peaks with breathers after them: some level asks a lower win rate than the next.
        var newcomer = Enumerable.Range(1, last).Select(l => target.For(l, "newcomer")!.FirstAttemptWinPercent.Min).ToList();
        // With 20 levels i runs from 10 to 18, comparing levels 11 to 19 with the one after each.
        // The range stops one short of the end so that i + 1 stays inside the list.
        Assert.Contains(Enumerable.Range(last / 2, (last / 2) - 1), i => newcomer[i] < newcomer[i + 1]);
    }

    [Fact]
    public void BrokenTarget_IsRefusedWithFileFieldAndReason()
    {
        // Each case makes one edit to the JSON root and gives the start of the message: file,
        // field path, reason. Indexes in the path count from 0 but levels from 1, so Levels[4]
        // must hold level 5. A band outside its limits is reported at Min even when Max was
        // edited, as the 120 case shows.
        var cases = new (Action<JsonObject> Edit, string Expected)[]
        {
            (r => r.Remove("CarFirstLevel"), "BalanceTarget.json: CarFirstLevel: missing"),
            (r => r["Surprise"] = 1, "BalanceTarget.json: Surprise: unknown field"),
            (r => r["EnemyFirstLevel"]!["Dragon"] = 3, "BalanceTarget.json: EnemyFirstLevel.Dragon: unknown field"),
            (r => r["EnemyFirstLevel"]!["Tank"] = 21, "BalanceTarget.json: EnemyFirstLevel.Tank: must be at most 20 (is 21)"),
            (r => r["CarFirstLevel"] = new JsonArray(1, 2, 3), "BalanceTarget.json: CarFirstLevel: needs one level per car level (7, has 3)"),
            (r => r["CarFirstLevel"] = new JsonArray(1, 2, 5, 4, 8, 12, 17), "BalanceTarget.json: CarFirstLevel[3]: a car level cannot come before the one below it"),
            (r => r["Levels"]!.AsArray().RemoveAt(19), "BalanceTarget.json: Levels: must name every level of the content (20, has 19)"),
            (r => r["Levels"]![4]!["Level"] = 6, "BalanceTarget.json: Levels[4].Level: must be 5"),
            (r => r["Levels"]![2]!.AsObject().Remove("Newcomer"), "BalanceTarget.json: Levels[2].Newcomer: missing"),
            (r => r["Levels"]![2]!["Greedy"]!["MatchSeconds"]!["Min"] = 500, "BalanceTarget.json: Levels[2].Greedy.MatchSeconds.Min: must not exceed Max"),
            (r => r["Levels"]![0]!["Greedy"]!["FirstAttemptWinPercent"]!["Max"] = 120, "BalanceTarget.json: Levels[0].Greedy.FirstAttemptWinPercent.Min: the band must lie within 0 to 100"),
            (r => r["Levels"]![0]!["Greedy"]!["AttemptsToWin"]!["Min"] = 0.5, "BalanceTarget.json: Levels[0].Greedy.AttemptsToWin.Min: must be at least 1"),
            (r => r["Levels"]![0]!["Greedy"]!["EndCurrency"] = "lots", "BalanceTarget.json: Levels[0].Greedy.EndCurrency: must be an object"),
        };

        var content = Shipped();
        // The content comes from the shipped files and only the target from the fixture, so the
        // edited target is the only thing that can be refused. A new fixture for each case keeps
        // the edits apart.
        foreach (var (edit, expected) in cases)
        {
            using var fixture = new ContentFixture().Edit(BalanceTargetLoader.FileName, edit);
            Assert.Null(BalanceTargetLoader.Load(fixture.Path, content, out string? error));
            Assert.StartsWith(expected, error);
        }

        // A file that is absent has no field to name, so the message puts (file) in that place.
        using var missing = new ContentFixture().Delete(BalanceTargetLoader.FileName);
        Assert.Null(BalanceTargetLoader.Load(missing.Path, content, out string? none));
        Assert.StartsWith("BalanceTarget.json: (file): not found", none);
    }

    [Fact]
    public void Report_ShowsEachFigureAgainstItsBand()
    {
        // The four bands are, in order, first-attempt win per cent, attempts to win, match seconds
        // and end currency.
        var band = new PlayerTarget(new(50, 80), new(1, 1.5), new(30, 60), new(200, 400));
        // Levels are found by position, so three entries are needed before level 3 has a band. The
        // same band serves them all.
        var target = new BalanceTarget
        {
            Levels = [.. Enumerable.Range(1, 3).Select(_ => (IReadOnlyDictionary<string, PlayerTarget>)new Dictionary<string, PlayerTarget> { ["greedy"] = band })],
            EnemyFirstLevel = Enum.GetValues<Templates.EnemyKind>().ToDictionary(k => k, k => 3),
            CarFirstLevel = [1, 1, 2, 2, 3, 3, 3],
        };
        var soldiers = new Dictionary<EnemyMet, int> { [new(Templates.EnemyKind.Soldier, 1)] = 5 };
        var runs = new[]
        {
            BalanceSweepTests.Run(1, BalanceSweepTests.Game(3, 1, BalanceOutcome.Won, after: 300, seconds: 20, enemies: soldiers)),
            BalanceSweepTests.Run(2, BalanceSweepTests.Game(3, 1, BalanceOutcome.Lost, after: 900, seconds: 20), BalanceSweepTests.Game(3, 2, BalanceOutcome.Won, before: 100, after: 300)),
        };

        var md = BalanceReport.Markdown(BalanceSweep.Rows(runs, 3, 3), runs, "test run", target);

        // 1 of 2 first attempts won (50 %, the band's edge); 1.5 attempts; 20 s, under 30; median currency 300 of the two first attempts' 300 and 900.
        Assert.Contains("| 3 | 2 | 50% (50–80% in range) | 1.50 (1.00–1.50 in range) | 20.0 (30.0–60.0 below) |", md);
        // Nearest rank takes the first of the two sorted values, 300; their mean of 600 would have
        // been above the band.
        Assert.Contains("| 100 | 50 | 300 (200–400 in range) |", md);
        // One level was swept, and its match time alone, 20 s against a minimum of 30, keeps it
        // from counting.
        Assert.Contains("Levels with every figure inside its band: 0 of 1.", md);
        // The list is the enemy kinds without Soldier, so a kind added to the enum changes this
        // line.
        Assert.Contains("Enemy kinds never met: Bomber, Sniper, Helicopter, Tank.", md);
        // The columns read kind, number met, level first met and level asked for; meeting soldiers
        // on level 3 as asked is on time.
        Assert.Contains("| Soldier | 5 | 3 | 3 (on time) |", md);
        Assert.Contains("| Tank | 0 | never | 3 (never) |", md);
    }

    [Fact]
    public void Band_JudgesAndMeasuresDistanceInBandWidths()
    {
        var b = new TargetBand(10, 20);
        // Both edges belong to the band: 10 and 20 judge as 0, while 9.9 is below and 25 above.
        Assert.Equal((-1, 0, 0, 1), (b.Judge(9.9), b.Judge(10), b.Judge(20), b.Judge(25)));
        // Distance runs from the nearer edge and is divided by the width of 10: 5 lies 5 below,
        // giving 0.5, and 30 lies 10 above, giving 1.
        Assert.Equal((0.5, 0.0, 1.0), (b.Distance(5), b.Distance(15), b.Distance(30)));
    }
}
