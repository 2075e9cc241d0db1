using System.Diagnostics;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Balance;

/// <summary>
/// Plays the seeded campaigns of a sweep side by side (each its own application) and gathers what the balance
/// report shows. A level's row is made of every campaign's attempts at it, so each level is played from the
/// state a player arrives with (cars, currency and price carried over), not from a made-up save.
/// </summary>
public static class BalanceSweep
{
    /// <summary>A progress report: campaigns done, campaigns in all, seconds since the start.</summary>
    public delegate void Progress(int done, int total, double elapsedSeconds);

    /// <summary>Plays the shard's campaigns; returns them in seed order.</summary>
    public static IReadOnlyList<CampaignRun> Campaigns(SweepPlan plan, int threads, Progress? progress = null)
    {
        var seeds = plan.ShardSeeds.ToList();
        var runs = new CampaignRun[seeds.Count];
        RunAll(seeds.Count, threads, progress, i => runs[i] = PlayCampaign(plan, seeds[i]));
        return runs;
    }

    /// <summary>The per-level rows of a set of campaigns, for the plan's levels.</summary>
    public static IReadOnlyList<BalanceLevelRow> Rows(IReadOnlyList<CampaignRun> runs, int firstLevel, int lastLevel) =>
        Enumerable.Range(firstLevel, lastLevel - firstLevel + 1)
            .Select(level => BalanceLevelRow.From(level, runs))
            .Where(r => r.Games > 0)
            .ToList();

    /// <summary>
    /// The save each campaign had when it arrived at a level, by seed (campaigns that never got there are left out).
    /// </summary>
    public static IReadOnlyDictionary<int, string> ArrivalSaves(IReadOnlyList<CampaignRun> runs, IReadOnlyDictionary<(int Seed, int Level), string> saves, int level) =>
        runs.Where(r => saves.ContainsKey((r.Seed, level))).ToDictionary(r => r.Seed, r => saves[(r.Seed, level)]);

    /// <summary>Plays the campaigns and also keeps the save each one arrived at every level with.</summary>
    public static (IReadOnlyList<CampaignRun> Runs, IReadOnlyDictionary<(int Seed, int Level), string> Saves) CampaignsWithSaves(SweepPlan plan, int threads, Progress? progress = null)
    {
        var seeds = plan.ShardSeeds.ToList();
        var runs = new CampaignRun[seeds.Count];
        var saves = new Dictionary<(int, int), string>[seeds.Count];
        RunAll(seeds.Count, threads, progress, i =>
        {
            saves[i] = new Dictionary<(int, int), string>();
            runs[i] = PlayCampaign(plan, seeds[i], saves[i]);
        });
        return (runs, saves.SelectMany(d => d).ToDictionary(p => p.Key, p => p.Value));
    }

    private static CampaignRun PlayCampaign(SweepPlan plan, int seed, Dictionary<(int, int), string>? saves = null)
    {
        var probe = new BalanceProbe();
        string? start = plan.StartSaves is null ? null : plan.StartSaves.TryGetValue(seed, out var s) ? s : throw new ArgumentException($"no start save for seed {seed}", nameof(plan));
        var results = AutoplayRunner.PlayLevels(new AutoplayGame(plan.Policy, plan.StartLevel, seed)
        {
            LastLevel = plan.LastLevel,
            MaxAttemptsPerLevel = plan.MaxAttempts,
            ContentDirectory = plan.ContentDirectory,
            SaveFileText = start,
            AfterFrame = probe.AfterFrame,
        });

        var attempts = new int[plan.LastLevel - plan.StartLevel + 1];
        var games = new List<BalanceGame>(results.Count);
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            var seg = i < probe.Segments.Count && probe.Segments[i].Level == r.Level ? probe.Segments[i] : null;
            int attempt = ++attempts[r.Level - plan.StartLevel];
            // The result carries the run's first break, so only the attempt where it appeared counts it.
            bool newBreak = r.Break is not null && (i == 0 || results[i - 1].Break is null);
            games.Add(Measure(r, seed, attempt, seg, newBreak));
            if (saves is not null && attempt == 1 && seg?.ArrivalSave is { } save)
            {
                saves[(seed, r.Level)] = save;
            }
        }

        var final = results[^1];
        bool finished = final.Outcome == AutoplayOutcome.Won && final.Level == plan.LastLevel;
        int played = final.Level - plan.StartLevel + 1;
        return new CampaignRun(
            seed,
            plan.StartLevel,
            attempts.Take(played).ToArray(),
            finished,
            finished ? null : final.Level,
            results.Sum(r => r.SimulatedSeconds),
            games.Sum(g => g.Breaks),
            final.Outcome.ToString(),
            games);
    }

    private static BalanceGame Measure(AutoplayResult result, int seed, int attempt, BalanceProbe.Segment? seg, bool newBreak)
    {
        var outcome = result.Outcome switch
        {
            AutoplayOutcome.Won => BalanceOutcome.Won,
            AutoplayOutcome.Lost => BalanceOutcome.Lost,
            _ => BalanceOutcome.Unfinished,
        };
        return new BalanceGame(
            result.Level,
            seed,
            attempt,
            outcome,
            seg?.MatchSeconds ?? 0,
            seg?.CurrencyBefore ?? 0,
            seg?.PriceBefore ?? 0,
            result.CurrencyAtEnd,
            result.HighestCarLevel,
            seg?.Enemies ?? new Dictionary<EnemyMet, int>(),
            seg?.RocketsFired ?? 0,
            newBreak ? 1 : 0,
            newBreak ? result.Break!.ToString() : null);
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
