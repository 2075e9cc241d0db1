using System.Text.Json;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Persistence;

/// <summary>Persistent integers and strings, kept in one JSON file in the data directory.</summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string _path;
    private readonly Log _log;
    private readonly JsonSerializerOptions _json = new() { WriteIndented = true };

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
        var doc = new StoreFile { Ints = new(_ints), Strings = new(_strings) };
        return AtomicFile.TryWriteAllText(_path, JsonSerializer.Serialize(doc, _json), _log);
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            var doc = JsonSerializer.Deserialize<StoreFile>(File.ReadAllText(_path));
            foreach (var kv in doc?.Ints ?? new())
            {
                _ints[kv.Key] = kv.Value;
            }

            foreach (var kv in doc?.Strings ?? new())
            {
                if (kv.Value is not null)
                {
                    _strings[kv.Key] = kv.Value;
                }
            }
        }
        catch (JsonException e)
        {
            // Keep the unreadable file for the player and start from empty preferences; moving it aside
            // means the next launch does not report it again.
            _ints.Clear();
            _strings.Clear();
            var keep = _path + ".corrupt";
            try
            {
                File.Move(_path, keep, true);
                _log.Error($"Preferences file {_path} could not be read ({e.Message}); kept as {keep}");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences file {_path} could not be read ({e.Message}) nor kept aside ({moveError.Message})");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file {_path} could not be read ({e.Message})");
        }
    }

    private sealed class StoreFile
    {
        public Dictionary<string, int> Ints { get; set; } = new();

        public Dictionary<string, string> Strings { get; set; } = new();
    }
}
