/*
 * Feeds mutated files to the game's readers and sorts each outcome into loaded, clamped, kept
 * aside or failed. Readers works in memory over the kinds from FuzzSeeds, spreads cases across
 * workers and merges their reports; Files goes through the disk and JsonSaver, one case at a time.
 * Both judge a loaded save with Unsound and record the slowest case through Time. An exception
 * that escapes a reader becomes a failure entry, and the run goes on.
 */
using System.Diagnostics;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Sdk;

namespace LaneMerge.SaveFuzz;

/// <summary>Runs seeded mutations of real saves and preferences through the game's readers and checks every outcome.</summary>
public static class SaveFuzzRun
{
    /// <summary>
    /// The readers alone, as the game calls them on a file's bytes: the save generations, the preferences, the
    /// SDK's records and remote config, its settings and every content file, each kind as often as the others.
    /// Case i is made from its own seeded random numbers, so any case replays alone and threads share nothing.
    /// </summary>
    public static SaveFuzzReport Readers(int cases, int seed, SaveLimits limits, int threads = 1)
    {
        var kinds = FuzzSeeds.All(limits);
        var reports = new SaveFuzzReport[Math.Max(1, threads)];
        // Each worker fills its own report and its own slot in the array, so no locking is needed;
        // merging waits until all workers have returned.
        Parallel.For(0, reports.Length, new ParallelOptions { MaxDegreeOfParallelism = reports.Length }, t =>
        {
            var report = new SaveFuzzReport();
            using var content = new ContentCopy();
            // Workers stride through the case numbers: with 3 threads, worker 1 takes cases 1, 4,
            // 7 and so on. The thread count therefore changes who runs a case, not what it
            // contains.
            for (int i = t; i < cases; i += reports.Length)
            {
                // Seed 1 with case 5 gives 1000008; overflow wraps. The draws that follow (kind,
                // starting file, mutation) must keep their order, or a reported case no longer
                // replays.
                var random = new Random(unchecked((seed * 1_000_003) + i));
                var kind = kinds[random.Next(kinds.Count)];
                int from = random.Next(kind.Seeds.Count);
                var (bytes, what) = new SaveMutator(random).Mutate(kind.Seeds[from]);
                // Encoding after the mutation gives the damaged record a matching checksum, so the
                // damage reaches the parser behind it.
                if (kind.Encode is { } encode)
                {
                    bytes = encode(bytes);
                }

                string name = $"seed {seed} case {i} ({kind.Name} {from}: {what})";
                // Counts go only into the per-kind report, because Merge builds the totals from
                // the kinds and would miss anything added to the worker's report itself.
                var into = report.Kind(kind.Name);
                // The clock starts after mutation and encoding, so the time covers reading and
                // checking alone.
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    Classify(into, name, kind, bytes, limits, content);
                }
                catch (Exception e)
                {
                    into.Failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
                }

                // Counted after the catch, so crashed cases are included in the number of cases.
                into.Cases++;
                Time(into, name, t0);
            }

            reports[t] = report;
        });

