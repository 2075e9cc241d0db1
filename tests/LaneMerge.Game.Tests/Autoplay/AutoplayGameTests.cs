/*
 * Runs whole games through AutoplayRunner and judges the returned result. Break holds the first
 * board rule found broken, or null, and Outcome tells how the game ended. Greedy games cover the
 * shipped levels and a short campaign, while monkey games try seeded play under a time limit. The
 * last group of checks rests on determinism: results are compared by value across repeats and
 * threads.
 */
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Autoplay;

/// <summary>
/// Whole seeded games on the shipped levels, played through the pointer input by the autoplay policies,
/// every frame held to the board rules. A failure names the rule, frame and level; the same seed replays it
/// (see the --autoplay command).
/// </summary>
public sealed class AutoplayGameTests
{
    private static string Describe(AutoplayResult r) => $"{r.Policy} level {r.Level} seed {r.Seed}: {r.Outcome} after {r.SimulatedSeconds:F0} s, {r.Break}";

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void GreedyGame_OnEveryShippedLevel_KeepsTheBoardRules(int level)
    {
        var result = AutoplayRunner.Play(new AutoplayGame(GreedyPolicy.PolicyName, level, Seed: 1));

        // Winning is not required here; a game fails the test by breaking a rule or crashing.
        Assert.True(result.Break is null, Describe(result));
        Assert.NotEqual(AutoplayOutcome.Crashed, result.Outcome);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Greedy_WinsLevelOne_ForEverySeed(int seed)
    {
        var result = AutoplayRunner.Play(new AutoplayGame(GreedyPolicy.PolicyName, 1, seed));

        Assert.True(result is { Outcome: AutoplayOutcome.Won, Break: null }, Describe(result));
        Assert.True(result.CurrencyAtEnd >= 200, "the level reward was not paid");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(9, 7)]
    [InlineData(6, 0)]
    public void MonkeyGame_KeepsTheBoardRules(int level, int seed)
    {
        // The limit bounds a game that might otherwise go on without reaching a result.
        var result = AutoplayRunner.Play(new AutoplayGame(MonkeyPolicy.PolicyName, level, seed) { MaxSecondsPerLevel = 120 });

        Assert.True(result.Break is null, Describe(result));
        Assert.NotEqual(AutoplayOutcome.Crashed, result.Outcome);
    }

    [Fact]
    public void SameSeed_ReplaysTheSameGame()
    {
        var game = new AutoplayGame(MonkeyPolicy.PolicyName, 3, 11) { MaxSecondsPerLevel = 60 };

        var first = AutoplayRunner.Play(game);
        var again = AutoplayRunner.Play(game);
        var other = AutoplayRunner.Play(game with { Seed = 12 });

        Assert.Equal(first, again);
        // The seed is part of the result, so it is made equal first; otherwise the two would
        // differ by that alone, even if the games had played out the same.
        Assert.NotEqual(first with { Seed = 12 }, other);
    }

    [Fact]
    public void GamesOnParallelThreads_PlayExactlyAsAlone()
    {
        var games = Enumerable.Range(1, 4).Select(seed => new AutoplayGame(MonkeyPolicy.PolicyName, 2, seed) { MaxSecondsPerLevel = 30 }).ToList();

        var alone = games.Select(AutoplayRunner.Play).ToList();
        var together = new AutoplayResult[games.Count];
        // Each iteration writes its own slot, so no lock is needed and the order matches the
        // sequential list. State shared between games would show up as a difference.
        Parallel.For(0, games.Count, i => together[i] = AutoplayRunner.Play(games[i]));

        Assert.Equal(alone, together);
    }

    [Fact]
    public void GreedyCampaign_PlaysLevelsInOrderOnOneSave()
    {
        var results = AutoplayRunner.PlayLevels(new AutoplayGame(GreedyPolicy.PolicyName, 1, 1) { LastLevel = 3 });

        Assert.Equal([1, 2, 3], results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r is { Outcome: AutoplayOutcome.Won, Break: null }, Describe(r)));

        // The cars bought on level 1 come along: level 2 starts with them and its merge reaches level 2.
        Assert.True(results[1].HighestCarLevel >= 2);
    }
}
