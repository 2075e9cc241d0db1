using System.Text.Json;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Persistence;

/// <summary>Persistent integers and strings, kept in one JSON file in the data directory.</summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string _path;
    private readonly Log _log;

    public KeyValueStore(string directory, Log log)
    {
        _path = Path.Combine(directory, FileName);
        _log = log;
        Load();
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Writes every key to the file at once; a failed write is logged and the old file stays.</summary>
    public bool Save()
    {
        var doc = new StoreFile { Ints = new(_ints), Strings = new(_strings!) };
        return AtomicFile.TryWriteAllText(_path, JsonSerializer.Serialize(doc, PersistenceJsonContext.Default.StoreFile), _log);
    }

    /// <summary>Reads the preferences text; false (and the reason) when it is not a preferences file.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, out string reason)
    {
        reason = string.Empty;
        if (!SmallFile.TryDecodeUtf8(bytes, out var text))
        {
            reason = "it is not valid UTF-8 text";
            return false;
        }

        StoreFile? doc;
        try
        {
            doc = JsonSerializer.Deserialize(text, PersistenceJsonContext.Default.StoreFile);
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }

        if (doc is null)
        {
            reason = "it holds no preferences record";
            return false;
        }

        foreach (var kv in doc.Ints ?? new())
        {
            ints[kv.Key] = kv.Value;
        }

        foreach (var kv in doc.Strings ?? new())
        {
            if (kv.Value is not null)
            {
                strings[kv.Key] = kv.Value;
            }
        }

        return true;
    }

    private void Load()
    {
        var read = SmallFile.Read(_path);
        if (read.Status == SmallFileStatus.Missing)
        {
            return;
        }

        string reason = read.Reason ?? string.Empty;
        if (read.Bytes is { } bytes && TryParse(bytes, _ints, _strings, out reason))
        {
            return;
        }

        // Nothing the game keeps here is worth more than the save beside it: start from empty preferences,
        // and keep the unreadable file for the player, so the next launch does not report it again.
        _ints.Clear();
        _strings.Clear();
        var keep = AsideFile.Move(_path, CorruptSuffix, out var moveError);
        _log.Error(keep is not null
            ? $"Preferences file {_path} could not be read ({reason}); kept as {keep}, starting from defaults"
            : $"Preferences file {_path} could not be read ({reason}) nor kept aside ({moveError}); starting from defaults");
    }
}
