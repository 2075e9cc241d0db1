/*
 * Checks the per-level play report from recorded events to printed table, and the opener that
 * hands web links to the system. The report is driven in two ways: in process through string
 * writers, where a test can set the clock, and as a real run of the game with command-line
 * arguments, where the exit code and both output streams count. Each report test works in a
 * temporary folder of its own and deletes it in a finally block, so whatever holds the database
 * open must be closed before that point. The link tests need no folder.
 */
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Tests;

public sealed class AnalyticsReportCommandTests
{
    [Fact]
    public void Run_DatabaseOfPlayedLevels_PrintsStartsOutcomesAndMedianTimePerLevel()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            long now = 1_700_000_000;
            using (var host = new HeadlessHost(dir))
            {
                var app = host.Application;
                // The lambda captures the variable, not its value: adding a run's seconds to it
                // between the start and finish events moves the clock, so every duration is exact
                // and the test doesn't wait.
                app.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(now);
                var sdk = TambloIntegration.For(app);
                sdk.Queue.InitSequenceComplete = () => true;
                (string Level, LevelFinishedResult Result, int Seconds)[] runs = [("1", LevelFinishedResult.win, 30), ("1", LevelFinishedResult.lose, 10), ("2", LevelFinishedResult.win, 50), ("10", LevelFinishedResult.lose, 7)];
                foreach (var (level, result, seconds) in runs)
                {
                    sdk.RaiseLevelStartEvent(level, false, "", "");
                    now += seconds;
                    sdk.RaiseLevelFinishedEvent(level, result, result == LevelFinishedResult.win ? "Win" : "Lose", "", "Level" + level);
                }

                ((SqliteAnalyticsService)sdk.Analytics).Dispose();
            }

            var output = new StringWriter();
            int code = AnalyticsReportCommand.Run(dir, output, new StringWriter());

            Assert.Equal(0, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The two runs of level 1 took 30 s and 10 s, so their median is 20 s. Level 10 comes
            // after 2, which a sort by text would not give. No frame rates were recorded, hence
            // the dashes. The first printed line is skipped and goes unchecked.
            Assert.Equal(
                [
                    "Level  Starts  Wins  Losses  Median time  FPS avg  FPS 1%  FPS 5%",
                    "1           2     1       1         20 s        -       -       -",
                    "2           1     1       0         50 s        -       -       -",
                    "10          1     0       1          7 s        -       -       -",
                    "3 levels, 4 starts, 4 ends.",
                ],
                lines.Skip(1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Autoplay_IntoAFreshDataFolder_LeavesOneStartAndOneEndPerLevelThatTheReportPrints()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "greedy", "--levels", "1-3", "--seeds", "1", "--data-dir", dir]);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

            var counts = new List<string>();
            // Read-only mode fails on a missing file instead of creating an empty one. Without
            // pooling, disposing the connection really closes the file, which Windows requires
            // before the folder can be deleted.
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dir, AnalyticsDatabase.FileName),
                Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString()))
            {
                db.Open();
                using var command = db.CreateCommand();
                // The inner join keeps only events that carry a level_id, and the ordering puts
                // level_end before level_start within a level.
                command.CommandText = """
                    SELECT p.string_value, e.name, COUNT(*) FROM events e
                    JOIN event_parameters p ON p.event_id = e.event_id AND p.name = 'level_id'
                    GROUP BY p.string_value, e.name ORDER BY p.string_value, e.name
                    """;
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    counts.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt32(2)}");
                }
            }

            Assert.Equal(["1 level_end 1", "1 level_start 1", "2 level_end 1", "2 level_start 1", "3 level_end 1", "3 level_start 1"], counts);

            var report = DesktopProcess.Run(["--analytics-report", "--data-dir", dir]);
            Assert.Equal(0, report.ExitCode);
            Assert.Contains("3 levels, 3 starts, 3 ends.", report.Stdout);
            foreach (string level in new[] { "1", "2", "3" })
            {
                // One start is required, but wins and losses may be any digit, as the outcome of
                // the automatic play is not what is tested. The last number is the average frame
                // rate, so a dash there fails.
                Assert.Matches($@"(?m)^{level}\s+1\s+\d\s+\d\s+\d+ s\s+\d+", report.Stdout);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Run_NoDatabase_ExitsOneAndSaysWhatToDo()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            var (code, _, stderr) = DesktopProcess.Run(["--analytics-report", "--data-dir", dir]);

            Assert.Equal(1, code);
            Assert.Contains("no analytics.db", stderr);
            Assert.Contains("play a level first", stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Skippable, because the pipe case can only run where named pipes live in the file system.
    /// </summary>
    [SkippableTheory]
    [InlineData("damaged")]
    [InlineData("pipe")]
    public void Run_DamagedDatabaseOrAPipe_ExitsOneNamingTheFileWithoutWaiting(string kind)
    {
        Skip.If(kind == "pipe" && OperatingSystem.IsWindows(), "no named pipes in the file system");
        string dir = DesktopProcess.NewTempDir();
        try
        {
            string path = Path.Combine(dir, AnalyticsDatabase.FileName);
            if (kind == "pipe")
            {
                // Opening a pipe that has no writer can block for good, so a command that simply
                // opened it could hang here. Waiting for mkfifo makes sure the pipe exists before
                // the report looks for it.
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
                mkfifo.WaitForExit();
            }
            else
            {
                File.WriteAllText(path, "not a database, though long enough to have a header of sorts");
            }

            var errors = new StringWriter();

            int code = AnalyticsReportCommand.Run(dir, new StringWriter(), errors);

            Assert.Equal(1, code);
            Assert.Contains("cannot read " + Path.Combine(dir, AnalyticsDatabase.FileName), errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("https://lanemerge.example/privacy")]
    [InlineData("https://lanemerge.example/a b;rm -rf ~")]
    public void BrowserLink_StartsTheOpenerWithoutAShellAndTheAddressAsOneArgument(string url)
    {
        // Only the start information is built, so no browser opens. The second address holds a
        // space and a semicolon, which a shell would split; as one ArgumentList entry it arrives
        // whole.
        var info = BrowserLinkOpener.StartInfo(url);

        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--new-window")]
    [InlineData("javascript:alert(1)")]
    public void BrowserLink_NotAWebAddress_IsRefusedWithoutStartingAnything(string url)
    {
        var log = new Log();

        // A refusal shows twice: in the false result and in a logged warning. The cases are
        // another scheme, text that reads like a command-line option, and a script address.
        Assert.False(new BrowserLinkOpener(log).Open(url));
        Assert.True(log.Contains("Link refused: not an http or https address", LogLevel.Warning));
    }
}
