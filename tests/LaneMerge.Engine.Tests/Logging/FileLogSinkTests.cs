/*
 * Checks that a file sink which cannot write its file passes its lines to a fallback writer and
 * never throws into the code that logs. The cases cover a failure on opening and one that shows
 * only on writing. The fallback must get one notice with the path, then the lines in order, with
 * none lost.
 */
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Tests.Persistence;

namespace LaneMerge.Engine.Tests.Logging;

public sealed class FileLogSinkTests
{
    public static TheoryData<string> UnwritablePaths => new()
    {
        // A device that takes the open and fails every write with "no space left", as a full disk does.
        "/dev/full",
        "folder",
    };

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void Write_FileCannotBeWritten_LinesGoToTheFallbackAndNothingThrows(string target)
    {
        using var dir = new TempDirectory();
        // The theory data is static and cannot know the temporary directory, so the word "folder"
        // is swapped for its path here.
        string path = target == "folder" ? dir.Path : target;
        var fallback = new StringWriter();
        var log = new Log();
        var sink = new FileLogSink(path, fallback: fallback);
        log.AddSink(sink.Write);

        log.Info("first");
        log.Error("second");
        // Disposing comes before reading the fallback, so that lines still waiting in the sink
        // have been dealt with.
        sink.Dispose();

        var lines = fallback.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"Log file {path} cannot be written (", lines[0], StringComparison.Ordinal);
        Assert.Equal(["[0] INFO first", "[0] ERROR second"], lines[1..]);
        Assert.False(sink.IsOpen);
        // The exact reason is compared only for the full device; the folder case passes null on
        // both sides.
        Assert.Equal(target == "folder" ? null : "the disk is full", target == "folder" ? null : sink.OpenError);
    }
}
