using System.Globalization;
using LaneMerge.Engine.Replay;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Desktop.Replay;

/// <summary>
/// Records autoplay games as they play, into memory (a few bytes a frame), so a game that breaks a rule or gets
/// stuck leaves its replay without being played again; the others are dropped.
/// </summary>
public sealed class AutoplayReplays
{
    public const string FolderName = "autoplay-replays";

    private readonly Func<byte[]> _bytes;

    private AutoplayReplays(Func<byte[]> bytes) => _bytes = bytes;

    /// <summary>The game, recorded from its first frame; <paramref name="replays"/> gives its bytes once it has ended.</summary>
    public static AutoplayGame Recorded(AutoplayGame game, out AutoplayReplays replays)
    {
        var stream = new MemoryStream();
        replays = new AutoplayReplays(stream.ToArray);
        var before = game.BeforeFirstFrame;
        return game with
        {
            BeforeFirstFrame = app =>
            {
                before?.Invoke(app);

                // The preferences the runner set for the level go to their file first, so the replay starts with them.
                app.Prefs.Save();
                var header = GameReplay.Header(app, game.ContentDirectory, game.Level, sdk: game.ReportsDirectory is not null, interactive: false, ReplayPlayback.AutoplayMode + game.Policy);
                GameReplay.Attach(app, ReplayRecorder.Start(app, stream, header));
            },
        };
    }

    /// <summary>Where a game's replay is kept: the folder given, else the current folder's autoplay-replays.</summary>
    public static string FileFor(string? folder, AutoplayResult r) =>
        Path.GetFullPath(Path.Combine(folder ?? FolderName, string.Create(CultureInfo.InvariantCulture, $"autoplay-{r.Policy}-level{r.Level}-seed{r.Seed}{ReplayFolder.Extension}")));

    /// <summary>The command line that plays a kept replay.</summary>
    public static string Command(string path, string? contentDirectory) =>
        $"dotnet run --project src/LaneMerge.Desktop -c Release -- --headless --replay {path}{(contentDirectory is null ? string.Empty : " --content " + contentDirectory)}";

    /// <summary>Writes the recorded game to <paramref name="path"/>; the reason when it cannot.</summary>
    public string? Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, _bytes());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The recorded bytes (the game must have ended).</summary>
    public byte[] Bytes() => _bytes();
}
