using System.Text;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Tests.Persistence;

public sealed class AtomicFileTests
{
    [Fact]
    public void WriteAllText_OverExistingFile_ReplacesWholeContentAndLeavesNoTemporary()
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        // The old content is much longer than the new, so overwriting in place without truncating
        // would leave a tail of x's.
        File.WriteAllText(path, new string('x', 1000));

        AtomicFile.WriteAllText(path, "{\"a\":1}");

        Assert.Equal("{\"a\":1}", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [Theory]
    [InlineData("disk full", "disk full")]
    [InlineData("size limit", "the file size limit is reached")]
    public void TryWrite_WriterFailsHalfway_OldFileIntactNoTemporaryErrorLogged(string failure, string reason)
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        File.WriteAllText(path, "old content");
        var log = new Log();

        bool ok = AtomicFile.TryWrite(
            path,
            stream =>
            {
                // Some bytes are written before the failure, so a half-filled temporary exists and
                // has to be removed.
                stream.Write(Encoding.UTF8.GetBytes("half of the new"));

                // Past a file-size limit .NET reports the write as an argument out of range, not an I/O error.
                throw failure == "disk full" ? new IOException("disk full") : new ArgumentOutOfRangeException("value");
            },
            log);

        Assert.False(ok);
        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
        // An I/O error is logged with its own message, while the out-of-range exception is
        // translated into a reason that a reader can understand.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == $"Could not write {path}: {reason}");
    }

    [Fact]
    public void TryWriteAllText_TargetIsAFolder_ReportsFailure()
    {
        using var dir = new TempDirectory();
        var path = dir.File("taken");
        Directory.CreateDirectory(path);
        var log = new Log();

        Assert.False(AtomicFile.TryWriteAllText(path, "data", log));
        Assert.True(Directory.Exists(path));
        // GetFiles does not list folders, so empty means that no temporary file stayed beside the
        // target.
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Write_WithPreviousGeneration_OldFileBecomesItAndAFailedWriteTouchesNeither()
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        var previous = path + ".bak";

        AtomicFile.Write(path, s => s.Write("first"u8), previous);
        AtomicFile.Write(path, s => s.Write("second"u8), previous);
        // The first write has no old file to keep, and the second turns "first" into the previous
        // generation. The third fails in its writer, before either file is moved, so the pair
        // stays "second" and "first".
        Assert.Throws<IOException>(() => AtomicFile.Write(path, _ => throw new IOException("disk full"), previous));

        Assert.Equal(("second", "first"), (File.ReadAllText(path), File.ReadAllText(previous)));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void RemoveLeftovers_InterruptedWrites_RemovesOnlyTheirTemporaryFiles()
    {
        using var dir = new TempDirectory();
        // A leftover's name is a dot, the target's name, a dot, 32 lowercase hex digits and
        // ".tmp".
        string[] leftovers = [".SaveSettings.json.0123456789abcdef0123456789abcdef.tmp", ".prefs.json.fedcba9876543210fedcba9876543210.tmp"];
        // Near misses that must survive: the real file, names without the hex part, and one with
        // uppercase digits. A looser match would delete files that belong to someone else.
        string[] kept = ["SaveSettings.json", "notes.tmp", ".notes.tmp", ".x.0123456789ABCDEF0123456789ABCDEF.tmp"];
        foreach (var name in leftovers.Concat(kept))
        {
            File.WriteAllText(dir.File(name), "x");
        }

        var log = new Log();
        int removed = AtomicFile.RemoveLeftovers(dir.Path, log);

        Assert.Equal(2, removed);
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(dir.Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Entries.Count(e => e.Message.EndsWith("left by an interrupted write", StringComparison.Ordinal)));
    }

    [Fact]
    public void Application_Start_RemovesTemporaryFilesOfKilledWritesBeforeReadingAnything()
    {
        using var dir = new TempDirectory();
        // The "N" format gives 32 lowercase hex digits without dashes, the form that the sweep
        // recognises.
        var leftover = dir.File("." + KeyValueStore.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(leftover, "{\"Ints\":{\"SaveDataVersion\":");

        // Constructing the application is enough to trigger the sweep; no frame is stepped.
        var app = new Application(dir.Path);

        Assert.False(File.Exists(leftover));
        Assert.True(app.Log.Contains($"Removed {System.IO.Path.GetFileName(leftover)}, left by an interrupted write"));
    }

    [Fact]
    public void Write_FoldersInThePreviousGenerationsPlace_EachMovedAsideUnderTheNextNumberAndTheSaveGoesOn()
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        var previous = path + ".bak";
        var log = new Log();
        File.WriteAllText(path, "first");
        Directory.CreateDirectory(previous);
        File.WriteAllText(Path.Combine(previous, "kept.txt"), "the player's");
        Directory.CreateDirectory(previous + ".1.aside");

        AtomicFile.Write(path, s => s.Write("second"u8), previous, log);

        Assert.Equal(("second", "first"), (File.ReadAllText(path), File.ReadAllText(previous)));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(previous + ".2.aside", "kept.txt")));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("save.json.bak.2.aside", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void CreateFresh_LinkOrPipeInThePlace_ReplacedNeverWrittenThroughOrWaitedOn()
    {
        Skip.If(OperatingSystem.IsWindows(), "links and named pipes");
        using var dir = new TempDirectory();
        var target = dir.File("elsewhere");
        File.WriteAllText(target, "the player's own file");
        var linked = dir.File("linked.log");
        File.CreateSymbolicLink(linked, target);
        var piped = dir.File("piped.log");
        SmallFileTests.MakePipe(piped);

        foreach (var path in new[] { linked, piped })
        {
            using (var stream = AtomicFile.CreateFresh(path))
            {
                stream.Write("line"u8);
            }

            Assert.Equal(("line", null), (File.ReadAllText(path), new FileInfo(path).LinkTarget));
        }

        Assert.Equal("the player's own file", File.ReadAllText(target));
    }
}
