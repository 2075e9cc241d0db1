using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Frame;

/// <summary>
/// Keeps <see cref="SavedData"/> as one line of JSON in "SaveSettings.json" in the data directory, with the
/// last good save before it kept as "SaveSettings.json.bak". Loading takes the newest generation that reads;
/// an unreadable one is kept aside as a numbered ".corrupt" file. Nothing here throws: a save that cannot be
/// written is logged, shown to the player once and tried again at the next save point.
/// </summary>
public sealed class JsonSaver : ISaver
{
    public const string FileName = "SaveSettings.json";
    public const string VersionKey = "SaveDataVersion";
    public const string PreviousSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";
    public const string ReplacedSuffix = ".replaced";

    private readonly Application _app;

    public JsonSaver(Application app) => _app = app;

    public string GetPath() => Path.Combine(_app.PersistentDataPath, FileName);

    public string GetPreviousPath() => GetPath() + PreviousSuffix;

    public SavedData Load(bool renew)
    {
        if (renew)
        {
            return CreateNewFile();
        }

        // Progress the disk refused is newer than anything on it.
        if (_app.GetService<GameStateHolder>().Unsaved is { } unsaved)
        {
            _app.Log.Info("--- Load: progress kept in memory, the save file could not be written");
            return unsaved.Clone();
        }

        return LoadFromFile();
    }

    /// <summary>Writes the record; false when it could not be written (the old files are then untouched).</summary>
    public bool Save(SavedData data)
    {
        var path = GetPath();
        var holder = _app.GetService<GameStateHolder>();
        try
        {
            AtomicFile.Write(path, stream => JsonSerializer.Serialize(stream, data, SaveJsonContext.Default.SavedData), GetPreviousPath(), _app.Log);
        }
        catch (Exception e) when (IoFailure.IsWriteFailure(e))
        {
            // The file is now older than the player's progress: the next scene must not start from it.
            holder.Unsaved = data.Clone();
            string reason = Directory.Exists(path) ? "a folder is in the save file's place" : IoFailure.Describe(e);
            _app.Log.Error($"{SaveNotices.CannotSavePrefix}{reason} ({path})");
            _app.GetService<SaveNotices>().Post(SaveNotices.CannotSavePrefix + reason);
            return false;
        }

        holder.Unsaved = null;

        // The save is what counts; the version key only tells a later build which format it finds.
        if (GetVersion() != SavedData.Version)
        {
            SetVersion(SavedData.Version);
        }

        return true;
    }

    void ISaver.Save(SavedData data) => Save(data);

    /// <summary>
    /// Reads the newest generation that holds a whole save. A whole save is current whatever the preferences
    /// say, so damaged preferences never cost the player their progress. With no readable generation the
    /// player starts from a new file.
    /// </summary>
    public SavedData LoadFromFile()
    {
        _app.Log.Info("--- LoadFromFile");
        var limits = SaveLimits.For(_app);
        if (TryLoad(GetPath(), limits) is { } current)
        {
            return current;
        }

        var previousPath = GetPreviousPath();
        if (TryLoad(previousPath, limits) is { } previous)
        {
            _app.Log.Warning($"{SaveNotices.RestoredFromPrevious} ({previousPath})");
            _app.GetService<SaveNotices>().Post(SaveNotices.RestoredFromPrevious);
            return previous;
        }

        return CreateNewFile();
    }

    /// <summary>Starts the player afresh. A file still standing where the new one goes is kept aside first.</summary>
    public SavedData CreateNewFile()
    {
        _app.Log.Info("--- CreateNewFile");
        var path = GetPath();
        if (File.Exists(path))
        {
            var keep = AsideFile.Move(path, ReplacedSuffix, out var error);
            if (keep is not null)
            {
                _app.Log.Warning($"Save file {path} replaced by a new one; the old one is kept as {keep}");
            }
            else
            {
                // Without a copy the old file is not replaced: better no new file than a lost one.
                _app.Log.Error($"Save file {path} cannot be kept aside ({error}); it is left as it is");
                return new SavedData();
            }
        }

        var data = new SavedData();
        Save(data);
        return data;
    }

    public int GetVersion() => _app.Prefs.GetInt(VersionKey, 0);

    public void SetVersion(int version) => _app.Prefs.SetInt(VersionKey, version);

    /// <summary>The file's exact text for a record: no whitespace, keys in field order.</summary>
    public static string Serialize(SavedData data) => JsonSerializer.Serialize(data, SaveJsonContext.Default.SavedData);

    /// <summary>The generation at the path, checked against the content; a damaged one is kept aside.</summary>
    private SavedData? TryLoad(string path, SaveLimits limits)
    {
        var file = SmallFile.Read(path);
        if (file.Status == SmallFileStatus.Missing)
        {
            return null;
        }

        string reason;
        if (file.Bytes is { } bytes)
        {
            var result = SaveFileReader.Read(bytes, limits);
            if (result.Data is { } data)
            {
                foreach (var line in result.Corrections)
                {
                    _app.Log.Warning($"Save file {Path.GetFileName(path)}: {line}");
                }

                return data;
            }

            reason = result.Damage!;
        }
        else
        {
            reason = file.Reason!;
        }

        KeepAside(path, reason);
        return null;
    }

    private void KeepAside(string path, string reason)
    {
        // A folder is the player's own: it is reported, never moved.
        if (Directory.Exists(path))
        {
            _app.Log.Error($"Save file {path} could not be read ({reason})");
            return;
        }

        var keep = AsideFile.Move(path, CorruptSuffix, out var error);
        _app.Log.Error(keep is not null
            ? $"Save file {path} could not be read ({reason}); kept as {keep}"
            : $"Save file {path} could not be read ({reason}) nor kept aside ({error})");
    }
}
