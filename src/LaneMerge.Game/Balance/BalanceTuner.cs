using System.Diagnostics;
using LaneMerge.Game.Frame.Config;
using MathNet.Numerics.LinearAlgebra;
using MathNet.Numerics.Optimization;

namespace LaneMerge.Game.Balance;

/// <summary>
/// Searches the values a level leaves open (<see cref="LevelKnobs"/>) for those that bring its measured figures
/// into the target bands. Each level is measured from the saves a campaign arrived at it with, so levels are
/// independent and are tuned side by side; the measure is a seeded sweep, the search a Nelder–Mead simplex.
/// </summary>
public sealed class BalanceTuner
{
    private readonly string _contentDirectory;
    private readonly BalanceTarget _target;
    private readonly IReadOnlyList<string> _policies;
    private readonly IReadOnlyList<int> _seeds;
    private readonly string _workDirectory;
    private int _evaluations;

    /// <param name="contentDirectory">The content to start from (never written).</param>
    /// <param name="target">The bands to meet.</param>
    /// <param name="policies">The players measured; a level's distance is the sum of theirs.</param>
    /// <param name="seeds">The seeds of every sweep.</param>
    /// <param name="workDirectory">Where the trial contents are written (one folder per evaluation, removed after it).</param>
    public BalanceTuner(string contentDirectory, BalanceTarget target, IReadOnlyList<string> policies, IReadOnlyList<int> seeds, string workDirectory)
    {
        _contentDirectory = contentDirectory;
        _target = target;
        _policies = policies;
        _seeds = seeds;
        _workDirectory = workDirectory;
    }

    /// <summary>A progress report: evaluations so far, the sum of the levels' best distances, seconds since the start.</summary>
    public delegate void Progress(int evaluations, double bestDistance, double elapsedSeconds);

    /// <summary>How far a level's row is from its bands: the sum of the four figures' distances, in band widths (0: on target).</summary>
    public static double Distance(BalanceLevelRow row, PlayerTarget t) =>
        t.FirstAttemptWinPercent.Distance(row.WinRate * 100) + t.AttemptsToWin.Distance(row.MeanAttempts)
        + t.MatchSeconds.Distance(row.MedianMatchSeconds) + t.EndCurrency.Distance(row.MedianCurrencyAfter);

    /// <summary>One level's search: where it began and what it found.</summary>
    public sealed record LevelResult(int Level, LevelKnobs Before, double DistanceBefore, LevelKnobs After, double DistanceAfter, int Evaluations);

    /// <summary>
    /// Tunes each level with at most <paramref name="budget"/> sweeps; <paramref name="arrivals"/> holds, per player
    /// and level, the saves the seeds arrive with.
    /// </summary>
    public IReadOnlyList<LevelResult> Tune(IReadOnlyList<int> levels, IReadOnlyDictionary<(string Policy, int Level), IReadOnlyDictionary<int, string>> arrivals, int budget, int threads, Progress? progress = null)
    {
        var content = ContentLoader.Load(_contentDirectory, out string? error) ?? throw new InvalidOperationException(error);
        string levelsJson = File.ReadAllText(Path.Combine(_contentDirectory, ContentLoader.LevelsConfigFile));
        var clock = Stopwatch.StartNew();
        var best = new double[levels.Count];
        var results = new LevelResult[levels.Count];
        int parallel = Math.Clamp(threads, 1, Math.Max(1, levels.Count));
        int inner = Math.Max(1, threads / parallel);
        var gate = new object();

        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            int level = levels[i];
            var start = LevelKnobs.Of(content.LevelsConfig.LevelParameterConfig[level - 1]);
            var units = LevelKnobs.UnitsBetween(content.LevelsConfig.LevelParameterConfig, level);
            var bands = _policies.Select(p => (Policy: p, Band: _target.For(level, p) ?? throw new InvalidOperationException($"the target names no {p} bands for level {level}"))).ToList();
            var seen = new Dictionary<LevelKnobs, double>();
            int used = 0;
            LevelKnobs bestKnobs = start;
            double bestDistance = double.MaxValue;

            double Measure(LevelKnobs knobs)
            {
                if (seen.TryGetValue(knobs, out double known))
                {
                    return known;
                }

                used++;
                string json = knobs.ApplyTo(levelsJson, level);
                double d = bands.Sum(b => arrivals.TryGetValue((b.Policy, level), out var saves) && saves.Count > 0 ? Distance(Evaluate(level, json, b.Policy, saves, inner), b.Band) : 0);
                seen[knobs] = d;
                lock (gate)
                {
                    _evaluations++;
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        bestKnobs = knobs;
                        best[i] = d;
                    }

                    progress?.Invoke(_evaluations, best.Sum(), clock.Elapsed.TotalSeconds);
                }

                return d;
            }

