using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The anonymous user record and its file "identifier.uid" in the data directory, loaded on first use.
/// First launch is the launch that finds no file. An unreadable file is rebuilt, never trusted.
/// </summary>
public sealed class ExternalData
{
    public const string FileName = "identifier.uid";
    public const string CorruptEventName = "data_corrupt_user";
    public const string AlreadyExistsText = "UserDataFile Alredy Exist!";

    private readonly Application _app;
    private readonly TambloLogger _logger;
    private readonly TambloEventQueue _queue;
    private AnonymusUserData? _user;

    public ExternalData(Application app, TambloLogger logger, TambloEventQueue queue)
    {
        _app = app;
        _logger = logger;
        _queue = queue;
    }

    public string FilePath => Path.Combine(_app.PersistentDataPath, FileName);

    public bool IsFirstLaunch { get; private set; }

    public AnonymusUserData User => _user ??= Load();

    public void SaveAnonUserData()
    {
        var stored = new StoredUserData { uuid = User.m_uuid, consentStatus = User.m_consentSatus };
        try
        {
            AtomicFile.WriteAllText(FilePath, UidFileFormat.Encode(JsonSerializer.Serialize(stored, TambloJsonContext.Default.StoredUserData)));
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            // The record stays in memory for this run; the next launch starts afresh.
            _logger.LogMessage($"====[Failed to write {FileName}: {e.Message}]====", TambloLogLevel.Suppress, TambloLogType.Error);
        }
    }

    /// <summary>A record with the caller's identifier, unless a stored one exists (which then wins).</summary>
    public AnonymusUserData CreateUserDataWithCustomID(string uuid)
    {
        if (File.Exists(FilePath) || Directory.Exists(FilePath))
        {
            _logger.LogMessage(AlreadyExistsText, TambloLogLevel.Suppress);
            return User;
        }

        IsFirstLaunch = true;
        _user = new AnonymusUserData(uuid, (int)ConsentValue.none);
        return _user;
    }

    private AnonymusUserData Load()
    {
        var file = SmallFile.Read(FilePath, UidFileFormat.MaxBytes);
        if (file.Status == SmallFileStatus.Missing)
        {
            IsFirstLaunch = true;
            return FromOlderSettings();
        }

        AnonymusUserData? user = null;
        string? failure = file.Bytes is { } bytes ? TryParse(bytes, out user) : UidFileFormat.ParseFailedText;
        if (failure is null)
        {
            return user!;
        }

        // Kept for a look later; the rebuilt record takes its place at the next save.
        var keep = AsideFile.Move(FilePath, UidFileFormat.CorruptSuffix, out var moveError);
        _app.Log.Error(keep is not null
            ? $"{FileName} could not be read ({file.Reason ?? "damaged record"}); kept as {Path.GetFileName(keep)}, rebuilt"
            : $"{FileName} could not be read ({file.Reason ?? "damaged record"}) nor kept aside ({moveError}); rebuilt");
        _logger.LogMessage(failure, TambloLogLevel.Suppress, TambloLogType.Error);
        _queue.ScheduleEvent(new TambloAnalicsEvent(CorruptEventName));
        IsFirstLaunch = true;
        return FromOlderSettings();
    }

    /// <summary>The record held by a file's bytes; null when read, else the error line to log.</summary>
    public static string? TryParse(byte[] bytes, out AnonymusUserData? user)
    {
        user = null;
        StoredUserData? stored;
        try
        {
            if (!SmallFile.TryDecodeUtf8(bytes, out var text))
            {
                return UidFileFormat.ParseFailedText;
            }

            var json = UidFileFormat.Decode(text, out var failure);
            if (json is null)
            {
                return failure;
            }

            stored = JsonSerializer.Deserialize(json, TambloJsonContext.Default.StoredUserData);
        }
        catch (JsonException)
        {
            return UidFileFormat.ParseFailedText;
        }

        if (stored is null || string.IsNullOrWhiteSpace(stored.uuid) || !Enum.IsDefined((ConsentValue)stored.consentStatus))
        {
            return UidFileFormat.CorruptedText;
        }

        user = new AnonymusUserData(stored.uuid, stored.consentStatus);
        return null;
    }

    /// <summary>The identifier and status an older build kept in the key-value store, else a new identifier.</summary>
    private AnonymusUserData FromOlderSettings()
    {
        var prefs = _app.Prefs;
        string uuid = prefs.GetString("UUID");
        int status = prefs.GetInt("cStatus");
        if (string.IsNullOrEmpty(uuid))
        {
            // Not the game's seeded random numbers: every installation needs its own identifier (a replay hands back the recorded one).
            return new AnonymusUserData(_app.NewIdentifier().ToString(), (int)ConsentValue.none);
        }

        return new AnonymusUserData(uuid, Enum.IsDefined((ConsentValue)status) ? status : (int)ConsentValue.none);
    }
}
