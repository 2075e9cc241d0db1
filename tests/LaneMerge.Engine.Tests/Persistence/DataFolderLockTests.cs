using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Tests.Persistence;

public sealed class DataFolderLockTests
{
    [Fact]
    public void Take_WhileHeld_ReportsItHeldAndTakesItOnceReleased()
    {
        using var dir = new TempDirectory();
        var folder = dir.File("data");

        using (var first = DataFolderLock.Take(folder))
        {
            Assert.Equal((true, false, null), (first.Taken, first.HeldElsewhere, first.Failure));
            using var second = DataFolderLock.Take(folder);
            Assert.Equal((false, true, null), (second.Taken, second.HeldElsewhere, second.Failure));
        }

        using var again = DataFolderLock.Take(folder);
        Assert.True(again.Taken);
    }

    [SkippableFact]
    public void Take_LinkOrFolderInTheLockFilesPlace_LinkReplacedWithoutTouchingItsTargetFolderReported()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need privileges there");
        using var dir = new TempDirectory();
        var target = dir.File("elsewhere");
        File.WriteAllText(target, "the player's own file");
        File.CreateSymbolicLink(dir.File(DataFolderLock.FileName), target);

        using (var taken = DataFolderLock.Take(dir.Path))
        {
            Assert.True(taken.Taken);
            Assert.Null(new FileInfo(dir.File(DataFolderLock.FileName)).LinkTarget);
            Assert.Equal("the player's own file", File.ReadAllText(target));
        }

        File.Delete(dir.File(DataFolderLock.FileName));
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        using var blocked = DataFolderLock.Take(dir.Path);
        Assert.Equal((false, false, "a folder is in the lock file's place"), (blocked.Taken, blocked.HeldElsewhere, blocked.Failure));
    }
}
