/*
 * Plays a fresh game headlessly to the end of level 3 and checks the level reports stored in the
 * SQLite analytics database. The autoplay player acts before each frame, Quit ends the run, and
 * only then is the database read: raw through ReadReports, then aggregated through
 * AnalyticsReport. The raw rows prove pairing and parameters, the aggregate proves the totals per
 * level.
 */
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Sdk;
using Microsoft.Data.Sqlite;

namespace LaneMerge.Game.Tests.Sdk;

/// <summary>
/// A fresh launch from the loading scene, a new player (following the tutorial, then playing greedily) touching the screen, and the reports read back
/// from the analytics database the run left behind.
/// </summary>
public class LevelReportsEndToEndTests
{
    /// <summary>
    /// Thirty minutes of play at 60 frames a second, or 108,000 frames: a bound that turns a stuck
    /// player into a failed assertion instead of an endless loop.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 30;

    [Fact]
    public void NewPlayerCampaign_FreshLaunch_StoresOneStartAndOneEndPerLevelPlayedWithTheirParameters()
    {
        using var f = new LaunchFixture(sqlite: true);
        // The wall clock advances one second per 60 frames, so reported times do not depend on how
        // fast the test machine runs.
        f.App.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(1_700_000_000 + (f.App.Time.FrameCount / 60));
        var player = new AutoplayPlayer(f.App, AutoplayPolicies.Create(TutorialPolicy.PolicyName)!, 1);

        bool levelThreeEnded = false;
        for (int frame = 0; frame < MaxFrames && !levelThreeEnded; frame++)
        {
            player.BeforeFrame();
            f.Host.Step();
            // The state must belong to the active scene, so that a finished state from another
            // scene is not taken for the end of level 3.
            levelThreeEnded = GameState.Get(f.App) is { GameMode: GameMode.win or GameMode.lose } state
                && ReferenceEquals(state.Scene, f.App.Scenes.Active) && state.Scene.BuildIndex == 3;
        }

        // The win or loss is reported once its sequence has run.
        f.Host.Step(180);

        Assert.True(levelThreeEnded, "the player did not reach the end of level 3");
        f.App.Quit();

        var reports = ReadReports(Path.Combine(f.Host.DataDirectory, AnalyticsDatabase.FileName));
        Assert.NotEmpty(reports);
        // Starts and ends must alternate, retries included. With an odd count reports[i + 1]
        // throws, so a start left without its end fails the test too.
        for (int i = 0; i < reports.Count; i += 2)
        {
            var (start, end) = (reports[i], reports[i + 1]);
            Assert.Equal("level_start", start.Name);
            Assert.Equal("level_id,time,ad_time", string.Join(",", start.Parameters));
            Assert.Equal("level_end", end.Name);
            Assert.Equal("level_id,result,time,ad_time,reason,type,fps_avg,fps_perc_1,fps_perc_5", string.Join(",", end.Parameters));
            Assert.Equal(start.LevelId, end.LevelId);
            Assert.Equal(start.LevelId, end.UserLevelId);
        }

        var rows = AnalyticsReport.Read(Path.Combine(f.Host.DataDirectory, AnalyticsDatabase.FileName), out string? error)!;
        Assert.Null(error);
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.LevelId));
        Assert.All(rows, r => Assert.Equal(r.Starts, r.Wins + r.Losses));
        // A missing average counts as 0 and falls outside the range, so a level without fps values
        // fails here.
        Assert.All(rows, r => Assert.InRange(r.FpsAverage ?? 0, 50, 61));
    }

    /// <summary>The level reports in delivery order, with their parameter names and the level user property.</summary>
    private static List<(string Name, List<string> Parameters, string? LevelId, string? UserLevelId)> ReadReports(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The inner query sorts the names by position before group_concat joins them, which lets
        // the test compare parameter order. The last two columns are NULL when the event carries
        // no level_id.
        command.CommandText = """
            SELECT e.name,
                   (SELECT group_concat(name, ',') FROM (SELECT name FROM event_parameters WHERE event_id = e.event_id ORDER BY position)),
                   (SELECT string_value FROM event_parameters WHERE event_id = e.event_id AND name = 'level_id'),
                   (SELECT value FROM event_user_properties WHERE event_id = e.event_id AND name = 'level_id')
            FROM events e WHERE e.name IN ('level_start', 'level_end') ORDER BY e.event_id
            """;
        using var reader = command.ExecuteReader();
        var list = new List<(string, List<string>, string?, string?)>();
        while (reader.Read())
        {
            list.Add((reader.GetString(0), reader.GetString(1).Split(',').ToList(), reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3)));
        }

        return list;
    }
}
