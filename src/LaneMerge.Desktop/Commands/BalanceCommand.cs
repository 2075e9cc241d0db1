/*
 * Plays or merges balance sweeps and writes their reports. The Run that takes the options loads
 * the content, then chooses merge, tuner or sweep, in that order, and starts each through
 * Reporting, which turns a failed write into exit code 1. A sweep plays its campaigns and either
 * stores one shard as text or goes on to Write; Merge rebuilds the same runs from shard files and
 * ends in the same Write. No state is kept between calls: plan, runs and target are passed along
 * as arguments.
 */
using System.Diagnostics;
using System.Globalization;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The designer's balance sweep: seeded autoplay campaigns, played headless in parallel (or one shard of
/// them, or merged from shards), written to Markdown tables and a plot against the designed target.
/// </summary>
public static class BalanceCommand
{
    /// <summary>--balance: the sweep over the levels asked for (or all of them), one shard of it, the merge of shard files or the tuner.</summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        // Needed in every mode, merging included, because the target loader takes the content as
        // well as its directory.
        var content = ContentLoader.Load(options.ContentDirectory ?? ContentLoader.DefaultDirectory, out string? error);
        if (content is null)
        {
            errors.WriteLine($"LaneMerge: {error}");
            return 2;
        }

        string contentDir = options.ContentDirectory ?? ContentLoader.DefaultDirectory;
        // For a sweep or a merge a missing target is only a warning: null is passed on and the
        // report is still written. The tuner loads its target separately because it cannot go on
        // without one.
        BalanceTarget? Target(string policy)
        {
            var target = BalanceTargetLoader.Load(contentDir, content, out string? targetError);
            if (target is null)
            {
                errors.WriteLine($"LaneMerge: {targetError} (the report shows no target)");
            }

            return target;
        }

        // Comes before the level checks because a merge takes its levels, seeds and policy from
        // the shard files, not from the options. The target is passed as a function so that it is
        // loaded only after the files have proved to fit together.
        if (options.MergeFiles.Count > 0)
        {
            return Reporting(options, errors, () => BalanceCommand.Merge(options.MergeFiles, options.Campaign, options.OutDirectory, p => Target(p.Policy), output, errors));
        }

        int levels = content.LevelsConfig.LevelParameterConfig.Count;
        // Without --levels the sweep covers level 1 up to the last one in the content, so the
        // check below can fail only for a range that was given.
        int first = options.LevelsGiven ? options.FirstLevel : 1;
        int last = options.LevelsGiven ? options.LastLevel : levels;
        if (last > levels)
        {
            errors.WriteLine($"LaneMerge: --levels: the content has levels 1 to {levels}");
            return 2;
        }

        // The shard text must already be known to parse: a null result from Parse would throw
        // here, outside Reporting.
        var plan = new SweepPlan(first, last, options.Seeds, options.Seed, options.Policy)
        {
            ContentDirectory = options.ContentDirectory,
            Shard = options.Shard is null ? Shard.Whole : Shard.Parse(options.Shard)!.Value,
        };
        if (options.Tune)
        {
            var target = BalanceTargetLoader.Load(contentDir, content, out string? targetError);
            if (target is null)
            {
                errors.WriteLine($"LaneMerge: {targetError}");
                return 2;
            }

            return Reporting(options, errors, () => TuneCommand.Run(plan, contentDir, target, options.Budget, options.Threads, options.OutDirectory, output));
        }

