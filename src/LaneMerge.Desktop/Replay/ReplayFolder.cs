using System.Globalization;

namespace LaneMerge.Desktop.Replay;

/// <summary>
/// Where the window records every run by default: the data folder's "replays", the last few runs kept within a
/// size cap, the oldest removed first.
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const string Extension = ".lmreplay";

    /// <summary>Runs kept, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>All kept replays together stay within this.</summary>
    public const long CapBytes = 64L * 1024 * 1024;

    /// <summary>Largest single recording; a longer run stops recording there.</summary>
    public const long RunBytes = 16L * 1024 * 1024;

    /// <summary>Makes room for a new run's replay and returns its path.</summary>
    public static string NewRun(string dataDirectory, DateTimeOffset now, Action<string> log)
    {
        string folder = Path.Combine(dataDirectory, FolderName);
        Directory.CreateDirectory(folder);
        Rotate(folder, log);
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, "replay-" + stamp + Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"replay-{stamp}-{n}{Extension}");
        }

        return path;
    }

    /// <summary>Keeps the newest replays that leave room for one more run within the cap, removes the others.</summary>
    public static void Rotate(string folder, Action<string> log)
    {
        var replays = new DirectoryInfo(folder).GetFiles("*" + Extension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        long kept = 0;
        int count = 0;
        foreach (var f in replays)
        {
            if (count < KeptRuns - 1 && kept + f.Length <= CapBytes - RunBytes)
            {
                kept += f.Length;
                count++;
                continue;
            }

            try
            {
                f.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"Old replay {f.Name} cannot be removed: {e.Message}");
            }
        }
    }
}