            double before = Measure(start);
            if (before > 0 && budget > 1)
            {
                var objective = ObjectiveFunction.Value(x => used >= budget || bestDistance == 0 ? bestDistance : Measure(LevelKnobs.At(start, x.ToArray(), units).Playable(content.LevelsConfig.LevelParameterConfig[level - 1])));
                var simplex = new NelderMeadSimplex(convergenceTolerance: 1e-3, maximumIterations: budget * 2);
                try
                {
                    simplex.FindMinimum(objective, Vector<double>.Build.Dense(LevelKnobs.Count), Vector<double>.Build.Dense(LevelKnobs.Count, 1.0));
                }
                catch (MaximumIterationsException)
                {
                    // The budget is spent; the best point seen stands.
                }
            }

            results[i] = new LevelResult(level, start, before, bestKnobs, bestDistance, used);
        });
        return results;
    }

    /// <summary>The distance of a sweep's rows from the target, over every level the target names for the player.</summary>
    public double Total(IReadOnlyList<BalanceLevelRow> rows, string policy) =>
        rows.Sum(r => _target.For(r.Level, policy) is { } t ? Distance(r, t) : 0);

    /// <summary>One step of the campaign check: a level's change tried on top of the changes kept so far.</summary>
    /// <param name="Distance">The campaign distance with the change (or, untried, the distance that stands).</param>
    /// <param name="SecondsLeft">Estimated seconds the remaining steps take.</param>
    public sealed record VerifyStep(int Level, VerifyVerdict Verdict, double Distance, double SecondsLeft);

    public enum VerifyVerdict
    {
        /// <summary>The campaign came nearer the target: the change stays.</summary>
        Kept,

        /// <summary>The campaign came no nearer: the change is left out.</summary>
        Dropped,

        /// <summary>The check's sweeps were spent before this level: the change is left out untried.</summary>
        Untried,
    }

    /// <summary>What the campaign check kept, and the campaign rows of the content it ends with.</summary>
    public sealed record Verification(double DistanceBefore, double DistanceAfter, IReadOnlyList<LevelResult> Kept, IReadOnlyList<VerifyStep> Steps, int Sweeps, IReadOnlyDictionary<string, IReadOnlyList<BalanceLevelRow>> Rows);

    /// <summary>
    /// Each level was searched from the saves the old content arrived with, so the levels' gains need not add up.
    /// Starting from the content as it is, tries each level's proposal in level order over whole campaigns (every
    /// player, the same seeds) and keeps it only if the campaign distance goes down, so the kept proposal is never
    /// farther from the target than the start. Each try costs one campaign sweep per player; at most
    /// <paramref name="maxTries"/> levels are tried, later changes are left out untried.
    /// </summary>
    /// <param name="plan">The campaigns to play (levels, seeds, attempts); its player and content are replaced.</param>
    /// <param name="before">Per player, the start content's campaign rows of that plan.</param>
    public Verification Verify(IReadOnlyList<LevelResult> results, SweepPlan plan, IReadOnlyDictionary<string, IReadOnlyList<BalanceLevelRow>> before, int maxTries, int threads, Action<VerifyStep>? step = null)
    {
        string current = File.ReadAllText(Path.Combine(_contentDirectory, ContentLoader.LevelsConfigFile));
        double start = _policies.Sum(p => Total(before[p], p));
        double distance = start;
        var rows = before;
        var kept = new List<LevelResult>();
        var steps = new List<VerifyStep>();
        var changed = results.Where(r => r.After != r.Before).OrderBy(r => r.Level).ToList();
        var clock = Stopwatch.StartNew();
        int tries = 0;
        foreach (var r in changed)
        {
            if (tries >= maxTries)
            {
                var untried = new VerifyStep(r.Level, VerifyVerdict.Untried, distance, 0);
                steps.Add(untried);
                step?.Invoke(untried);
                continue;
            }

            tries++;
            string trial = r.After.ApplyTo(current, r.Level);
            var trialRows = Campaigns(plan, trial, threads);
            double d = _policies.Sum(p => Total(trialRows[p], p));
            bool keep = d < distance;
            if (keep)
            {
                current = trial;
                distance = d;
                rows = trialRows;
                kept.Add(r);
            }

            int remaining = Math.Min(maxTries - tries, changed.Count - steps.Count - 1);
            var done = new VerifyStep(r.Level, keep ? VerifyVerdict.Kept : VerifyVerdict.Dropped, d, clock.Elapsed.TotalSeconds / tries * remaining);
            steps.Add(done);
            step?.Invoke(done);
        }

        return new Verification(start, distance, kept, steps, tries * _policies.Count, rows);
    }

    private Dictionary<string, IReadOnlyList<BalanceLevelRow>> Campaigns(SweepPlan plan, string levelsJson, int threads)
    {
        string dir = Path.Combine(_workDirectory, $"campaign-{Guid.NewGuid():N}");
        try
        {
            CopyContent(dir);
            File.WriteAllText(Path.Combine(dir, ContentLoader.LevelsConfigFile), levelsJson);
            return _policies.ToDictionary(p => p, p => BalanceSweep.Rows(BalanceSweep.Campaigns(plan with { Policy = p, ContentDirectory = dir }, threads), plan.FirstLevel, plan.LastLevel));
        }
        finally
        {
            RemoveTrial(dir);
        }
    }

    /// <summary>A copy of the content with every level's proposed knobs written in.</summary>
    public void WriteProposal(IReadOnlyList<LevelResult> results, string directory)
    {
        CopyContent(directory);
        string path = Path.Combine(directory, ContentLoader.LevelsConfigFile);
        string json = File.ReadAllText(path);
        foreach (var r in results)
        {
            json = r.After.ApplyTo(json, r.Level);
        }

        File.WriteAllText(path, json);
    }

    private BalanceLevelRow Evaluate(int level, string levelsJson, string policy, IReadOnlyDictionary<int, string> saves, int threads)
    {
        string dir = Path.Combine(_workDirectory, $"level{level}-{Guid.NewGuid():N}");
        try
        {
            CopyContent(dir);
            File.WriteAllText(Path.Combine(dir, ContentLoader.LevelsConfigFile), levelsJson);
            var seeds = _seeds.Where(saves.ContainsKey).ToList();
            var plans = seeds.Select(s => new SweepPlan(level, level, 1, s, policy) { StartLevel = level, StartSaves = saves, ContentDirectory = dir }).ToList();
            var played = new CampaignRun[plans.Count];
            Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, k => played[k] = BalanceSweep.Campaigns(plans[k], 1)[0]);
            return BalanceLevelRow.From(level, played);
        }
        finally
        {
            RemoveTrial(dir);
        }
    }

    private static void RemoveTrial(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover trial folder under the work folder harms nothing.
        }
    }

    private void CopyContent(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var file in Directory.GetFiles(_contentDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)), overwrite: true);
        }
    }
}
