/*
 * Feeds damaged save and preference bytes to the game's readers and records whether each case
 * loads, loads with corrections, is set aside or fails. Readers calls the parsers in memory
 * through Classify, while Files writes each case to disk and loads it through JsonSaver. Both get
 * starting files from SaveMutator.SeedFiles, damage them with Mutate and check loaded saves with
 * Unsound. One Random drives both the choice of file and the damage, so replaying a case means
 * running the earlier ones first with the same seed and limits.
 */
using System.Diagnostics;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.SaveFuzz;

/// <summary>Runs seeded mutations of real saves and preferences through the game's readers and checks every outcome.</summary>
public static class SaveFuzzRun
{
    /// <summary>The readers alone, as the game calls them on a file's bytes.</summary>
    public static SaveFuzzReport Readers(int cases, int seed, SaveLimits limits)
    {
        var report = new SaveFuzzReport();
        var random = new Random(seed);
        var mutator = new SaveMutator(random);
        // SeedFiles puts the preferences file last, and the isPrefs test below depends on that
        // position.
        var seeds = SaveMutator.SeedFiles(limits);
        for (int i = 0; i < cases; i++)
        {
            int from = random.Next(seeds.Count);
            var (bytes, what) = mutator.Mutate(seeds[from]);
            string name = $"seed {seed} case {i} (file {from}: {what})";
            // The clock starts after the mutation, so only the reading and its checks are timed.
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                Classify(report, name, bytes, isPrefs: from == seeds.Count - 1, limits);
            }
            catch (Exception e)
            {
                // Damaged input must come back as a result, so an exception of any type is a
                // failure. Catching it here lets the remaining cases run.
                report.Failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
            }

            Time(report, name, t0);
        }

        report.Cases = cases;
        return report;
    }

    /// <summary>
    /// The whole path on real files: each case is written as the save of a fresh data folder and loaded by the
    /// game's saver. A case either loads a sound state or leaves its bytes kept aside beside a new file.
    /// </summary>
    public static SaveFuzzReport Files(int cases, int seed, GameContent content)
    {
        var report = new SaveFuzzReport();
        var limits = SaveLimits.For(content);
        var random = new Random(seed);
        var mutator = new SaveMutator(random);
        var seeds = SaveMutator.SeedFiles(limits);
        // Drops the preferences file, which comes last, because each case here is written under
        // the save's file name.
        seeds.RemoveAt(seeds.Count - 1);
        string root = Path.Combine(Path.GetTempPath(), "lanemerge-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var (bytes, what) = mutator.Mutate(seeds[random.Next(seeds.Count)]);
                string name = $"seed {seed} file case {i} ({what})";
                string dir = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, JsonSaver.FileName), bytes);
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var app = new Application(dir);
                    app.SetService(content);
                    var data = new JsonSaver(app).Load(false);
                    // The folder held only this one file before the load, so the copy is looked
                    // for under number 1.
                    bool keptAside = File.Exists(Path.Combine(dir, JsonSaver.FileName + ".1" + JsonSaver.CorruptSuffix));
                    if (keptAside)
                    {
                        if (!File.ReadAllBytes(Path.Combine(dir, JsonSaver.FileName + ".1" + JsonSaver.CorruptSuffix)).SequenceEqual(bytes))
                        {
                            report.Failures.Add($"{name}: the file kept aside differs from the damaged one");
                        }

                        // A copy that differs counts here as well as in Failures, so the totals
                        // can add up to more than Cases.
                        report.KeptAside++;
                    }
                    else if (Unsound(data, limits) is { } why)
                    {
                        report.Failures.Add($"{name}: loaded an unsound state: {why}");
                    }
                    else if (app.Log.Entries.Any(e => e.Message.StartsWith("Save file SaveSettings.json: ", StringComparison.Ordinal)))
                    {
                        report.Clamped++;
                    }
                    else
                    {
                        report.Loaded++;
                    }
                }
                catch (Exception e)
                {
                    report.Failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
                }

                Time(report, name, t0);
                // Removing each folder at once keeps the disk use to one case at a time.
                Directory.Delete(dir, true);
            }
        }
        finally
        {
            // With zero cases the root is never created, and deleting a missing folder would
            // throw.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }

        report.Cases = cases;
        return report;
    }

    /// <summary>Why a loaded record breaks the content's limits, or null when it is sound.</summary>
    public static string? Unsound(SavedData d, SaveLimits limits)
    {
        if (d.PlayerResourceValue < 0 || d.CurrentPrice1LvlCar < limits.FirstPrice || d.LevelProgressIndex < 1)
        {
            return "currency, price or level counter out of range";
        }

        if (d.SceneNumber < 1 || d.SceneNumber > limits.LevelScenes || d.TutorialStage < 0 || d.TutorialStage > limits.LastTutorialStage)
        {
            return "scene or tutorial stage out of range";
        }

        // The null test must come before Count, and it also protects the loop below.
        if (d.CurrentMaxBaseLVL < 0 || d.CurrentMaxBaseLVL > limits.CarLevels || d.SavedBaseOfUnitData is null || d.SavedBaseOfUnitData.Count > limits.BuildCells)
        {
            return "car level or car list out of range";
        }

        var cells = new HashSet<(int, int)>();
        foreach (var c in d.SavedBaseOfUnitData)
        {
            // An all-zero entry is an empty slot: it may occur many times and takes no cell, but
            // it still counts towards the list length checked above.
            if (c == default)
            {
                continue;
            }

            // Here x is the column, z the row and y the car level. Add returns false for a taken
            // cell, so (2, 3, 1) followed by (2, 5, 1) fails on the second car although both are
            // in range.
            if (c.y < 1 || c.y > limits.CarLevels || c.x < 0 || c.x >= limits.BuildColumns || c.z < 0 || c.z >= limits.BuildRows || !cells.Add((c.x, c.z)))
            {
                return $"car {c} cannot be";
            }
        }

        return null;
    }

    private static void Classify(SaveFuzzReport report, string name, byte[] bytes, bool isPrefs, SaveLimits limits)
    {
        // The game never hands a reader more than this: larger files are refused unread.
        if (bytes.Length == 0 || bytes.Length > SmallFile.MaxBytes)
        {
            report.KeptAside++;
            return;
        }

        if (isPrefs)
        {
            // Only the verdict matters, so the parsed entries go into throwaway dictionaries and
            // nothing carries over to the next case.
            if (KeyValueStore.TryParse(bytes, new Dictionary<string, int>(), new Dictionary<string, string>(), out _))
            {
                report.Loaded++;
            }
            else
            {
                report.KeptAside++;
            }

            return;
        }

        var result = SaveFileReader.Read(bytes, limits);
        if (result.Data is not { } data)
        {
            report.KeptAside++;
        }
        else if (Unsound(data, limits) is { } why)
        {
            // Soundness is tested before corrections, so a save that was corrected but still
            // breaks a limit is a failure and not Clamped.
            report.Failures.Add($"{name}: loaded an unsound state: {why}");
        }
        else if (result.Corrections.Count > 0)
        {
            report.Clamped++;
        }
        else
        {
            report.Loaded++;
        }
    }

    private static void Time(SaveFuzzReport report, string name, long t0)
    {
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (ms > report.SlowestMilliseconds)
        {
            report.SlowestMilliseconds = ms;
            report.SlowestCase = name;
        }
    }
}
