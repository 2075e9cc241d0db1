using System.Diagnostics;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Balance;

/// <summary>
/// Plays seeded autoplay games of many levels side by side (each its own application) and gathers what
/// the balance report shows. Seeds run 1 to N for every level, so a row can be replayed game by game.
/// </summary>
public static class BalanceSweep
{
    /// <summary>A progress report: games done, games in all, seconds since the start.</summary>
    public delegate void Progress(int done, int total, double elapsedSeconds);

    /// <summary>Plays every level of the range with seeds 1..seeds; returns every game, ordered by level then seed.</summary>
    public static IReadOnlyList<BalanceGame> Levels(int first, int last, int seeds, string policy, int threads, Progress? progress = null, string? contentDirectory = null)
    {
        var jobs = (from level in Enumerable.Range(first, last - first + 1) from seed in Enumerable.Range(1, seeds) select (level, seed)).ToList();
        var games = new BalanceGame[jobs.Count];
        RunAll(jobs.Count, threads, progress, i =>
        {
            var (level, seed) = jobs[i];
            var probe = new BalanceProbe();
            var result = AutoplayRunner.Play(new AutoplayGame(policy, level, seed) { AfterFrame = probe.AfterFrame, ContentDirectory = contentDirectory });
            games[i] = Measure(result, probe.Segments.Count > 0 ? probe.Segments[0] : null);
        });
        return games;
    }

    /// <summary>Plays the campaign (levels first..last in order on one save, a lost level retried) once per seed.</summary>
    public static IReadOnlyList<CampaignRun> Campaign(int first, int last, int seeds, string policy, int threads, int maxAttempts, Progress? progress = null, string? contentDirectory = null)
    {
        var runs = new CampaignRun[seeds];
        RunAll(seeds, threads, progress, i =>
        {
            int seed = i + 1;
            var results = AutoplayRunner.PlayLevels(new AutoplayGame(policy, first, seed) { LastLevel = last, MaxAttemptsPerLevel = maxAttempts, ContentDirectory = contentDirectory });
            var attempts = new int[last - first + 1];
            foreach (var r in results)
            {
                attempts[r.Level - first]++;
            }

            var final = results[^1];
            bool finished = final.Outcome == AutoplayOutcome.Won && final.Level == last;
            int? stalled = finished ? null : final.Level;
            int played = final.Level - first + 1;
            runs[i] = new CampaignRun(seed, attempts.Take(played).ToArray(), finished, stalled, results.Sum(r => r.SimulatedSeconds), final.Break is null ? 0 : 1, final.Outcome.ToString());
        });
        return runs;
    }

    /// <summary>The per-level rows of a set of games.</summary>
    public static IReadOnlyList<BalanceLevelRow> Rows(IReadOnlyList<BalanceGame> games) =>
        games.GroupBy(g => g.Level).OrderBy(g => g.Key).Select(g => BalanceLevelRow.From(g.Key, g.ToList())).ToList();

    private static BalanceGame Measure(AutoplayResult result, BalanceProbe.Segment? seg)
    {
        var outcome = result.Outcome switch
        {
            AutoplayOutcome.Won => BalanceOutcome.Won,
            AutoplayOutcome.Lost => BalanceOutcome.Lost,
            _ => BalanceOutcome.Unfinished,
        };
        return new BalanceGame(
            result.Level,
            result.Seed,
            outcome,
            seg?.MatchSeconds ?? 0,
            seg?.CurrencyBefore ?? 0,
            result.CurrencyAtEnd,
            result.HighestCarLevel,
            seg?.Enemies ?? new Dictionary<EnemyMet, int>(),
            seg?.RocketsFired ?? 0,
            result.Break is null ? 0 : 1,
            result.Break?.ToString());
    }

    private static void RunAll(int count, int threads, Progress? progress, Action<int> play)
    {
        var clock = Stopwatch.StartNew();
        int done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i =>
        {
            play(i);
            progress?.Invoke(Interlocked.Increment(ref done), count, clock.Elapsed.TotalSeconds);
        });
    }
}