        return Reporting(options, errors, () => BalanceCommand.Run(plan, options.Campaign, options.Threads, options.OutDirectory, Target(options.Policy), output));
    }

    // A report that cannot be written is a one-line failure, not a stack trace.
    private static int Reporting(GameOptions options, TextWriter errors, Func<int> run)
    {
        try
        {
            // Only write failures are caught. Other exceptions pass through, and Merge handles
            // unreadable shard files itself with exit code 2.
            return run();
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            errors.WriteLine($"LaneMerge: --out: the report cannot be written in {options.OutDirectory}: {IoFailure.Describe(e)}");
            return 1;
        }
    }

    /// <summary>Plays the sweep (or its shard) and writes the reports; returns the exit code (1 when any game broke a board rule).</summary>
    public static int Run(SweepPlan plan, bool campaign, int threads, string outDirectory, BalanceTarget? target, TextWriter output)
    {
        // Created before the first game, so an unusable output path fails at once and not after a
        // long sweep.
        Directory.CreateDirectory(outDirectory);
        var clock = Stopwatch.StartNew();
        bool shard = plan.Shard != Shard.Whole;
        output.WriteLine($"balance: levels {plan.FirstLevel}-{plan.LastLevel}, {plan.Seeds} campaigns from seed {plan.FirstSeed}{(shard ? $", shard {plan.Shard}" : "")}, policy {plan.Policy}, {threads} threads");
        var runs = BalanceSweep.Campaigns(plan, threads, Progress(output, "campaigns"));
        int games = runs.Sum(r => r.Games.Count);
        double seconds = clock.Elapsed.TotalSeconds;
        // The last seed is inclusive: 20 campaigns from seed 100 are shown as 100-119. The floor
        // of 0.001 s keeps the games per second finite.
        string runLine = string.Create(CultureInfo.InvariantCulture, $"{games} games ({plan.Seeds} campaigns of levels 1-{plan.LastLevel}, seeds {plan.FirstSeed}-{plan.FirstSeed + plan.Seeds - 1}, policy {plan.Policy}) in {seconds:0.0} s on {threads} threads: {games / Math.Max(seconds, 0.001):0.0} games/s.");
        output.WriteLine();
        output.WriteLine(runLine);
        PrintBreaks(runs, plan.Policy, output);

        if (shard)
        {
            // Index and count are part of the name, so the shards of one sweep can share a
            // directory. A shard leaves out the Markdown and the plot, which Merge builds later
            // from all the files.
            string file = Path.Combine(outDirectory, $"shard-{plan.Shard.Index}-of-{plan.Shard.Count}.txt");
            AtomicFile.WriteAllText(file, ShardFile.Write(plan, runs));
            output.WriteLine($"wrote {file}");
        }
        else
        {
            Write(plan, runs, campaign, outDirectory, target, runLine, output);
        }

        // Decided after the files are written, so a sweep with broken rules still leaves its full
        // report.
        return runs.Sum(r => r.Breaks) == 0 ? 0 : 1;
    }

    /// <summary>Builds the reports from shard files; 2 when they do not make one whole sweep.</summary>
    public static int Merge(IReadOnlyList<string> files, bool campaign, string outDirectory, Func<SweepPlan, BalanceTarget?> target, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<CampaignRun> runs;
        SweepPlan plan;
        // Covers reading, merging and parsing the key, all of which report bad input as exit code
        // 2. Writing stays outside, so that its failures reach Reporting and give 1.
        try
        {
            var (key, merged) = ShardFile.Merge(files.Select(f => (f, ReadShard(f))).ToList());
            plan = SweepPlan.FromKey(key) ?? throw new FormatException($"{files[0]}: line 1: cannot read the sweep '{key}'");
            runs = merged;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"LaneMerge: --merge: {e.Message}");
            return 2;
        }

        Directory.CreateDirectory(outDirectory);
        // Carries no time or speed, unlike the line of a played sweep, because no game is played
        // here.
        string runLine = $"{runs.Sum(r => r.Games.Count)} games ({plan.Seeds} campaigns of levels 1-{plan.LastLevel}, seeds {plan.FirstSeed}-{plan.FirstSeed + plan.Seeds - 1}, policy {plan.Policy}) merged from {files.Count} shards.";
        output.WriteLine(runLine);
        PrintBreaks(runs, plan.Policy, output);
        Write(plan, runs, campaign, outDirectory, target(plan), runLine, output);
        return runs.Sum(r => r.Breaks) == 0 ? 0 : 1;
    }

    // A shard is a regular text file of bounded size (a game a line), read like every other file the game reads.
    private static string ReadShard(string file)
    {
        // A missing file, one that yields no bytes and one that is not UTF-8 all become a
        // FormatException naming the file, which Merge prints as one line.
        var contents = SmallFile.Read(file, MaxShardBytes);
        return contents.Status == SmallFileStatus.Missing ? throw new FormatException($"{file}: not found")
            : contents.Bytes is { } bytes && SmallFile.TryDecodeUtf8(bytes, out var text) ? text
            : throw new FormatException($"{file}: cannot be read: {contents.Reason ?? "it is not valid UTF-8 text"}");
    }

    /// <summary>
    /// 536,870,912 bytes, which still fits an int; a factor of 2048 in place of 512 would not.
    /// </summary>
    private const int MaxShardBytes = 512 * 1024 * 1024;

    /// <summary>
    /// With campaign set, the Markdown gets an empty row list, is named campaign.md and comes
    /// without a plot. Otherwise balance.md is written, and balance.png only if there are rows to
    /// draw.
    /// </summary>
    private static void Write(SweepPlan plan, IReadOnlyList<CampaignRun> runs, bool campaign, string outDirectory, BalanceTarget? target, string runLine, TextWriter output)
    {
        var rows = BalanceSweep.Rows(runs, plan.FirstLevel, plan.LastLevel);
        string name = campaign ? "campaign" : "balance";
        string md = Path.Combine(outDirectory, name + ".md");
        AtomicFile.WriteAllText(md, BalanceReport.Markdown(campaign ? [] : rows, runs, runLine, target, plan.Policy));
        output.WriteLine($"wrote {md}");
        if (!campaign && rows.Count > 0)
        {
            string png = Path.Combine(outDirectory, name + ".png");
            // The plot must be saved to the path handed to the callback, not to png directly, or
            // the replacement would be bypassed.
            AtomicFile.Replace(png, path => BalancePlot.Save(rows, path, target, plan.Policy));
            output.WriteLine($"wrote {png}");
        }
    }

    private static void PrintBreaks(IReadOnlyList<CampaignRun> runs, string policy, TextWriter output)
    {
        // Prints at most five examples, in run order; the exit code is worked out from all the
        // runs, not from this list.
        foreach (var g in runs.SelectMany(r => r.Games).Where(g => g.FirstBreak is not null).Take(5))
        {
            output.WriteLine($"break: level {g.Level} seed {g.Seed}: {g.FirstBreak}");
            // The replay plays the campaign from level 1 up to the broken level: a break at level
            // 7 with seed 42 gives --levels 1-7 --seeds 1 --seed 42.
            output.WriteLine($"  replay: dotnet run --project src/LaneMerge.Desktop -c Release -- --balance --campaign --levels 1-{g.Level} --seeds 1 --seed {g.Seed} --policy {policy} --threads 1 --out /tmp/replay");
        }
    }

    /// <summary>One line rewritten in place: done / total, per second, time left.</summary>
    internal static BalanceSweep.Progress Progress(TextWriter output, string what)
    {
        // Captured by the returned callback, so calls from several threads write whole lines one
        // after another.
        var gate = new object();
        return (done, total, elapsed) =>
        {
            // With 30 of 120 done after 10 s the rate is 3.00/s and 90 / 3 = 30 s are left. Both
            // floors prevent a division by zero, at the very start or while nothing is done.
            double rate = done / Math.Max(elapsed, 0.001);
            double left = (total - done) / Math.Max(rate, 0.001);
            lock (gate)
            {
                // The trailing spaces cover leftovers when the new text is slightly shorter than
                // the one it overwrites.
                output.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done}/{total} {what}, {rate:0.00}/s, {left:0} s left   "));
                // Ends the rewritten line, so that later output starts on a fresh one.
                if (done == total)
                {
                    output.WriteLine();
                }
            }
        };
    }
}
