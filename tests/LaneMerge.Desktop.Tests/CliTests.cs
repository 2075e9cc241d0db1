/*
 * Starts the game through DesktopProcess.Run and judges it by what a shell would see: exit code,
 * stdout, stderr and files left in the data folder. A rejected option, a bad content folder or a
 * missing display must give 2 with a message on stderr, and a finished run gives 0. Tests that
 * look at saved files take a new temp folder and delete it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
namespace LaneMerge.Desktop.Tests;

public sealed class CliTests
{
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage:")]
    [InlineData(new[] { "--frobnicate" }, 2, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--level", "two" }, 2, "--level needs a whole number")]
    [InlineData(new[] { "--headless" }, 2, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--levels", "21" }, 2, "--levels: 21: no such level (levels are 1 to 20)")]
    public void Run_Options_ExitWithCodeAndMessage(string[] args, int exitCode, string text)
    {
        var (code, stdout, stderr) = DesktopProcess.Run(args);

        Assert.Equal(exitCode, code);
        // The exit code picks the stream: help belongs on stdout, a refusal on stderr, so text
        // printed to the wrong one fails the case.
        Assert.Contains(text, exitCode == 0 ? stdout : stderr);
    }

    [Fact]
    public void Run_AutoplayGreedyOnLevelOne_WinsEverySeedAndPrintsTheTable()
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "greedy", "--levels", "1", "--seeds", "2"]);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("level  games  won  lost  quit  stuck  timeout  crash  median s  currency  top car  breaks", stdout);
        // The row reads level 1, 2 games, 2 won, then zeros for lost, quit, stuck, timeout and
        // crash; the later columns are left open.
        Assert.Matches(@"(?m)^\s+1\s+2\s+2\s+0\s+0\s+0\s+0\s+0\s", stdout);
        Assert.Contains("[2/2] level 1", stderr);
    }

    [Fact]
    public void Run_HeadlessFrames_ExitsZeroAndSaves()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "120", "--data-dir", dir]);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.True(File.Exists(Path.Combine(dir, "SaveSettings.json")), "the game saves on quit");
            Assert.Contains("update ms: p50", stdout);
            Assert.True(File.Exists(Path.Combine(dir, "lanemerge.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Run_BadContentFolder_ExitsTwoWithTheMessageAndNoStackTrace()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "1", "--content", Path.Combine(dir, "no-such-content"), "--data-dir", dir]);

            Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains(":", stderr);
            // Three spaces and "at " is how .NET prints a stack frame.
            Assert.DoesNotContain("   at ", stdout + stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Run_WindowWithoutDisplay_ExitsTwoWithOneSentence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Null values for both variables keep the display of the machine running the tests out of
        // the child.
        var (code, _, stderr) = DesktopProcess.Run(
            ["--frames", "1", "--data-dir", Path.GetTempPath()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, code);
        Assert.Contains("No display found", stderr);
    }
}
