/*
 * Tests when the event queue lets reports through to the analytics service. Until
 * SdkFixture.Release the queue holds them; release or quitting the application drains it in order,
 * and from then on a released queue forwards each report at once. The last test checks how an
 * event's own actions are placed around its log call.
 */
namespace LaneMerge.Game.Tests.Sdk;

public class TambloEventQueueTests
{
    [Fact]
    public void Reports_BeforeRelease_WaitAndGoOutInOrderWhenReleased()
    {
        using var f = new SdkFixture();

        f.Sdk.RaiseLevelStartEvent("1", false, "", "");
        // A null is queued like any other entry, hence the count of 3 below, and is skipped with a
        // warning when the queue drains.
        f.Sdk.Queue.ScheduleEvent(null);
        f.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.lose, "Lose", "", "");
        f.Host.Step(10);

        Assert.Empty(f.Sent.Calls);
        Assert.Equal(3, f.Sdk.Queue.m_eventQueue.Count);

        f.Release();

        Assert.Equal(new[] { "level_start", "level_end" }, f.EventNames());
        Assert.True(f.Host.Log.Contains("======[EVENT IS NULL! SKIPPING TO NEXT!]======", LogLevel.Warning));
        Assert.Empty(f.Sdk.Queue.m_eventQueue);

        // Once released, a report goes out as it is scheduled.
        f.Sdk.RaiseLevelStartEvent("2", false, "", "");
        Assert.Equal("level_start", f.EventNames()[^1]);
        Assert.Empty(f.Sdk.Queue.m_eventQueue);
    }

    [Fact]
    public void Quit_BeforeRelease_FlushesQueueAndUnsubscribes()
    {
        using var f = new SdkFixture();
        f.Sdk.RaiseLevelStartEvent("1", false, "", "");

        // Release is never called here, so the quit alone must send the waiting report.
        f.App.Quit();

        Assert.Equal(new[] { "level_start" }, f.EventNames());
        Assert.False(f.Sdk.Queue.IsSubscribed);
    }

    [Fact]
    public void Dispatch_Actions_RunAroundTheLogInArrayOrder()
    {
        using var f = new SdkFixture();
        f.Release();
        var order = new List<string>();
        var strings = new TambloEvent_String?[]
        {
            new("a", DispatchOrder.AfterLog, v => order.Add("after " + v)),
            null,
            new("b", DispatchOrder.BeforeLog, v => order.Add("before " + v)),
            new("c", DispatchOrder.AfterLog, v => f.Sent.SetUserProperty("marker", v)),
        };
        var e = new TambloAnalicsEvent("custom", new TambloEventParameter?[] { new("n", 3L), null, new("x", 0.5) }, strings);

        f.Sdk.Queue.ScheduleEvent(e);

        // "b" runs first although "a" precedes it in the array, because BeforeLog entries go ahead
        // of the log call. "c" writes to the recorder, which proves that AfterLog follows
        // "custom". Null entries are passed over in both arrays.
        Assert.Equal(new[] { "before b", "after a" }, order);
        Assert.Equal(new[] { "custom(n=3, x=0.5)", "marker:=c" }, f.Sent.Calls.Select(SdkFixture.Describe));
    }
}
