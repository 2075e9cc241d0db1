/*
 * Keeps the usage counters in memory and mirrors them to a small encoded JSON file. The first
 * access to Data loads the file; callers change the counters through the returned reference and
 * then call Save, since nothing is written on its own. When the file is missing or cannot be used,
 * the counters are rebuilt from the preferences and saved at once. A damaged file is also moved
 * aside, logged and reported as an event before that.
 */
using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The anonymous statistics record and its file "statsInfo.uid" in the data directory. Loaded on first use;
/// an unreadable file is rebuilt instead of stopping the game.
/// </summary>
public sealed class TambloStatistics
{
    public const string FileName = "statsInfo.uid";
    public const string CorruptEventName = "data_corrupt_stats";
    public const string ParseFailedText = UidFileFormat.ParseFailedText;
    public const string CorruptedText = UidFileFormat.CorruptedText;

    private readonly Application _app;
    private readonly TambloLogger _logger;
    private readonly TambloEventQueue _queue;
    private AnonStatisticsData _data;
    private bool _loaded;

    public TambloStatistics(Application app, TambloLogger logger, TambloEventQueue queue)
    {
        _app = app;
        _logger = logger;
        _queue = queue;
    }

    public string FilePath => Path.Combine(_app.PersistentDataPath, FileName);

    public ref AnonStatisticsData Data
    {
        get
        {
            if (!_loaded)
            {
                // Set before loading because Load can reach Rebuild and Save, and Save reads Data
                // again. With the flag still false that would load once more, without end.
                _loaded = true;
                Load();
            }

            return ref _data;
        }
    }

    public void Save()
    {
        var d = Data;
        var stored = new StoredStatistics { levelCount = d.m_levelCount, interCount = d.m_interCount, rewardCount = d.m_rewardCount };
        var json = JsonSerializer.Serialize(stored, TambloJsonContext.Default.StoredStatistics);
        try
        {
            AtomicFile.WriteAllText(FilePath, UidFileFormat.Encode(json));
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            // The counters stay in memory; the next save tries again.
            _logger.LogMessage($"====[Failed to write {FileName}: {e.Message}]====", TambloLogLevel.Suppress, TambloLogType.Error);
        }
    }

    private void Load()
    {
        var file = SmallFile.Read(FilePath, UidFileFormat.MaxBytes);
        // A missing file is the normal case on a first launch, so it is rebuilt without an error
        // line or a corruption event.
        if (file.Status == SmallFileStatus.Missing)
        {
            Rebuild();
            return;
        }

        AnonStatisticsData data = default;
        // No bytes means the file exists but could not be read within the rules of SmallFile,
        // which is treated like a record that fails to parse.
        string? failure = file.Bytes is { } bytes ? TryParse(bytes, out data) : ParseFailedText;
        if (failure is null)
        {
            _data = data;
            return;
        }

        // Kept for a look later; the rebuilt record takes its place below.
        var keep = AsideFile.Move(FilePath, UidFileFormat.CorruptSuffix, out var moveError);
        _app.Log.Error(keep is not null
            ? $"{FileName} could not be read ({file.Reason ?? "damaged record"}); kept as {Path.GetFileName(keep)}, rebuilt"
            : $"{FileName} could not be read ({file.Reason ?? "damaged record"}) nor kept aside ({moveError}); rebuilt");
        _logger.LogMessage(failure, TambloLogLevel.Suppress, TambloLogType.Error);
        _queue.ScheduleEvent(new TambloAnalicsEvent(CorruptEventName));
        Rebuild();
    }

    /// <summary>The counters held by a file's bytes; null when read, else the error line to log.</summary>
    public static string? TryParse(byte[] bytes, out AnonStatisticsData data)
    {
        // Set up front so that each failing path hands back zero counters along with its error
        // text.
        data = default;
        StoredStatistics? stored;
        try
        {
            if (!SmallFile.TryDecodeUtf8(bytes, out var text))
            {
                return ParseFailedText;
            }

            var json = UidFileFormat.Decode(text, out var failure);
            if (json is null)
            {
                return failure;
            }

            stored = JsonSerializer.Deserialize(json, TambloJsonContext.Default.StoredStatistics);
        }
        catch (JsonException)
        {
            return ParseFailedText;
        }

        // The JSON text "null" deserializes to a null object, and a negative number parses well
        // but is no possible count. A counter absent from the JSON stays 0 and is accepted, while
        // an unknown property makes the deserializer throw and ends in the catch above.
        if (stored is null || stored.levelCount < 0 || stored.interCount < 0 || stored.rewardCount < 0)
        {
            return CorruptedText;
        }

        data = new AnonStatisticsData { m_levelCount = stored.levelCount, m_interCount = stored.interCount, m_rewardCount = stored.rewardCount };
        return null;
    }

    /// <summary>Starts from the older key-value counters where present, and writes the file at once.</summary>
    private void Rebuild()
    {
        var prefs = _app.Prefs;
        // The field is assigned before Save, which writes whatever the field holds. If that write
        // fails, the rebuilt counters still serve this run.
        _data = new AnonStatisticsData
        {
            m_levelCount = prefs.GetInt("levelCount"),
            m_interCount = prefs.GetInt("interCount"),
            m_rewardCount = prefs.GetInt("rewardCount"),
        };
        Save();
    }
}
