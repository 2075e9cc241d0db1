/*
 * Drives the Tamblo reporting code through SdkFixture, with a clock (f.Now) that the tests move by
 * hand. Reports raised on f.Sdk, or through the static TambloIntegration calls, are read back from
 * f.Sent once f.Release() has been called. The tests cover the text and order of level reports,
 * the session, advert and background timers, and the level count kept in a statistics file. Those
 * that check persistence open a second SdkFixture on the same data directory, which plays the part
 * of the next launch.
 */
namespace LaneMerge.Game.Tests.Sdk;

public class TambloIntegrationTests
{
    /// <summary>
    /// The advert is open from t0+10 to t0+25, giving ad_time 15, and the level starts at t0+100,
    /// giving time 100 with the advert's seconds still included. The finish at t0+160 reports 60
    /// and 0, because both counts begin again at the level start.
    /// </summary>
    [Fact]
    public void LevelReports_AfterRelease_SendTimesAdTimeAndScreenProperties()
    {
        using var f = new SdkFixture();
        f.Release();
        long t0 = f.Now;
        f.Sdk.BeginSessionTimer();
        f.Now = t0 + 10;
        f.Sdk.NotifyAdvertOpened();
        f.Now = t0 + 25;
        f.Sdk.NotifyAdvertClosed();
        f.Now = t0 + 100;

        TambloIntegration.RaiseLevelStartEvent(f.App, "7", false, "", "");
        f.Now = t0 + 160;
        TambloIntegration.RaiseLevelFinishedEvent(f.App, "7", LevelFinishedResult.win, "Win", "", "Level7");

        // Calls holds user properties (name:=value) and events in one list, so this also fixes
        // their interleaving: level_id goes out before level_start, and each screen change follows
        // the event that caused it.
        Assert.Equal(
            new[]
            {
                "level_id:=7",
                "level_start(level_id=7, time=100, ad_time=15)",
                "screen:=game",
                "level_end(level_id=7, result=win, time=60, ad_time=0, reason=Win, type=Level7)",
                "screen:=menu",
            },
            f.Sent.Calls.Select(SdkFixture.Describe));
    }

    [Theory]
    [InlineData("", "", "level_id,time,ad_time")]
    [InlineData("red", "", "level_id,time,ad_time,skin")]
    [InlineData("", "pvp", "level_id,time,ad_time,type")]
    [InlineData("red", "pvp", "level_id,time,ad_time,skin,type")]
    public void LevelStart_EmptyTexts_AddNoParameter(string skin, string gameType, string expected)
    {
        using var f = new SdkFixture();
        f.Release();

        f.Sdk.RaiseLevelStartEvent("1", false, skin, gameType);

        Assert.Equal(expected, string.Join(",", f.LastEvent("level_start").Parameters!.Select(p => p.Name)));
    }

    /// <summary>
    /// The expected string fixes the order of parameters as well as their presence: reason, enemy
    /// and type come last, and each is left out when its text is empty. No row expects a frame rate
    /// parameter, although a start was raised for the level.
    /// </summary>
    [Theory]
    [InlineData(LevelFinishedResult.win, "", "", "", "win", "level_id,result,time,ad_time")]
    [InlineData(LevelFinishedResult.lose, "Lose", "", "", "lose", "level_id,result,time,ad_time,reason")]
    [InlineData(LevelFinishedResult.manual_restart, "", "Level3", "", "manual_restart", "level_id,result,time,ad_time,enemy")]
    [InlineData(LevelFinishedResult.win, "Win", "Level3", "solo", "win", "level_id,result,time,ad_time,reason,enemy,type")]
    public void LevelFinished_WithoutMeasuredStart_HasNoFpsAndOmitsEmptyTexts(
        LevelFinishedResult result, string reason, string enemy, string gameType, string resultText, string expected)
    {
        using var f = new SdkFixture();
        f.Release();
        f.Sdk.RaiseLevelStartEvent("3", false, "", "");

        f.Sdk.RaiseLevelFinishedEvent("3", result, reason, enemy, gameType);

        var sent = f.LastEvent("level_end").Parameters!;
        Assert.Equal(expected, string.Join(",", sent.Select(p => p.Name)));
        Assert.Equal(resultText, sent.Single(p => p.Name == "result").StringValue);
    }

