using System.Globalization;
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Replay;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// --headless --replay FILE: plays a recording without a window, the board checker on, and prints how it went:
/// "replay matched", or "replay diverged at frame N: …" with the first difference.
/// </summary>
public static class ReplayCommand
{
    public const int ExitMatched = 0;
    public const int ExitDiverged = 1;
    public const int ExitRefused = 2;

    public static int Run(string path, string? contentDirectory, TextWriter output, TextWriter errors)
    {
        var recording = ReplayReader.ReadFile(path, out string? error);
        if (recording is null)
        {
            errors.WriteLine($"LaneMerge: replay refused: {error}");
            return ExitRefused;
        }

        var log = new Log();
        log.AddSink(e => errors.WriteLine($"[{e.Frame,6}] {e.Level} {e.Message}"), LogLevel.Error);
        using var playback = ReplayPlayback.Start(recording, contentDirectory, log, checkBoard: true, out error);
        if (playback is null)
        {
            errors.WriteLine($"LaneMerge: replay refused: {error}");
            return ExitRefused;
        }

        var h = recording.Header;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay of a run ({h.Mode}): {recording.Frames} frames, seed {h.Seed}, {(h.Level == 0 ? "from the loading scene" : "level " + h.Level)}, screen {h.ScreenWidth}x{h.ScreenHeight}"));
        try
        {
            output.WriteLine(playback.Finish());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A recording of a game that failed fails here the same way: said in one line like the rest.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay stopped in frame {playback.Frame + 1}: the game failed: {e.GetType().Name}: {e.Message}"));
            return ExitDiverged;
        }

        return playback.Divergence is null && playback.Break is null ? ExitMatched : ExitDiverged;
    }
}
