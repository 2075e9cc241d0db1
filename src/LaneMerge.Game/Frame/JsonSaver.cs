using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Frame;

/// <summary>
/// Keeps <see cref="SavedData"/> as one line of JSON in "SaveSettings.json" in the data directory, with the
/// format version under "SaveDataVersion" in the preferences. Writes are atomic, so a crash mid-save leaves
/// the previous file intact.
/// </summary>
public sealed class JsonSaver : ISaver
{
    public const string FileName = "SaveSettings.json";
    public const string VersionKey = "SaveDataVersion";
    public const string CorruptSuffix = ".corrupt";

    private readonly Application _app;

    public JsonSaver(Application app) => _app = app;

    public string GetPath() => Path.Combine(_app.PersistentDataPath, FileName);

    public SavedData Load(bool renew)
    {
        int version = GetVersion();
        if (!renew && version == SavedData.Version && File.Exists(GetPath()))
        {
            return LoadFromFile();
        }

        return CreateNewFile();
    }

    public void Save(SavedData data)
    {
        AtomicFile.WriteAllText(GetPath(), Serialize(data));
        SetVersion(SavedData.Version);
    }

    /// <summary>
    /// Reads the file. One that cannot be read is kept beside it for the player and replaced by a new file,
    /// rather than stopping the game at every launch.
    /// </summary>
    public SavedData LoadFromFile()
    {
        _app.Log.Info("--- LoadFromFile");
        var path = GetPath();
        string? reason;
        try
        {
            var data = JsonSerializer.Deserialize<SavedData>(File.ReadAllText(path), Options());
            if (data is not null)
            {
                data.SavedBaseOfUnitData ??= new List<Vector3Int>();
                return data;
            }

            reason = "it holds no save record";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
        }

        KeepCorruptFile(path, reason);
        return CreateNewFile();
    }

    public SavedData CreateNewFile()
    {
        _app.Log.Info("--- CreateNewFile");
        var data = new SavedData();
        Save(data);
        return data;
    }

    public int GetVersion() => _app.Prefs.GetInt(VersionKey, 0);

    public void SetVersion(int version) => _app.Prefs.SetInt(VersionKey, version);

    /// <summary>The file's exact text for a record: no whitespace, keys in field order.</summary>
    public static string Serialize(SavedData data) => JsonSerializer.Serialize(data, Options());

    private void KeepCorruptFile(string path, string reason)
    {
        var keep = path + CorruptSuffix;
        try
        {
            File.Copy(path, keep, true);
            _app.Log.Error($"Save file {path} could not be read ({reason}); kept as {keep}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _app.Log.Error($"Save file {path} could not be read ({reason}) nor kept aside ({e.Message})");
        }
    }

    private static JsonSerializerOptions Options() => new() { IncludeFields = true };
}
