/*
 * Tunes level content towards a target and reports the effect. A campaign sweep of the present
 * content gives the "before" rows and the saves with which each level is reached; the tuner
 * searches every level from those saves and its results become a proposal folder. A second
 * campaign sweep, run on that folder, gives the "after" rows. Both sets and the tuner's own
 * figures go into one Markdown report, so the steps depend on each other in this order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Desktop.Tools;

/// <summary>
/// The tuner's run: a sweep of the content as it is (keeping the saves each campaign arrived at every level
/// with), the search level by level from those saves, the proposal written beside the reports and a sweep of
/// the proposal, so the before/after report shows figures measured the same way.
/// </summary>
public static class TuneCommand
{
    /// <summary>
    /// Levels below 3 are swept but not searched: a plan of 1 to 10 searches 3 to 10, and a plan of
    /// 1 to 2 searches none. The result is 0 whenever the run reaches its end, whatever the
    /// distances say.
    /// </summary>
    public static int Run(SweepPlan plan, string contentDirectory, BalanceTarget target, int budget, int threads, string outDirectory, TextWriter output)
    {
        Directory.CreateDirectory(outDirectory);
        var c = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        // The tutorial levels are fixed (their lessons count on their waves); the rest of the range is searched.
        var levels = Enumerable.Range(Math.Max(3, plan.FirstLevel), Math.Max(0, plan.LastLevel - Math.Max(3, plan.FirstLevel) + 1)).ToList();
        output.WriteLine($"tune: levels {string.Join(",", levels)}, policy {plan.Policy}, {plan.Seeds} seeds from {plan.FirstSeed}, budget {budget} sweeps a level, {threads} threads");

        // Keeps the plan's full range, since campaigns also play the levels that are not searched.
        var whole = plan with { ContentDirectory = contentDirectory };
        output.WriteLine("before: the content as it is");
        var (beforeRuns, saves) = BalanceSweep.CampaignsWithSaves(whole, threads, BalanceCommand.Progress(output, "campaigns"));
        var beforeRows = BalanceSweep.Rows(beforeRuns, plan.FirstLevel, plan.LastLevel);
        var arrivals = levels.ToDictionary(l => l, l => BalanceSweep.ArrivalSaves(beforeRuns, saves, l));
        // A level that no campaign arrived at has no save to start from, so it leaves the search
        // and the budget total below.
        levels = levels.Where(l => arrivals[l].Count > 0).ToList();

        // The process id keeps two tuners running at once out of each other's trial folders.
        string work = Path.Combine(Path.GetTempPath(), $"lanemerge-tune-{Environment.ProcessId}");
        var tuner = new BalanceTuner(contentDirectory, target, plan.Policy, [.. plan.AllSeeds], work);
        var gate = new object();
        // An upper bound, as a level may use fewer evaluations than its budget; the time left is
        // therefore shown as "at most".
        int total = budget * levels.Count;
        var results = tuner.Tune(levels, arrivals.ToDictionary(p => p.Key, p => p.Value), budget, threads, (evals, best, elapsed) =>
        {
            // Average time per evaluation times those remaining: 20 of 100 done in 60 s is 3 s
            // each, so 240 s. The limits prevent a division by zero and a negative time.
            double left = elapsed / Math.Max(1, evals) * Math.Max(0, total - evals);
            lock (gate)
            {
                output.Write(string.Create(c, $"\r{evals}/{total} evaluations, best distance {best:0.000}, {left:0} s left at most   "));
            }
        });
        // The progress callback never ends its line, so it is ended here.
        output.WriteLine();
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Every trial folder was already removed.
        }

        string proposal = Path.Combine(outDirectory, "tuned-content");
        // Must come before the second sweep, which loads its content from this folder.
        tuner.WriteProposal(results, proposal);
        output.WriteLine($"wrote {proposal}");

        output.WriteLine("after: the proposal");
        // Only the content folder differs from the first sweep; seeds, policy and level range stay
        // the same, which makes the two sets of rows comparable.
        var afterRuns = BalanceSweep.Campaigns(whole with { ContentDirectory = proposal }, threads, BalanceCommand.Progress(output, "campaigns"));
        var afterRows = BalanceSweep.Rows(afterRuns, plan.FirstLevel, plan.LastLevel);
        double seconds = clock.Elapsed.TotalSeconds;
        int evaluations = results.Sum(r => r.Evaluations);

        var md = new StringBuilder();
        md.AppendLine("# Tuning");
        md.AppendLine();
        md.AppendLine(string.Create(c, $"{evaluations} evaluations (each a sweep of {plan.Seeds} seeds from {plan.FirstSeed} at one level) over levels {string.Join(", ", levels)} for the {plan.Policy} player, in {seconds:0} s of wall time on {threads} threads; budget {budget} a level."));
        md.AppendLine();
        // The totals come from whole campaigns, the table from the tuner's runs on arrival saves,
        // so the two need not add up to each other.
        md.AppendLine(string.Create(c, $"Distance to the target (sum over the levels of each figure's distance outside its band, in band widths): campaign sweep before {Total(beforeRows, target, plan.Policy):0.000}, after {Total(afterRows, target, plan.Policy):0.000}. Per level, measured from the saves the campaigns arrived with:"));
        md.AppendLine();
        md.AppendLine("| level | distance before | distance after | evaluations | before | after |");
        md.AppendLine("|---:|---:|---:|---:|---|---|");
        foreach (var r in results)
        {
            md.AppendLine(string.Create(c, $"| {r.Level} | {r.DistanceBefore:0.000} | {r.DistanceAfter:0.000} | {r.Evaluations} | {r.Before} | {r.After} |"));
        }

        md.AppendLine();
        md.AppendLine("Values the tuner never changes:");
        md.AppendLine();
        foreach (var f in LevelKnobs.Fixed)
        {
            md.AppendLine($"- {f}");
        }

        md.AppendLine();
        md.AppendLine("## Before");
        md.AppendLine();
        // The embedded report's heading is pushed down a few ranks so that it nests under this
        // section.
        md.Append(BalanceReport.Markdown(beforeRows, null, "The content as it was.", target, plan.Policy).Replace("# Balance", "###", StringComparison.Ordinal));
        md.AppendLine("## After");
        md.AppendLine();
        md.Append(BalanceReport.Markdown(afterRows, null, $"The proposal in {proposal}.", target, plan.Policy).Replace("# Balance", "###", StringComparison.Ordinal));
        string report = Path.Combine(outDirectory, "tune.md");
        AtomicFile.WriteAllText(report, md.ToString());
        output.WriteLine($"wrote {report}");
        return 0;
    }

    /// <summary>
    /// A level without a target for this policy adds 0: distances of 0.5 and 1.25 plus one such
    /// level give 1.75.
    /// </summary>
    private static double Total(IReadOnlyList<BalanceLevelRow> rows, BalanceTarget target, string policy) =>
        rows.Sum(r => target.For(r.Level, policy) is { } t ? BalanceTuner.Distance(r, t) : 0);
}
