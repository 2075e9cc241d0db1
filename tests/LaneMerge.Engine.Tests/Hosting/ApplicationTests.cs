/*
 * Exercises the application's lifetime through a scene host: quitting, pausing, async steps,
 * services and the replaceable clock. Behaviours added to the host record their callbacks as text
 * in its Events list, which the tests compare in order. Frames advance only when a test calls
 * Step, so the frame numbers recorded by async code tell exactly in which tick a continuation ran.
 */
using LaneMerge.Engine.Tests.Scenes;

namespace LaneMerge.Engine.Tests.Hosting;

public sealed class ApplicationTests
{
    [Fact]
    public void Quit_CalledTwiceThenHostDisposed_NotifiesActiveAndKeptBehavioursOnce()
    {
        // Held without `using` because Dispose is itself a step of the test: it must not notify
        // about quitting again.
        var s = new SceneHost();
        s.Add("InScene");
        var kept = s.Add("Kept");
        s.App.Scenes.DontDestroyOnLoad(kept.SceneObject);
        int quitting = 0;
        s.App.Quitting += () => quitting++;

        s.App.Quit();
        s.App.Quit();
        s.Dispose();

        // Other callbacks land in the same list, so only the quit entries are compared.
        Assert.Equal(new[] { "InScene.Quit", "Kept.Quit" }, s.Events.Where(e => e.EndsWith(".Quit", StringComparison.Ordinal)));
        Assert.Equal(1, quitting);
        Assert.True(s.App.QuitRequested);
    }

    [Fact]
    public void SetPaused_Changes_NotifiesEachChangeOnce()
    {
        using var s = new SceneHost();
        s.Add("A");
        var seen = new List<bool>();
        s.App.PauseChanged += seen.Add;
        // Drops what adding the behaviour recorded, leaving only the pause callbacks.
        s.Events.Clear();

        s.App.SetPaused(true);
        // Repeating the current state is no change, so three calls give two notifications.
        s.App.SetPaused(true);
        s.App.SetPaused(false);

        Assert.Equal(new[] { "A.Pause(True)", "A.Pause(False)" }, s.Events);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void AsyncStep_StartedInUpdateAwaitingYield_ContinuesOnLaterTicksOnMainThread()
    {
        using var s = new SceneHost();
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var p = s.Add("A");
        Task? running = null;
        p.UpdateHook = b =>
        {
            // The hook removes itself first, or every later Update would start another run of
            // Steps.
            b.UpdateHook = null;
            running = Steps();
        };

        s.Host.Step(4);

        Assert.Equal(new[] { "start 1", "after first yield 2 main", "after second yield 3 main" }, log);
        Assert.True(running!.IsCompletedSuccessfully);

        async Task Steps()
        {
            log.Add("start " + s.App.Time.FrameCount);
            // Task.Yield posts the rest of the method to the current synchronization context. The
            // loop runs it one tick later, so the start in frame 1 is followed by frames 2 and 3;
            // the fourth step adds nothing.
            await Task.Yield();
            log.Add("after first yield " + s.App.Time.FrameCount + (Environment.CurrentManagedThreadId == mainThread ? " main" : " other"));
            await Task.Yield();
            log.Add("after second yield " + s.App.Time.FrameCount + (Environment.CurrentManagedThreadId == mainThread ? " main" : " other"));
        }
    }

    [Fact]
    public async Task AsyncStep_AwaitingTaskCompletedElsewhere_ResumesInNextTickNeverInsideTheOtherThread()
    {
        using var s = new SceneHost();
        var gate = new TaskCompletionSource<int>();
        // The -1 means not resumed yet, as no frame has that number.
        int resumedFrame = -1, resumedThread = -1, value = 0;
        var running = s.App.MainLoop.Run(async () =>
        {
            value = await gate.Task;
            resumedFrame = s.App.Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
        });
        s.Host.Step(2);

        // Completing the task on a pool thread could run the awaiting code right there. The
        // unchanged -1 and the one pending item show that it was queued for the loop instead.
        await Task.Run(() => gate.SetResult(42));
        Assert.Equal(-1, resumedFrame);
        Assert.Equal(1, s.App.MainLoop.Pending);
        // Read after the await, since the test itself may have resumed on a different thread; the
        // loop's thread is whichever one calls Step.
        int loopThread = Environment.CurrentManagedThreadId;
        s.Host.Step();

        // Two steps came before the gate opened, so the continuation runs in frame 3.
        Assert.Equal((3, 42), (resumedFrame, value));
        Assert.Equal(loopThread, resumedThread);
        Assert.True(running.IsCompletedSuccessfully);
    }

    [Fact]
    public void Services_AppLifetimeState_SurvivesSceneLoads()
    {
        using var s = new SceneHost(new SceneDefinition("Level", _ => { }));
        // Nothing registers the list beforehand: the first request yields a usable one, and later
        // requests must return that same instance.
        var state = s.App.GetService<List<int>>();
        state.Add(3);

        s.App.Scenes.LoadScene(1);
        s.Host.Step();

        Assert.Same(state, s.App.GetService<List<int>>());
        Assert.Equal(new[] { 3 }, s.App.GetService<List<int>>());
    }

    [Fact]
    public void WallClock_Replaced_ReadByApplication()
    {
        using var s = new SceneHost();
        var when = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

        s.App.WallClock = () => when;

        Assert.Equal(when, s.App.WallClock());
    }
}
