/*
 * Checks that a log keeps every entry itself while passing entries on to sinks, which may filter
 * by level, be closed early or fail to open without disturbing the log.
 */
using LaneMerge.Engine.Tests.Persistence;

namespace LaneMerge.Engine.Tests.Hosting;

public sealed class LogTests
{
    [Fact]
    public void FileSink_LinesWritten_AppendedWithFrameAndLevelUntilDisposed()
    {
        using var dir = new TempDirectory();
        var path = dir.File("logs/game.log");
        var log = new Log { CurrentFrame = 7 };

        // The inner block closes the sink before the last message, so the file ends with two lines
        // while the log holds three.
        using (var sink = log.AddFileSink(path))
        {
            Assert.True(sink.IsOpen);
            log.Info("--- CreateNewFile");
            log.Error("bad thing");
        }

        log.Info("after close");

        // The number in brackets is the log's CurrentFrame when the line was written.
        Assert.Equal(new[] { "[7] INFO --- CreateNewFile", "[7] ERROR bad thing" }, File.ReadAllLines(path));
        Assert.Equal(3, log.Entries.Count);
    }

    [Fact]
    public void Sink_MinimumLevel_FiltersSinkButLogKeepsEverything()
    {
        var log = new Log();
        var seen = new List<string>();
        // The level is a minimum: Warning lets warnings and errors through and holds back info.
        log.AddSink(e => seen.Add(e.Message), LogLevel.Warning);

        log.Info("i");
        log.Warning("w");
        log.Error("e");

        Assert.Equal(new[] { "w", "e" }, seen);
        Assert.True(log.Contains("i", LogLevel.Info));
        Assert.False(log.Contains("i", LogLevel.Error));
        Assert.Equal(1, log.Count("e"));
    }

    [Fact]
    public void FileSink_PathIsAFolder_NotOpenAndLoggingGoesOn()
    {
        using var dir = new TempDirectory();
        var log = new Log();

        // A folder cannot be opened as a file. The call still returns a sink, which carries the
        // failure in OpenError instead of throwing.
        using var sink = log.AddFileSink(dir.Path);
        log.Info("still fine");

        Assert.False(sink.IsOpen);
        Assert.NotNull(sink.OpenError);
        Assert.True(log.Contains("still fine"));
    }
}
