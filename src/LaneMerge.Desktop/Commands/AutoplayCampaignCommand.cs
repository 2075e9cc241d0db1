using System.Diagnostics;
using System.Globalization;
using LaneMerge.Desktop.Replay;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The --autoplay command for a policy that plays campaigns (the tutorial's lessons span levels): one game
/// per seed plays the chosen levels in order on one save, as a new player does, retrying a lost level. With
/// --data-dir the save is kept there (a fresh folder: a campaign starts from the first launch); without it
/// each campaign has a temporary folder. A progress line per level played, then the table.
/// </summary>
public static class AutoplayCampaignCommand
{
    public static int Run(GameOptions options, TextWriter output, TextWriter progress)
    {
        string policy = options.Autoplay!;
        var results = new List<AutoplayResult>();
        var wall = new Dictionary<(int, int), double>();
        var stalled = new List<AutoplayResult>();
        var replays = new Dictionary<int, string>();
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < options.Seeds; k++)
        {
            int seed = unchecked(options.Seed + k);
            string? folder = Folder(options, seed);
            if (folder is not null && File.Exists(Path.Combine(folder, JsonSaver.FileName)))
            {
                progress.WriteLine($"LaneMerge: --data-dir: {folder} already holds a save; the {policy} policy plays from a first launch, give it a fresh folder");
                return AutoplayCommand.ExitUsage;
            }

            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            var t = Stopwatch.StartNew();
            var played = AutoplayRunner.PlayLevels(AutoplayReplays.Recorded(new AutoplayGame(policy, options.FirstLevel, seed)
            {
                LastLevel = options.LastLevel,
                ContentDirectory = options.ContentDirectory,
                DataDirectory = folder,
            }, out var replay));
            double seconds = t.Elapsed.TotalSeconds;
            int frames = Math.Max(1, played.Sum(r => r.Frames));
            foreach (var r in played)
            {
                wall[(r.Level, seed)] = wall.GetValueOrDefault((r.Level, seed)) + (seconds * r.Frames / frames);
                progress.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"seed {seed} level {r.Level}: {r.Outcome.ToString().ToLowerInvariant()} after {r.SimulatedSeconds:F0} s{(r.Break is null ? string.Empty : ", BREAK " + r.Break.Rule)}"));
            }

            if (options.RecordPath is not null || played.Any(r => r.Break is not null))
            {
                string file = options.RecordPath is { } record ? Path.GetFullPath(record) : AutoplayReplays.FileFor(null, played[0]);
                replays[seed] = replay.Save(file) is { } failure ? $"cannot be written: {failure}" : file;
            }

            results.AddRange(played);
            if (played[^1] is not { Outcome: AutoplayOutcome.Won } last || last.Level != options.LastLevel)
            {
                stalled.Add(played[^1]);
            }
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay {policy}: campaign of levels {options.FirstLevel}-{options.LastLevel} on one save, {options.Seeds} seed(s) from {options.Seed}, in {clock.Elapsed.TotalSeconds:F1} s"));
        foreach (var line in AutoplayReport.Table(results, wall, clock.Elapsed.TotalSeconds, campaign: true))
        {
            output.WriteLine(line);
        }

        // As for single games, losing is playing; a broken board rule is the failure.
        foreach (var r in stalled)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {r.Seed} stopped at level {r.Level}: {r.Outcome.ToString().ToLowerInvariant()}"));
        }

        var broken = results.Where(r => r.Break is not null).GroupBy(r => r.Seed).Select(g => g.First()).ToList();
        string content = options.ContentDirectory is null ? string.Empty : " --content " + options.ContentDirectory;
        foreach (var r in broken)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"BREAK seed {r.Seed} level {r.Break!.Level} frame {r.Break.Frame}: {r.Break.Rule}: {r.Break.Details}\n  replay: dotnet run --project src/LaneMerge.Desktop -c Release -- --headless --autoplay {policy} --levels {options.FirstLevel}-{options.LastLevel} --seeds 1 --seed {r.Seed}{content}"));
            if (replays.TryGetValue(r.Seed, out string? file))
            {
                output.WriteLine($"  replay file: {file}\n  or: {AutoplayReplays.Command(file, options.ContentDirectory)}");
            }
        }

        int deadEnds = options.DeadEnds ? DeadEndCommand.Run(results, options.ContentDirectory, output, progress) : 0;
        return broken.Count == 0 && deadEnds == 0 ? AutoplayCommand.ExitOk : AutoplayCommand.ExitBreak;
    }

    // One campaign keeps its save in the given folder; several get a folder each inside it.
    private static string? Folder(GameOptions options, int seed) =>
        options.DataDirectory is not { } dir ? null
        : options.Seeds == 1 ? dir
        : Path.Combine(dir, "seed-" + seed.ToString(CultureInfo.InvariantCulture));
}
