using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Replay;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Replay;

/// <summary>What this game puts into a replay: which files it starts from, how it ends, what it checks on the way.</summary>
public static class GameReplay
{
    public const string SaveEntry = "save";
    public const string AnalyticsEntry = "analytics";
    public const string BoardEntry = "board";

    /// <summary>The data folder's files a game reads as it starts.</summary>
    public static readonly string[] StartFileNames =
    [
        JsonSaver.FileName,
        JsonSaver.FileName + JsonSaver.PreviousSuffix,
        KeyValueStore.FileName,
        LocalRemoteConfig.FileName,
        ExternalData.FileName,
        TambloStatistics.FileName,
    ];

    /// <summary>This build of the game; a replay recorded by another build is refused.</summary>
    public static string GameVersion { get; } =
        typeof(GameBoot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>SHA-256 of the content folder's files, names and bytes, in name order; empty when it cannot be read.</summary>
    public static byte[] ContentHash(string? contentDirectory)
    {
        string dir = contentDirectory ?? ContentLoader.DefaultDirectory;
        try
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (string file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));

                // A pipe or a huge file is never read whole (the content loader refuses it anyway).
                if (new FileInfo(file).Length > ContentLoader.MaxFileBytes || SmallFile.Look(file).Status != SmallFileStatus.Read)
                {
                    continue;
                }

                sha.AppendData(File.ReadAllBytes(file));
            }

            return sha.GetHashAndReset();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The header of a run about to start in <paramref name="app"/> (the files are read from its data folder now).</summary>
    public static ReplayHeader Header(Application app, string? contentDirectory, int? level, bool sdk, bool interactive, string mode) =>
        new(GameVersion, ContentHash(contentDirectory), app.Seed, level ?? 0, sdk, interactive, app.Screen.Width, app.Screen.Height, 0, mode,
            ReplayRecorder.ReadStartFiles(app.PersistentDataPath, StartFileNames));

    /// <summary>Starts recording into <paramref name="path"/> with this game's checkpoints and end.</summary>
    public static ReplayRecorder Record(Application app, string path, ReplayHeader header, long maxBytes = ReplayFormat.MaxFileBytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var recorder = ReplayRecorder.StartFile(app, path, header, maxBytes);
        Attach(app, recorder);
        return recorder;
    }

    /// <summary>Gives a recorder this game's checkpoints and end.</summary>
    public static void Attach(Application app, ReplayRecorder recorder)
    {
        var digest = new BoardDigest();
        recorder.SetCheckpoint(values => digest.Checkpoint(app, values));
        recorder.SetEnding(() => Ending(app));
    }

    /// <summary>The state a run ends with: its save file, this run's analytics rows and the board.</summary>
    public static IReadOnlyList<ReplayEndEntry> Ending(Application app)
    {
        byte[] save = [];
        try
        {
            string path = Path.Combine(app.PersistentDataPath, JsonSaver.FileName);
            // Only a regular file is read: a pipe left in the save's place would hold the quit.
            if (SmallFile.Look(path).Status == SmallFileStatus.Read)
            {
                save = File.ReadAllBytes(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            save = Encoding.UTF8.GetBytes("(unreadable: " + e.Message + ")");
        }

        string rows = app.TryGetService(out AnalyticsRowLog log) ? log.Text() : string.Empty;
        return
        [
            new ReplayEndEntry(SaveEntry, save),
            new ReplayEndEntry(AnalyticsEntry, Encoding.UTF8.GetBytes(rows)),
            new ReplayEndEntry(BoardEntry, Encoding.UTF8.GetBytes(BoardDigest.Describe(app))),
        ];
    }
}
