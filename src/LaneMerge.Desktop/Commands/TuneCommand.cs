using System.Diagnostics;
using System.Globalization;
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The tuner's run: a sweep of the content as it is (keeping the saves each campaign arrived at every level
/// with), the search level by level from those saves, the proposal written beside the reports and a sweep of
/// the proposal, so the before/after report shows figures measured the same way.
/// </summary>
public static class TuneCommand
{
    public static int Run(SweepPlan plan, string contentDirectory, BalanceTarget target, int budget, int threads, string outDirectory, TextWriter output)
    {
        Directory.CreateDirectory(outDirectory);
        var c = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        // The tutorial levels are fixed (their lessons count on their waves); the rest of the range is searched.
        var levels = Enumerable.Range(Math.Max(3, plan.FirstLevel), Math.Max(0, plan.LastLevel - Math.Max(3, plan.FirstLevel) + 1)).ToList();
        var policies = BalanceTargetLoader.Players.Select(p => p.Policy).ToList();
        output.WriteLine($"tune: levels {string.Join(",", levels)}, players {string.Join(" and ", policies)}, {plan.Seeds} seeds from {plan.FirstSeed}, budget {budget} sweeps a level, {threads} threads");

        var arrivals = new Dictionary<(string, int), IReadOnlyDictionary<int, string>>();
        var before = new Dictionary<string, IReadOnlyList<BalanceLevelRow>>();
        foreach (var policy in policies)
        {
            output.WriteLine($"before, {policy}: the content as it is");
            var (runs, saves) = BalanceSweep.CampaignsWithSaves(plan with { Policy = policy, ContentDirectory = contentDirectory }, threads, BalanceCommand.Progress(output, "campaigns"));
            before[policy] = BalanceSweep.Rows(runs, plan.FirstLevel, plan.LastLevel);
            foreach (int level in levels)
            {
                arrivals[(policy, level)] = BalanceSweep.ArrivalSaves(runs, saves, level);
            }
        }

        levels = levels.Where(l => policies.Any(p => arrivals[(p, l)].Count > 0)).ToList();
        string work = Path.Combine(Path.GetTempPath(), $"lanemerge-tune-{Environment.ProcessId}");
        var tuner = new BalanceTuner(contentDirectory, target, policies, [.. plan.AllSeeds], work);
        var gate = new object();
        int total = budget * levels.Count;
        var results = tuner.Tune(levels, arrivals, budget, threads, (evals, best, elapsed) =>
        {
            double left = elapsed / Math.Max(1, evals) * Math.Max(0, total - evals);
            lock (gate)
            {
                output.Write(string.Create(c, $"\r{evals}/{total} evaluations, best distance {best:0.000}, {elapsed:0} s, {left:0} s left at most   "));
            }
        });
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
        tuner.WriteProposal(results, proposal);
        output.WriteLine($"wrote {proposal}");

        var after = new Dictionary<string, IReadOnlyList<BalanceLevelRow>>();
        foreach (var policy in policies)
        {
            output.WriteLine($"after, {policy}: the proposal");
            var runs = BalanceSweep.Campaigns(plan with { Policy = policy, ContentDirectory = proposal }, threads, BalanceCommand.Progress(output, "campaigns"));
            after[policy] = BalanceSweep.Rows(runs, plan.FirstLevel, plan.LastLevel);
        }

        double seconds = clock.Elapsed.TotalSeconds;
        int evaluations = results.Sum(r => r.Evaluations);
        double Sum(Dictionary<string, IReadOnlyList<BalanceLevelRow>> rows) => policies.Sum(p => Total(rows[p], target, p));

        var md = new StringBuilder();
        md.AppendLine("# Tuning");
        md.AppendLine();
        md.AppendLine(string.Create(c, $"{evaluations} evaluations (each a sweep of {plan.Seeds} seeds from {plan.FirstSeed} per player at one level, {string.Join(" and ", policies)}) over levels {string.Join(", ", levels)}, in {seconds:0} s of wall time on {threads} threads; budget {budget} a level."));
        md.AppendLine();
        // Each level is searched from the saves the old content arrived with; the tuned levels before it change
        // those saves, so only the campaign sweep says whether the proposal as a whole is nearer the target.
        string verdict = Sum(after) < Sum(before)
            ? "The proposal as a whole is nearer the target than the content as it is."
            : "The proposal as a whole is not nearer the target than the content as it is: keep the content, or tune again from the proposal.";
        output.WriteLine(verdict);
        md.AppendLine(string.Create(c, $"Distance to the target (over the players and levels, the sum of each figure's distance outside its band, in band widths): campaign sweeps before {Sum(before):0.000}, after {Sum(after):0.000}. {verdict} Per level, measured from the saves the campaigns arrived with:"));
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
        foreach (var (title, rows) in new[] { ("Before", before), ("After", after) })
        {
            foreach (var policy in policies)
            {
                md.AppendLine($"## {title}: {policy}");
                md.AppendLine();
                md.Append(BalanceReport.Markdown(rows[policy], null, title == "Before" ? "The content as it was." : $"The proposal in {proposal}.", target, policy).Replace("# Balance", "###", StringComparison.Ordinal));
            }
        }

        string report = Path.Combine(outDirectory, "tune.md");
        AtomicFile.WriteAllText(report, md.ToString());
        output.WriteLine($"wrote {report}");
        return 0;
    }

    private static double Total(IReadOnlyList<BalanceLevelRow> rows, BalanceTarget target, string policy) =>
        rows.Sum(r => target.For(r.Level, policy) is { } t ? BalanceTuner.Distance(r, t) : 0);
}
