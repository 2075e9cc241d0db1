/*
 * Runs SqliteAnalyticsService against real files and checks what ends up on disk, in the log and
 * in the notices shown to the player. Most tests build the service directly on a headless host,
 * log events, call Flush to have them written before the next assertion, and read the database
 * back through Query on a connection of their own. The obstacles are put at the database path
 * before the service is created, except the lock, which needs an existing database. The last two
 * tests go through LaunchFixture instead, so that events pass through the game's launch and quit.
 * ReadOnlyFolder supplies the unwritable data directory for the last one.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace LaneMerge.Game.Tests.Sdk;

public class SqliteAnalyticsServiceTests
{
    /// <summary>
    /// The default mode is read-only, so a query on a path with no database fails instead of
    /// creating an empty one. With pooling off, disposing the connection really closes the file, so
    /// no idle handle or lock outlives a query and disturbs a later step that replaces or locks the
    /// file.
    /// </summary>
    private static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadOnly)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Turns each row into one string, its columns joined by a bar, so that a test can compare
    /// whole results with literals. A database null becomes the word null, and the invariant
    /// culture keeps 0.25 written with a point on any machine: the ratio parameter reads back as
    /// 2|ratio|doubl|null|null|0.25.
    /// </summary>
    private static List<string> Query(string path, string sql)
    {
        using var c = Connect(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }

        return rows;
    }

    /// <summary>
    /// Passes one string, one long and one double, so a stored sample fills each of the three value
    /// columns once.
    /// </summary>
    private static void LogSample(SqliteAnalyticsService db, string name = "level_start") =>
        db.LogEvent(name, [AnalyticsParameter.Of("level_id", "4"), AnalyticsParameter.Of("time", 12L), AnalyticsParameter.Of("ratio", 0.25)]);

    [Fact]
    public void Flush_StoresEachValueInItsTypeWithTheRunAndTheUserPropertiesOfThatMoment()
    {
        using var host = new HeadlessHost();
        host.Application.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
        using var db = new SqliteAnalyticsService(host.Application);
        db.SetUserId("player-1");
        db.SetUserProperty("screen", "game");
        LogSample(db);
        // Changed after the first event but before anything is flushed: event 1 must still be
        // stored with game and event 2 with menu, which holds only if the properties are captured
        // when an event is logged, not when it is written.
        db.SetUserProperty("screen", "menu");
        db.LogEvent("opt_lvl_5");
        db.Flush();

        Assert.Equal(["1|1700000000|player-1"], Query(db.DatabasePath, "SELECT session_id, started_unix, user_id FROM sessions"));
        Assert.Equal(["1|level_start|1700000000", "2|opt_lvl_5|1700000000"], Query(db.DatabasePath, "SELECT event_id, name, time_unix FROM events ORDER BY event_id"));
        Assert.Equal(
            ["0|level_id|str|4|null|null", "1|time|lng|null|12|null", "2|ratio|doubl|null|null|0.25"],
            Query(db.DatabasePath, "SELECT position, name, value_type, string_value, long_value, double_value FROM event_parameters WHERE event_id = 1 ORDER BY position"));
        Assert.Equal(["1|screen|game", "2|screen|menu"], Query(db.DatabasePath, "SELECT event_id, name, value FROM event_user_properties ORDER BY event_id"));
    }

    [Fact]
    public void LogEvent_WithoutFlush_IsWrittenOffTheFrameByAPoolThread()
    {
        using var host = new HeadlessHost();
        using var db = new SqliteAnalyticsService(host.Application);

        LogSample(db);

        // No frame is stepped and Flush is not called, so only background work can bring the count
        // to zero. The 20 seconds are an upper limit for a slow machine; the loop ends as soon as
        // nothing is left unwritten.
        var clock = Stopwatch.StartNew();
        while (db.UnwrittenCount > 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
        }

        Assert.Equal(0, db.UnwrittenCount);
        Assert.Single(Query(db.DatabasePath, "SELECT name FROM events"));
    }

    [Fact]
    public void DamagedDatabase_TwiceOver_EachIsKeptUnderItsOwnNumberAndWritingGoesOnInAFreshOne()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataDirectory, AnalyticsDatabase.FileName);
        foreach (string run in new[] { "first", "second" })
        {
            // In the second round this overwrites the working database the first round left. That
            // relies on the service being disposed at the end of each loop pass, before the file
            // is replaced.
            File.WriteAllText(path, $"{run}: this was never a database, but it is long enough to look like a file header");
            using var db = new SqliteAnalyticsService(host.Application);

            LogSample(db);
            db.Flush();
            LogSample(db, "level_end");
            db.Flush();
            // Both events are in the new file, so the one that met the damage was not lost, and
            // the ids count from that file's own start.
            Assert.Equal(["level_start", "level_end"], Query(path, "SELECT name FROM events ORDER BY event_id"));
        }

        // Two errors for four flushes: one per damaged file, none for the later flush that finds a
        // good database.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("is damaged", StringComparison.Ordinal)));
        Assert.StartsWith("first:", File.ReadAllText(path + ".1.damaged"), StringComparison.Ordinal);
        Assert.StartsWith("second:", File.ReadAllText(path + ".2.damaged"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "a folder is in its place")]
    [InlineData("foreign tables", "its tables are not the game's")]
    public void UnusableDatabase_SaidOnceInTheLogAndTheGameAndByTheProbeAndThePlayGoesOn(string kind, string reason)
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataDirectory, AnalyticsDatabase.FileName);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            using var other = Connect(path, SqliteOpenMode.ReadWriteCreate);
            using var create = other.CreateCommand();
            // A valid database whose events table has other columns, so it is refused for its
            // tables and not as a damaged file.
            create.CommandText = "CREATE TABLE events (what TEXT)";
            create.ExecuteNonQuery();
        }

        Assert.Equal(reason, SqliteAnalyticsService.Probe(path));
        using var db = new SqliteAnalyticsService(host.Application);
        LogSample(db);
        db.Flush();
        LogSample(db, "level_end");
        db.Flush();

        // Two flushes fail here, yet there is one log entry and one posted notice, and the notice
        // carries the same reason that Probe returned.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Equal([SqliteAnalyticsService.CannotStorePrefix + reason], host.Application.GetService<SaveNotices>().Posted);
    }

    [SkippableTheory]
    [InlineData("link", SqliteAnalyticsService.LinkSuffix)]
    [InlineData("pipe", SqliteAnalyticsService.DamagedSuffix)]
    public void LinkOrPipeInTheDatabasesPlace_KeptAsideNeverWrittenThroughOrWaitedOn(string kind, string suffix)
    {
        Skip.If(OperatingSystem.IsWindows(), "links and named pipes");
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataDirectory, AnalyticsDatabase.FileName);
        string target = Path.Combine(host.DataDirectory, "elsewhere.txt");
        File.WriteAllText(target, "the player's own file");
        if (kind == "link")
        {
            File.CreateSymbolicLink(path, target);
        }
        else
        {
            LaneMerge.Game.Tests.Frame.DataFolder.MakePipeAt(path);
        }

        // Null means Probe has no objection: a link or pipe can be moved aside, unlike the folder
        // or the foreign tables above. Opening a pipe that has no other end can block, so a
        // service that tried to read it would hang here.
        Assert.Null(SqliteAnalyticsService.Probe(path));
        using var db = new SqliteAnalyticsService(host.Application);
        LogSample(db);
        db.Flush();

        // Writing through the link would have changed this text. The query below then shows that a
        // real database now stands at the path.
        Assert.Equal("the player's own file", File.ReadAllText(target));
        Assert.True(Path.Exists(path + ".1" + suffix));
        Assert.Equal(["level_start"], Query(path, "SELECT name FROM events"));
        Assert.Single(host.Log.Entries, e => e.Message.Contains($"kept as {AnalyticsDatabase.FileName}.1{suffix}", StringComparison.Ordinal));
    }

    [Fact]
    public void LockedDatabase_KeepsTheEventsUntilTheLockIsGone()
    {
        using var host = new HeadlessHost();
        using var db = new SqliteAnalyticsService(host.Application);
        LogSample(db);
        // Creates the database file first, because the ReadWrite mode used for the second
        // connection does not create one.
        db.Flush();

        using (var other = Connect(db.DatabasePath, SqliteOpenMode.ReadWrite))
        {
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            LogSample(db, "level_end");
            db.Flush();
            // The failed flush keeps level_end in memory. Leaving the block closes the other
            // connection, which ends its transaction, and the next flush stores the event after
            // level_start.
            Assert.Equal(1, db.UnwrittenCount);
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is locked", StringComparison.Ordinal));
        }

        db.Flush();
        Assert.Equal(0, db.UnwrittenCount);
        Assert.Equal(["level_start", "level_end"], Query(db.DatabasePath, "SELECT name FROM events ORDER BY event_id"));
    }

    [Fact]
    public void Quit_WhileTheLaunchIsStillHeld_StoresTheHeldReportsBeforeItReturns()
    {
        using var f = new LaunchFixture(s => s.mediation.m_maxSdkKey = string.Empty, sqlite: true);
        f.Host.Step(10);
        f.Sdk.RaiseLevelStartEvent("2", false, "", "");
        f.Sdk.RaiseLevelFinishedEvent("2", LevelFinishedResult.lose, "Lose", "", "Level2");
        // After ten frames and two reports there is still no database file, so whatever the query
        // finds later was written by Quit.
        Assert.False(File.Exists(Path.Combine(f.Host.DataDirectory, AnalyticsDatabase.FileName)));

        f.App.Quit();

        // Read with no further frame stepped: the write must be finished by the time Quit returns.
        Assert.Equal(["level_start", "level_end"], Query(Path.Combine(f.Host.DataDirectory, AnalyticsDatabase.FileName), "SELECT name FROM events ORDER BY event_id"));
    }

    [SkippableFact]
    public void ReadOnlyDataDirectory_LeavesTheGamePlayableAndSaysSoOnce()
    {
        using var folder = ReadOnlyFolder.Create();
        Skip.If(folder is null, "this machine cannot make a folder read-only for the test's user");

        using var f = new LaunchFixture(dataDirectory: folder.Path, sqlite: true);
        var player = new LaneMerge.Game.Autoplay.AutoplayPlayer(f.App, LaneMerge.Game.Autoplay.AutoplayPolicies.Create(LaneMerge.Game.Autoplay.TutorialPolicy.PolicyName)!, 1);
        bool won = false;
        // Up to 7200 frames, ending early on a win. The autoplayer acts before each step so that
        // its input belongs to that frame; while there is no game state yet, the pattern is simply
        // false.
        for (int frame = 0; frame < 60 * 120 && !won; frame++)
        {
            player.BeforeFrame();
            f.Host.Step();
            won = GameState.Get(f.App) is { GameMode: GameMode.win };
        }

        f.Host.Step(180);
        f.App.Quit();

        Assert.True(won, "level 1 was not won from a read-only data folder");
        Assert.True(f.Launcher.InitSequenceComplete);
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("analytics.db cannot be written", StringComparison.Ordinal)));
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(ExternalData.FileName, StringComparison.Ordinal));
        // Also rules out leftovers such as temporary or half-written files.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    /// <summary>A folder nobody may write to: permissions for a normal user, the immutable flag for root.</summary>
    private sealed class ReadOnlyFolder : IDisposable
    {
        private ReadOnlyFolder(string path) => Path = path;

        public string Path { get; }

        /// <summary>
        /// Tries the permission bits first and tests them with a real write, because root is not
        /// bound by them. Only if that write succeeds does it set the immutable flag and test
        /// again. If the folder is still writable, it is removed and null is returned, which makes
        /// the test skip.
        /// </summary>
        public static ReadOnlyFolder? Create()
        {
            if (OperatingSystem.IsWindows())
            {
                return null;
            }

            // The full name is needed because Path alone means this class's property here.
            var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanemerge-ro-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            var folder = new ReadOnlyFolder(path);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!Writable(path))
            {
                return folder;
            }

            Run("chattr", "+i", path);
            if (!Writable(path))
            {
                return folder;
            }

            folder.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (OperatingSystem.IsWindows())
            {
                return;
            }

            // The flag has to go first: an immutable folder refuses both the mode change and the
            // deletion. Where it was never set, the command's failure is ignored. Write permission
            // must then be back before the delete.
            Run("chattr", "-i", Path);
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, true);
        }

        private static bool Writable(string path)
        {
            try
            {
                File.WriteAllText(System.IO.Path.Combine(path, "probe"), string.Empty);
                File.Delete(System.IO.Path.Combine(path, "probe"));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        /// <summary>
        /// Reports no result: the exit code is not looked at, the wait is limited to five seconds,
        /// and callers judge by the state of the folder.
        /// </summary>
        private static void Run(string program, params string[] args)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            try
            {
                using var p = Process.Start(info);
                p?.WaitForExit(5000);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // No such tool here: the caller checks whether the folder is read-only.
            }
        }
    }
}
