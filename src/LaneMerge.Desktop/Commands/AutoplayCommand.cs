/*
 * Plays one headless game for every pair of level and seed and sums the results up in a table. Run
 * hands campaign policies to AutoplayCampaignCommand; otherwise it checks the content and the last
 * level, lists the games, plays them in a parallel loop and reports once the loop has ended. The
 * loop bodies share concurrent collections, a counter and the progress writer, which both Run and
 * KeepReplay lock before writing. The exit code depends on broken rules, not on wins.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using LaneMerge.Desktop.Replay;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The --autoplay command: seeded headless games of every chosen level, spread over the cores, each in its
/// own application; a progress line per finished game, then the table and a replay line per broken game.
/// </summary>
public static class AutoplayCommand
{
    public const int ExitOk = 0;
    public const int ExitBreak = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Autoplay must be set in the options. ExitUsage is returned only before the first game
    /// starts.
    /// </summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter progress)
    {
        if (AutoplayPolicies.PlaysCampaign(options.Autoplay!))
        {
            return AutoplayCampaignCommand.Run(options, output, progress);
        }

        // Loaded here only for the level count; the games receive the directory, not this object.
        var content = ContentLoader.Load(options.ContentDirectory ?? ContentLoader.DefaultDirectory, out string? error);
        if (content is null)
        {
            progress.WriteLine($"LaneMerge: {error}");
            return ExitUsage;
        }

        int levels = content.LevelsConfig.LevelParameterConfig.Count;
        if (options.LastLevel > levels)
        {
            progress.WriteLine($"LaneMerge: --levels: {options.LastLevel}: no such level (levels are 1 to {levels})");
            return ExitUsage;
        }

        // Taken once before the loops, so every game of the run carries the same start time.
        var startedAt = DateTimeOffset.UtcNow;
        var games = new List<AutoplayGame>();
        for (int level = options.FirstLevel; level <= options.LastLevel; level++)
        {
            for (int k = 0; k < options.Seeds; k++)
            {
                // Seeds wrap past the int range instead of throwing: 2147483647 with k = 1 gives
                // -2147483648. They stay distinct within a level, which the (level, seed) keys
                // below rely on.
                games.Add(new AutoplayGame(options.Autoplay!, level, unchecked(options.Seed + k))
                {
                    ContentDirectory = options.ContentDirectory,

                    // Only a folder named on the command line gets the reports: the player's own stays untouched.
                    ReportsDirectory = options.DataDirectory,
                    ReportsStartedAt = startedAt,
                });
            }
        }

        var results = new ConcurrentBag<AutoplayResult>();
        var replays = new ConcurrentDictionary<(int, int), string>();
        var wall = new ConcurrentDictionary<(int, int), double>();
        int done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(games, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, game =>
        {
            var t = Stopwatch.StartNew();
            var r = AutoplayRunner.Play(AutoplayReplays.Recorded(game, out var replay));
            if (KeepReplay(options, r, replay, progress) is { } kept)
            {
                replays[(r.Level, r.Seed)] = kept;
            }

            // Includes the time spent saving a replay, since KeepReplay has already run.
            wall[(r.Level, r.Seed)] = t.Elapsed.TotalSeconds;
            results.Add(r);
            // The increment hands each game its own number, but the lock is taken later, so lines
            // may appear out of numeric order.
            int n = Interlocked.Increment(ref done);
            string line = string.Create(
                CultureInfo.InvariantCulture,
                $"[{n}/{games.Count}] level {r.Level} seed {r.Seed}: {r.Outcome.ToString().ToLowerInvariant()} after {r.SimulatedSeconds:F0} s{(r.Break is null ? string.Empty : ", BREAK " + r.Break.Rule)}");
            lock (progress)
            {
                progress.WriteLine(line);
            }
        });

        // The bag has no useful order; sorting makes the report independent of which game finished
        // first.
        var all = results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {options.Autoplay}: levels {options.FirstLevel}-{options.LastLevel}, {options.Seeds} seed(s) from {options.Seed}, {all.Count} game(s) in {clock.Elapsed.TotalSeconds:F1} s"));
        // The total row divides by elapsed time, the level rows by summed game time. Four games of
        // 100 simulated seconds, each taking 2 s side by side, show 400 / 8 = 50 for their level
        // but 400 / 2 = 200 in total.
        foreach (var line in AutoplayReport.Table(all, wall, clock.Elapsed.TotalSeconds))
        {
            output.WriteLine(line);
        }

        // The games log to themselves alone: a store that took none of their reports is said here.
        if (options.DataDirectory is { } reports)
        {
            string database = Path.Combine(Path.GetFullPath(reports), AnalyticsDatabase.FileName);
            // A problem found here changes only this line, not the exit code.
            output.WriteLine(SqliteAnalyticsService.Probe(database) is { } problem
                ? $"level reports: NOT stored in {database}: {problem}"
                : $"level reports: stored in {database}");
        }

        var broken = all.Where(r => r.Break is not null).ToList();
        foreach (var r in broken)
        {
            output.WriteLine(AutoplayReport.BreakLine(r, options.ContentDirectory));
            if (replays.TryGetValue((r.Level, r.Seed), out string? file))
            {
                output.WriteLine($"  replay file: {file}\n  or: {AutoplayReplays.Command(file, options.ContentDirectory)}");
            }
        }

        // A lost, stuck or crashed game counts as a failure only if its Break is set.
        return broken.Count == 0 ? ExitOk : ExitBreak;
    }

    // --record keeps the one game's replay; otherwise a game that broke a rule keeps its own.
    private static string? KeepReplay(GameOptions options, AutoplayResult r, AutoplayReplays replay, TextWriter progress)
    {
        if (options.RecordPath is null && r.Break is null)
        {
            return null;
        }

        // The recorded path does not vary with level or seed, so it suits a run of a single game.
        string path = options.RecordPath is { } record ? Path.GetFullPath(record) : AutoplayReplays.FileFor(null, r);
        // A failed save costs only the replay: null keeps the game out of the replay table, and
        // its result still counts.
        if (replay.Save(path) is { } failure)
        {
            lock (progress)
            {
                progress.WriteLine($"LaneMerge: replay {path} cannot be written: {failure}");
            }

            return null;
        }

        return path;
    }
}
