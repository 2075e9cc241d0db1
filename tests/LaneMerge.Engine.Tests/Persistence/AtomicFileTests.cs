using System.Text;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Tests.Persistence;

public sealed class AtomicFileTests
{
    [Fact]
    public void WriteAllText_OverExistingFile_ReplacesWholeContentAndLeavesNoTemporary()
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        File.WriteAllText(path, new string('x', 1000));

        AtomicFile.WriteAllText(path, "{\"a\":1}");

        Assert.Equal("{\"a\":1}", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void TryWrite_WriterFailsHalfway_OldFileIntactNoTemporaryErrorLogged()
    {
        using var dir = new TempDirectory();
        var path = dir.File("save.json");
        File.WriteAllText(path, "old content");
        var log = new Log();

        bool ok = AtomicFile.TryWrite(
            path,
            stream =>
            {
                stream.Write(Encoding.UTF8.GetBytes("half of the new"));
                throw new IOException("disk full");
            },
            log);

        Assert.False(ok);
        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("disk full", StringComparison.Ordinal));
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
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Single(log.Entries);
    }
}
