using System.Globalization;
using System.IO.Compression;
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Engine.Replay;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Replay;

namespace LaneMerge.Desktop.Replay;

/// <summary>
/// A problem report: one zip archive in the data folder with this run's replay, the log, the save and the save
/// before it, the preferences and this run's analytics rows, for the player to hand on. Nothing is sent anywhere.
/// </summary>
public sealed class ProblemReport : IProblemReporter
{
    public const string FilePrefix = "problem-report-";

    private readonly Application _app;
    private readonly string? _logPath;
    private readonly Func<ReplayRecorder?> _recorder;

    public ProblemReport(Application app, string? logPath, Func<ReplayRecorder?> recorder)
    {
        _app = app;
        _logPath = logPath;
        _recorder = recorder;
    }

    public string? Write()
    {
        string folder = _app.PersistentDataPath;
        string stamp = _app.WallClock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, FilePrefix + stamp + ".zip");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{FilePrefix}{stamp}-{n}.zip");
        }

        try
        {
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                if (_recorder() is { Path: { } replay } recorder)
                {
                    // Everything played so far goes in; the recording goes on afterwards.
                    recorder.Flush();
                    Add(zip, replay, Path.GetFileName(replay));
                }

                if (_logPath is not null)
                {
                    Add(zip, _logPath, Path.GetFileName(_logPath));
                }

                foreach (string name in new[] { JsonSaver.FileName, JsonSaver.FileName + JsonSaver.PreviousSuffix, KeyValueStore.FileName })
                {
                    Add(zip, Path.Combine(folder, name), name);
                }

                string rows = _app.TryGetService(out AnalyticsRowLog log) ? log.Text() : string.Empty;
                using var entry = zip.CreateEntry("analytics-rows.txt").Open();
                entry.Write(Encoding.UTF8.GetBytes(rows));
            }

            _app.Log.Info($"Problem report saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _app.Log.Error($"Problem report cannot be written to {path}: {e.Message}");
            try
            {
                File.Delete(path);
            }
            catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException)
            {
                // A half-written archive is left; its name says what it was.
            }

            return null;
        }
    }

    // Files still being written (the log, the replay) are read beside their writer.
    private static void Add(ZipArchive zip, string path, string name)
    {
        if (!File.Exists(path))
        {
            return;
        }

        using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var target = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        source.CopyTo(target);
    }
}
