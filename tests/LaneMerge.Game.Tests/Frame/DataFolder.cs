/*
 * Builds a uniquely named data folder under the system's temp path, so a test can place save
 * files, preferences or pipes in it before the game starts. Launch then runs a GameTestHost on
 * that folder, and disposing deletes it with all it holds.
 */
using System.Diagnostics;
using System.Text;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>A player's data folder laid out before launch: save generations, preferences, whatever else stands there.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanemerge-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Save => File(JsonSaver.FileName);

    public string Previous => Save + JsonSaver.PreviousSuffix;

    public string Prefs => File(KeyValueStore.FileName);

    /// <summary>
    /// Points into the test's build output, not into this data folder.
    /// </summary>
    public static string Golden(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Frame", "Golden", name);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Encoding.UTF8.GetBytes adds no byte order mark, so the file holds exactly the bytes of the
    /// text.
    /// </summary>
    public void Write(string name, string text) => System.IO.File.WriteAllBytes(File(name), Encoding.UTF8.GetBytes(text));

    public void Write(string name, byte[] bytes) => System.IO.File.WriteAllBytes(File(name), bytes);

    public byte[] Read(string name) => System.IO.File.ReadAllBytes(File(name));

    public void MakePipe(string name) => MakePipeAt(File(name));

    /// <summary>
    /// Runs the external mkfifo command, so it needs a system that has it; a path that already
    /// exists gives a non-zero exit code and fails the test.
    /// </summary>
    public static void MakePipeAt(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Names in the folder other than the log, sorted.</summary>
    public string[] Names() =>
        Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    /// <summary>Starts the game on this folder: the loading scene when level is null, as a player launches it.</summary>
    public GameTestHost Launch(int? level = null)
    {
        var game = new GameTestHost(level: level, dataDirectory: Path);
        if (level is null)
        {
            // Waits for a scene past index 0 as well as a registered GameState, with a limit of
            // 600.
            Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene?.BuildIndex > 0 && GameState.Get(game.App) is not null, 600));
        }
        else
        {
            game.Step();
        }

        return game;
    }

    public void Dispose()
    {
        // An IOException leaves the folder behind instead of failing a finished test; other
        // exceptions still surface.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
