/*
 * Tunes level content against a balance target, for the players that BalanceTargetLoader lists.
 * Data flows one way: campaign sweeps give baseline rows and arrival saves, the tuner searches
 * each level from those saves, and its check over whole campaigns decides which changes are kept.
 * The kept changes go into the proposal folder, and the same results feed the console lines and
 * the Markdown report. The order matters, because the search needs the saves, the check needs the
 * search results and the baseline, and the report needs the check's outcome.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The tuner's run: a sweep of the content as it is (keeping the saves each campaign arrived at every level
/// with), the search level by level from those saves, then the campaign check that keeps only the changes that
/// bring whole campaigns nearer the target; the proposal is written beside the reports, and the before/after
/// tables are the campaign sweeps of the start and of the proposal, measured the same way.
/// </summary>
public static class TuneCommand
{
    /// <summary>
    /// The searched levels start at 3 or at the plan's first level, whichever is higher: a plan of
    /// 1 to 20 searches 3 to 20 (18 levels), and a plan of 1 to 2 searches none. The budget is used
    /// twice, as the evaluations allowed per level in the search and as the limit on levels tried
    /// in the campaign check.
    /// </summary>
    public static int Run(SweepPlan plan, string contentDirectory, BalanceTarget target, int budget, int threads, string outDirectory, TextWriter output)
    {
        // Made first, so an output folder that cannot be created throws before any sweep has spent
        // time.
        Directory.CreateDirectory(outDirectory);
        var c = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        // The tutorial levels are fixed (their lessons count on their waves); the rest of the range is searched.
        var levels = Enumerable.Range(Math.Max(3, plan.FirstLevel), Math.Max(0, plan.LastLevel - Math.Max(3, plan.FirstLevel) + 1)).ToList();
        var policies = BalanceTargetLoader.Players.Select(p => p.Policy).ToList();
        output.WriteLine($"tune: levels {string.Join(",", levels)}, players {string.Join(" and ", policies)}, {plan.Seeds} seeds from {plan.FirstSeed}, budget {budget} sweeps a level, {threads} threads");

        // Keyed by player and level, since each player's campaigns reach a level with saves of
        // their own.
        var arrivals = new Dictionary<(string, int), IReadOnlyDictionary<int, string>>();
        var before = new Dictionary<string, IReadOnlyList<BalanceLevelRow>>();
        foreach (var policy in policies)
        {
            output.WriteLine($"before, {policy}: the content as it is");
            var (runs, saves) = BalanceSweep.CampaignsWithSaves(plan with { Policy = policy, ContentDirectory = contentDirectory }, threads, BalanceCommand.Progress(output, "campaigns"));
            // These rows cover the plan's whole range, the levels below 3 included, because the
            // distance and the tables are about whole campaigns and not just the searched levels.
            before[policy] = BalanceSweep.Rows(runs, plan.FirstLevel, plan.LastLevel);
            foreach (int level in levels)
            {
                arrivals[(policy, level)] = BalanceSweep.ArrivalSaves(runs, saves, level);
            }
        }

        // A level stays if at least one player has a save arriving there, so the other's set may
        // still be empty; a level nobody reached has nothing to search from. This must come before
        // the total below, which counts the remaining levels.
        levels = levels.Where(l => policies.Any(p => arrivals[(p, l)].Count > 0)).ToList();
        // The process id keeps tuning runs going on at the same time out of each other's trial
        // folders.
        string work = Path.Combine(Path.GetTempPath(), $"lanemerge-tune-{Environment.ProcessId}");
        var tuner = new BalanceTuner(contentDirectory, target, policies, [.. plan.AllSeeds], work);
        var gate = new object();
        int total = budget * levels.Count;
        var results = tuner.Tune(levels, arrivals, budget, threads, (evals, best, elapsed) =>
        {
            // Mean time per evaluation times those left: 40 of 200 done in 60 s gives 1.5 × 160 =
            // 240 s. The inner maximum avoids dividing by zero, the outer one a negative time.
            double left = elapsed / Math.Max(1, evals) * Math.Max(0, total - evals);
            // Keeps each progress line whole if the tuner's threads report at the same moment.
            lock (gate)
            {
                // The carriage return redraws the same console line, and the trailing spaces cover
                // the end of a slightly longer one before it.
                output.Write(string.Create(c, $"\r{evals}/{total} evaluations, best distance {best:0.000}, {elapsed:0} s, {left:0} s left at most   "));
            }
        });
        output.WriteLine();

        // Each level was searched from the saves the old content arrived with; only whole campaigns say whether
        // its change still helps once the levels before it changed, so the check keeps a change only if they do.
        int tries = Math.Min(budget, results.Count(r => r.After != r.Before));
        output.WriteLine($"campaign check: each changed level in order, kept only if the campaign distance goes down (one campaign sweep per player a level, {tries} levels at most)");
        var verified = tuner.Verify(results, plan, before, budget, threads, s =>
            output.WriteLine(string.Create(c, $"level {s.Level}: {s.Verdict.ToString().ToLowerInvariant()}, distance {s.Distance:0.000}, {s.SecondsLeft:0} s left")));
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Every trial folder was already removed.
        }

        string proposal = Path.Combine(outDirectory, "tuned-content");
        tuner.WriteProposal(verified.Kept, proposal);
        output.WriteLine(string.Create(c, $"campaign distance before {verified.DistanceBefore:0.000}, after {verified.DistanceAfter:0.000}; kept levels {(verified.Kept.Count == 0 ? "none" : string.Join(",", verified.Kept.Select(k => k.Level)))}"));
        output.WriteLine($"wrote {proposal}");
        var after = verified.Rows;

        // Read here, so the reported time covers the sweeps, search, check and proposal, but not
        // the writing of the report.
        double seconds = clock.Elapsed.TotalSeconds;
        int evaluations = results.Sum(r => r.Evaluations);
        var keptLevels = verified.Kept.Select(k => k.Level).ToHashSet();

        var md = new StringBuilder();
        md.AppendLine("# Tuning");
        md.AppendLine();
        md.AppendLine(string.Create(c, $"{evaluations} evaluations (each a sweep of {plan.Seeds} seeds from {plan.FirstSeed} per player at one level, {string.Join(" and ", policies)}) over levels {string.Join(", ", levels)}, then {verified.Sweeps} campaign sweeps ({plan.Seeds} seeds, levels {plan.FirstLevel}–{plan.LastLevel}) to check the changes, in {seconds:0} s of wall time on {threads} threads; budget {budget} a level, and {budget} levels at most in the check."));
        md.AppendLine();
        md.AppendLine(string.Create(c, $"Distance to the target (over the players and levels, the sum of each figure's distance outside its band, in band widths) over whole campaigns: before {verified.DistanceBefore:0.000}, after {verified.DistanceAfter:0.000}."));
        md.AppendLine();
        md.AppendLine("The campaign check: starting from the content as it is, each level whose search found a change is tried in level order on top of the changes kept so far, over whole campaigns of every player on the same seeds; a change is kept only if the campaign distance goes down, and the proposal holds only kept changes.");
        md.AppendLine();
        md.AppendLine("| level | verdict | campaign distance |");
        md.AppendLine("|---:|---|---:|");
        foreach (var s in verified.Steps)
        {
            md.AppendLine(string.Create(c, $"| {s.Level} | {s.Verdict.ToString().ToLowerInvariant()} | {s.Distance:0.000} |"));
        }

        // Without a step the table would have a header and no rows, so one row says why.
        if (verified.Steps.Count == 0)
        {
            md.AppendLine("| – | no level's search found a change | – |");
        }

        md.AppendLine();
        md.AppendLine("Per level, the search measured from the saves the campaigns arrived with (after: what it found; the proposal has it only where the check kept it):");
        md.AppendLine();
        md.AppendLine("| level | distance before | distance after | evaluations | kept | before | after |");
        md.AppendLine("|---:|---:|---:|---:|---|---|---|");
        foreach (var r in results)
        {
            md.AppendLine(string.Create(c, $"| {r.Level} | {r.DistanceBefore:0.000} | {r.DistanceAfter:0.000} | {r.Evaluations} | {(keptLevels.Contains(r.Level) ? "yes" : "no")} | {r.Before} | {r.After} |"));
        }

        md.AppendLine();
        md.AppendLine("Values the tuner never changes:");
        md.AppendLine();
        foreach (var f in LevelKnobs.Fixed)
        {
            md.AppendLine($"- {f}");
        }

        md.AppendLine();
        foreach (var (title, rows) in new[] { ("Before", before), ("After", after) })
        {
            foreach (var policy in policies)
            {
                md.AppendLine($"## {title}: {policy}");
                md.AppendLine();
                // The replacement puts the table's own heading one level below the player's
                // heading above. The note is picked by comparing the title, so the "Before" text
                // here and in the loop must change together.
                md.Append(BalanceReport.Markdown(rows[policy], null, title == "Before" ? "The content as it was." : $"The proposal in {proposal}.", target, policy).Replace("# Balance", "###", StringComparison.Ordinal));
            }
        }

        string report = Path.Combine(outDirectory, "tune.md");
        AtomicFile.WriteAllText(report, md.ToString());
        output.WriteLine($"wrote {report}");
        // Also reached when no change was kept; failures leave as exceptions, not as another code.
        return 0;
    }
}