    [Fact]
    public void LevelCount_FifthTenthAndTwentiethEnd_EachAddOneMilestoneAfterLevelEnd()
    {
        // Running to 21 shows that only 5, 10 and 20 add an event; 15 and 21 add nothing. No level
        // start is raised here, so an end is counted without one.
        using var f = new SdkFixture();
        f.Release();

        var afterEnd = new List<string>();
        for (int level = 1; level <= 21; level++)
        {
            // The count taken before the call lets Skip(before) isolate what this single finish
            // added. The first added event must be level_end, and anything after it is recorded as
            // level:name, for example 5:opt_lvl_5.
            int before = f.Sent.Events.Count();
            f.Sdk.RaiseLevelFinishedEvent(level.ToString(), LevelFinishedResult.win, "Win", "", "");
            var added = f.Sent.Events.Skip(before).Select(e => e.Name).ToList();
            Assert.Equal("level_end", added[0]);
            afterEnd.AddRange(added.Skip(1).Select(n => $"{level}:{n}"));
        }

        Assert.Equal(new[] { "5:opt_lvl_5", "10:opt_lvl_10", "20:opt_lvl_20" }, afterEnd);
        Assert.Null(f.LastEvent("opt_lvl_5").Parameters);
    }

    [Fact]
    public void LevelCount_NextLaunch_ContinuesFromStatisticsFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanemerge-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SdkFixture(dir))
            {
                // The first launch is never released, yet its four finishes are counted in the
                // file. The second launch adds one, and 4 + 1 = 5 triggers opt_lvl_5. Its event
                // list holds only its own level_end, so the reports held by the first launch do
                // not carry over.
                for (int i = 0; i < 4; i++)
                {
                    first.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.lose, "Lose", "", "");
                }
            }

            using var second = new SdkFixture(dir);
            second.Release();
            second.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.win, "Win", "", "");

            Assert.Equal(new[] { "level_end", "opt_lvl_5" }, second.EventNames());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// All three contents must lead to the same recovery; the last one differs only in which error
    /// text is logged. The older levelCount setting of 4 is the source for the rebuild, so the
    /// finish brings the count to 5 and the milestone fires.
    /// </summary>
    [Theory]
    [InlineData("not a statistics file", TambloStatistics.ParseFailedText)]
    [InlineData("", TambloStatistics.ParseFailedText)]
    [InlineData("eyJsZXZlbENvdW50IjoxfQ==:00000000", TambloStatistics.CorruptedText)]
    public void Statistics_UnreadableFile_IsRebuiltFromOlderSettings(string contents, string error)
    {
        using var f = new SdkFixture();
        f.App.Prefs.SetInt("levelCount", 4);
        // The damaged file has to be in place before the finish is raised, since that is when the
        // record is first read.
        File.WriteAllText(f.Sdk.Statistics.FilePath, contents);
        f.Release();

        f.Sdk.RaiseLevelFinishedEvent("5", LevelFinishedResult.win, "Win", "", "");

        Assert.True(f.Host.Log.Contains(error, LogLevel.Error));
        // The record is first read when the level is counted, after "level_end" was scheduled.
        Assert.Equal(new[] { "level_end", TambloStatistics.CorruptEventName, "opt_lvl_5" }, f.EventNames());

        // The rewritten file reads back cleanly on the next launch.
        using var next = new SdkFixture(f.Host.DataDirectory);
        Assert.Equal(5, next.Sdk.Statistics.Data.m_levelCount);
        Assert.False(next.Host.Log.Contains(error));
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("oversize")]
    [InlineData("invalid UTF-8")]
    public void Statistics_FileThatIsNoRecord_NeverWaitedOnKeptAsideAndRebuilt(string kind)
    {
        Skip.If(OperatingSystem.IsWindows() && kind == "pipe", "no named pipes in the file system");
        using var f = new SdkFixture();
        string path = f.Sdk.Statistics.FilePath;
        switch (kind)
        {
            // Opening a named pipe for reading can block until something writes to it, so this
            // case would hang the test if the path were opened like an ordinary file.
            case "pipe":
                LaneMerge.Game.Tests.Frame.DataFolder.MakePipeAt(path);
                break;
            case "oversize":
                using (var s = new FileStream(path, FileMode.CreateNew))
                {
                    // SetLength gives the file a length of 3,221,225,472 bytes without writing any
                    // data. That is above int.MaxValue (2,147,483,647), so it cannot be read into
                    // a single byte array.
                    s.SetLength(3L * 1024 * 1024 * 1024);
                }

                break;
            default:
                // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after
                // it; 0x28 is outside that range, so decoding must fail even though a colon
                // follows.
                File.WriteAllBytes(path, [0xC3, 0x28, (byte)':', (byte)'0']);
                break;
        }

        f.Release();
        f.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.win, "Win", "", "");

        // Assert.Single demands exactly one such error line, and that line must name both the file
        // and the .1.corrupt copy it was moved to.
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"{TambloStatistics.FileName} could not be read", StringComparison.Ordinal) && e.Message.Contains($"kept as {TambloStatistics.FileName}.1.corrupt", StringComparison.Ordinal));
        Assert.True(Path.Exists(path + ".1.corrupt"));
        using var next = new SdkFixture(f.Host.DataDirectory);
        Assert.Equal(1, next.Sdk.Statistics.Data.m_levelCount);
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to -2147483648. The second fixture checks the value
    /// that was written to the file, not just the one in memory.
    /// </summary>
    [Fact]
    public void Statistics_LevelCounterAtTheIntegerLimit_StaysThereInsteadOfWrappingNegative()
    {
        using var f = new SdkFixture();
        f.App.Prefs.SetInt("levelCount", int.MaxValue);
        f.Release();

        f.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.win, "Win", "", "");

        using var next = new SdkFixture(f.Host.DataDirectory);
        Assert.Equal(int.MaxValue, next.Sdk.Statistics.Data.m_levelCount);
        Assert.False(next.Host.Log.Contains(TambloStatistics.CorruptedText));
    }

    /// <summary>
    /// The session runs 50 seconds before the pause and 20 after the resume, so a short stay gives
    /// 70 however long it lasted: with 299, 369 elapsed minus 299 is 70. At 300 the session
    /// restarts on resume, leaving time 20 and dropping the 10 advert seconds to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 70, 10, "Application was 10 seconds in background")]
    [InlineData(299, 70, 10, "Application was 299 seconds in background")]
    [InlineData(300, 20, 0, "Application was too long in background mode! 300 seconds in background!")]
    public void Background_StayLength_PausesOrRestartsSession(int backgroundSeconds, long expectedTime, long expectedAdTime, string expectedLog)
    {
        using var f = new SdkFixture();
        f.Sdk.Logger.EventsLogLevel = TambloLogLevel.Verbose;
        f.Release();
        long t0 = f.Now;
        f.Sdk.BeginSessionTimer();
        f.Now = t0 + 10;
        f.Sdk.NotifyAdvertOpened();
        f.Now = t0 + 20;
        f.Sdk.NotifyAdvertClosed();
        f.Now = t0 + 50;
        f.Sdk.UpdateTimersStateOnPause(true);
        f.Now += 5;
        f.Sdk.UpdateTimersStateOnPause(true); // a second pause notice does not restart the background timer
        // The time is set from t0+50, the first pause, so the second notice five seconds later
        // must not shorten the logged stay: 10 would become 5.
        f.Now = t0 + 50 + backgroundSeconds;
        f.Sdk.UpdateTimersStateOnPause(false);
        f.Now += 20;

        f.Sdk.RaiseLevelStartEvent("2", false, "", "");

        var sent = f.LastEvent("level_start").Parameters!;
        Assert.Equal(expectedTime, sent.Single(p => p.Name == "time").LongValue);
        Assert.Equal(expectedAdTime, sent.Single(p => p.Name == "ad_time").LongValue);
        Assert.True(f.Host.Log.Contains(expectedLog));
        Assert.Equal(1, f.Host.Log.Count("APP MOVE IN BACKGROUND! STARTING BACKGROUND TIMER!"));
    }

    /// <summary>
    /// With no pause notice beforehand there is no background stay to subtract, so the resume at 30
    /// seconds changes nothing and the full 45 are reported.
    /// </summary>
    [Fact]
    public void Resume_WithoutBackgroundTimer_LeavesSessionAlone()
    {
        using var f = new SdkFixture();
        f.Release();
        long t0 = f.Now;
        f.Sdk.BeginSessionTimer();
        f.Now = t0 + 30;
        f.Sdk.UpdateTimersStateOnPause(false);
        f.Now = t0 + 45;

        f.Sdk.RaiseLevelStartEvent("2", false, "", "");

        Assert.Equal(45, f.LastEvent("level_start").Parameters!.Single(p => p.Name == "time").LongValue);
    }

    [Fact]
    public void AdvertTimer_ClosedTwice_CountsTheIntervalOnce()
    {
        using var f = new SdkFixture();
        f.Release();
        long t0 = f.Now;
        f.Sdk.NotifyAdvertOpened();
        f.Now = t0 + 12;
        f.Sdk.NotifyAdvertClosed();
        // The second close comes 28 seconds after the first with no advert open. The result must
        // stay at 12, not grow to 40.
        f.Now = t0 + 40;
        f.Sdk.NotifyAdvertClosed();

        f.Sdk.RaiseLevelStartEvent("2", false, "", "");

        Assert.Equal(12, f.LastEvent("level_start").Parameters!.Single(p => p.Name == "ad_time").LongValue);
    }
}