        return SaveFuzzReport.Merge(reports);
    }

    /// <summary>
    /// The whole path on real files: each case is written as the save of a fresh data folder and loaded by the
    /// game's saver. A case either loads a sound state or leaves its bytes kept aside beside a new file.
    /// </summary>
    public static SaveFuzzReport Files(int cases, int seed, GameContent content)
    {
        var report = new SaveFuzzReport();
        var limits = SaveLimits.For(content);
        // One generator serves the whole loop, so case i depends on the draws before it and
        // replays only by running from case 0 with the same seed.
        var random = new Random(seed);
        var mutator = new SaveMutator(random);
        var seeds = SaveMutator.SeedFiles(limits);
        // Drops the preferences, which SeedFiles puts last, since these cases are written under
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
                    // The folder is new for each case, so a file with this name can only come from
                    // this load. It is checked before the state, because after a refusal the
                    // loaded data no longer stands for the mutated bytes.
                    bool keptAside = File.Exists(Path.Combine(dir, JsonSaver.FileName + ".1" + JsonSaver.CorruptSuffix));
                    if (keptAside)
                    {
                        // Keeping a damaged file aside must preserve it byte for byte; a
                        // difference is a failure, though the case still counts as kept aside.
                        if (!File.ReadAllBytes(Path.Combine(dir, JsonSaver.FileName + ".1" + JsonSaver.CorruptSuffix)).SequenceEqual(bytes))
                        {
                            report.Failures.Add($"{name}: the file kept aside differs from the damaged one");
                        }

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
                // Removing each folder at once keeps disk use to a single case; the finally block
                // clears what remains if something throws outside the inner try.
                Directory.Delete(dir, true);
            }
        }
        finally
        {
            // With zero cases the root was never created, and deleting a missing directory would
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
        if (d.PlayerResourceValue is < 0 or > SaveFileReader.MaxCounter || d.CurrentPrice1LvlCar < limits.FirstPrice || d.CurrentPrice1LvlCar > SaveFileReader.MaxCounter
            || d.LevelProgressIndex is < 1 or > SaveFileReader.MaxCounter)
        {
            return "currency, price or level counter out of range";
        }

        if (d.SceneNumber < 1 || d.SceneNumber > limits.LevelScenes || d.TutorialStage < 0 || d.TutorialStage > limits.LastTutorialStage)
        {
            return "scene or tutorial stage out of range";
        }

        // The null test has to come before the count, which would otherwise throw on a missing
        // list.
        if (d.CurrentMaxBaseLVL < 0 || d.CurrentMaxBaseLVL > limits.CarLevels || d.SavedBaseOfUnitData is null || d.SavedBaseOfUnitData.Count > limits.BuildCells)
        {
            return "car level or car list out of range";
        }

        var cells = new HashSet<(int, int)>();
        foreach (var c in d.SavedBaseOfUnitData)
        {
            // A default entry, all zeros, is an empty slot. It may repeat, so it must be skipped
            // before the level and duplicate checks, which would reject it.
            if (c == default)
            {
                continue;
            }

            // Here y is the car level, counted from 1, while x and z are the cell, counted from 0.
            // Add returns false for a taken cell, so a second car at x 2, z 1 is rejected even at
            // another level.
            if (c.y < 1 || c.y > limits.CarLevels || c.x < 0 || c.x >= limits.BuildColumns || c.z < 0 || c.z >= limits.BuildRows || !cells.Add((c.x, c.z)))
            {
                return $"car {c} cannot be";
            }
        }

        return null;
    }

    private static void Classify(SaveFuzzReport report, string name, FuzzKind kind, byte[] bytes, SaveLimits limits, ContentCopy content)
    {
        // The game never hands a reader more than its cap: larger files are refused unread.
        if (bytes.Length == 0 || bytes.Length > kind.MaxBytes)
        {
            // Empty input counts as refused too. For encoded kinds the length tested is that of
            // the encoded text, not of the record inside.
            report.KeptAside++;
            return;
        }

        switch (kind.Reader)
        {
            case FuzzSeeds.Save:
                ClassifySave(report, name, bytes, limits);
                return;
            case FuzzSeeds.Prefs:
                // Fresh dictionaries for each case keep entries parsed from one from leaking into
                // the next.
                Count(report, KeyValueStore.TryParse(bytes, new Dictionary<string, int>(), new Dictionary<string, string>(), out _));
                return;
            case FuzzSeeds.Identifier:
                // A null return means the record was accepted. An accepted record that breaks the
                // rules below is listed as a failure and still counted as loaded.
                bool user = ExternalData.TryParse(bytes, out var record) is null;
                if (user && (record is null || string.IsNullOrWhiteSpace(record.m_uuid) || !Enum.IsDefined((ConsentValue)record.m_consentSatus)))
                {
                    report.Failures.Add($"{name}: loaded a user record without an identifier or with an unknown consent");
                }

                Count(report, user);
                return;
            case FuzzSeeds.Statistics:
                bool stats = TambloStatistics.TryParse(bytes, out var counters) is null;
                if (stats && (counters.m_levelCount < 0 || counters.m_interCount < 0 || counters.m_rewardCount < 0))
                {
                    report.Failures.Add($"{name}: loaded a negative counter");
                }

                Count(report, stats);
                return;
            case FuzzSeeds.RemoteConfig:
                // Only JsonException counts as a refusal; other exception types pass through to
                // the catch in Readers and are reported as crashes.
                Count(report, Throws<System.Text.Json.JsonException>(() => LocalRemoteConfig.Parse(bytes)));
                return;
            case FuzzSeeds.Settings:
                // Undecodable bytes throw the same exception type as bad JSON, so they count as
                // refused instead of crashed.
                Count(report, Throws<System.Text.Json.JsonException>(() => TambloSettings.Parse(SmallFile.TryDecodeUtf8(bytes, out var text) ? text : throw new System.Text.Json.JsonException("not UTF-8"))));
                return;
            default:
                Count(report, content.Load(kind.Reader, bytes) is not null);
                return;
        }
    }

    private static void ClassifySave(SaveFuzzReport report, string name, byte[] bytes, SaveLimits limits)
    {
        // An unsound state is tested before corrections, so a save that was corrected but is still
        // out of range counts as a failure, not as clamped.
        var result = SaveFileReader.Read(bytes, limits);
        if (result.Data is not { } data)
        {
            report.KeptAside++;
        }
        else if (Unsound(data, limits) is { } why)
        {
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

    /// <summary>
    /// For readers that only accept or refuse; clamping is tracked for saves alone.
    /// </summary>
    private static void Count(SaveFuzzReport report, bool loaded)
    {
        if (loaded)
        {
            report.Loaded++;
        }
        else
        {
            report.KeptAside++;
        }
    }

    // True when the call returned, false when it threw the exception the game catches; anything else is a crash.
    private static bool Throws<T>(Action call)
        where T : Exception
    {
        try
        {
            call();
            return true;
        }
        catch (T)
        {
            return false;
        }
    }

    private static void Time(SaveFuzzReport report, string name, long t0)
    {
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // The strict comparison keeps the earlier case on a tie.
        if (ms > report.SlowestMilliseconds)
        {
            report.SlowestMilliseconds = ms;
            report.SlowestCase = name;
        }
    }
}
