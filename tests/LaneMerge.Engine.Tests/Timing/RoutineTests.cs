/*
 * Covers routines: iterators started on a behaviour that run to their first yield at once and are
 * then resumed by the frame loop when what they yielded is over. Most tests start WaitThen or
 * Count, step the host a set number of frames and check the frame number at which the code after
 * the yield ran. The expected numbers rest on host frames of 1/60 s and on FrameCount being 0
 * before the first step. The later tests cover what ends a routine early: deactivation,
 * destruction and StopRoutine.
 */
using System.Collections;
using LaneMerge.Engine.Tests.Scenes;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Tests.Timing;

public sealed class RoutineTests
{
    [Fact]
    public void StartRoutine_Started_RunsSynchronouslyToFirstYield()
    {
        using var s = new SceneHost();
        var owner = s.Add("A");
        var log = new List<string>();

        var r = owner.StartRoutine(Steps(log));

        // No frame has run yet, so "a" can only come from StartRoutine itself.
        Assert.Equal(new[] { "a" }, log);
        Assert.True(r.IsRunning);
        s.Host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.False(r.IsRunning);

        static IEnumerator Steps(List<string> log)
        {
            log.Add("a");
            yield return null;
            log.Add("b");
        }
    }

    [Theory]
    [InlineData("seconds", 1f, 30)]
    [InlineData("seconds", 0.5f, 60)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("zero-seconds", 1f, 1)]
    [InlineData("realtime", 0f, 30)]
    [InlineData("realtime", 2f, 30)]
    [InlineData("next-frame", 0f, 1)]
    public void Wait_UnderTimeScale_ResumesAtExpectedFrame(string kind, float timeScale, int expectedFrame)
    {
        using var s = new SceneHost();
        s.App.Time.TimeScale = timeScale;
        // Stays at -1 if the routine never resumes, which is the expected result for a scaled wait
        // at time scale 0.
        int resumedAt = -1;
        // Half a second is 30 frames at scale 1 and 60 at scale 0.5, while the realtime wait takes
        // 30 at either scale. A zero wait and a null yield both still cost one frame.
        object? wait = kind switch
        {
            "seconds" => new WaitForSeconds(0.5f),
            "zero-seconds" => new WaitForSeconds(0f),
            "realtime" => new WaitForSecondsRealtime(0.5f),
            _ => null,
        };
        s.Add("A").StartRoutine(WaitThen(wait, () => resumedAt = s.App.Time.FrameCount));

        s.Host.Step(120);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Waits_StartedInUpdate_NextFrameAfterUpdatesEndOfFrameAfterAnimationStage()
    {
        using var s = new SceneHost();
        var log = new List<string>();
        // Requesting the service adds it to the scene, so it must happen before the first step for
        // the recorder to see the stages of frame 1.
        s.Scene.GetService<StageRecorder>().Log = log;
        var p = s.Add("A");
        p.UpdateHook = b =>
        {
            b.UpdateHook = null;
            log.Add("update " + s.App.Time.FrameCount);
            b.StartRoutine(WaitThen(null, () => log.Add("next frame " + s.App.Time.FrameCount)));
            b.StartRoutine(WaitThen(WaitForEndOfFrame.Instance, () => log.Add("end of frame " + s.App.Time.FrameCount)));
        };

        s.Host.Step(2);

        // Both routines start during the update of frame 1. The end-of-frame one resumes after
        // that frame's Animation stage, the null yield only in frame 2 and before its Animation
        // stage. The other stages are filtered out because they say nothing about this order.
        Assert.Equal(
            new[] { "update 1", "Animation 1", "end of frame 1", "next frame 2", "Animation 2" },
            log.Where(l => !l.StartsWith("InterfaceEvents", StringComparison.Ordinal) && !l.StartsWith("Physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void WaitUntil_ConditionSet_ResumesInNextFrame()
    {
        using var s = new SceneHost();
        bool ready = false;
        int resumedAt = -1;
        s.Add("A").StartRoutine(WaitThen(new WaitUntil(() => ready), () => resumedAt = s.App.Time.FrameCount));
        s.Host.Step(5);
        Assert.Equal(-1, resumedAt);

        ready = true;
        s.Host.Step();

        // Five frames pass with the condition false, so the first frame that can see it true is
        // the sixth.
        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void NestedIterator_InnerFinishes_OuterContinuesInSameStep()
    {
        using var s = new SceneHost();
        var log = new List<string>();
        var time = s.App.Time;
        s.Add("A").StartRoutine(Outer());
        s.Host.Step(3);

        // The inner iterator starts in the same call as the outer one and ends in frame 2. The
        // outer one goes on in that frame too, so nesting costs no extra frame.
        Assert.Equal(new[] { "outer 0", "inner 0", "inner 1", "outer after 2" }, log);

        IEnumerator Outer()
        {
            log.Add("outer " + time.FrameCount);
            yield return Inner();
            log.Add("outer after " + time.FrameCount);
        }

        IEnumerator Inner()
        {
            log.Add("inner " + time.FrameCount);
            yield return null;
            log.Add("inner " + time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void YieldRoutine_OtherStillRunning_WaitsForItToFinish()
    {
        using var s = new SceneHost();
        var owner = s.Add("A");
        int resumedAt = -1;
        var slow = owner.StartRoutine(WaitThen(new WaitForSeconds(0.1f), () => { }));

        // The handle returned by StartRoutine is itself something a routine can yield.
        owner.StartRoutine(WaitThen(slow, () => resumedAt = s.App.Time.FrameCount));
        s.Host.Step(20);

        // 0.1 s is six frames; the waiter comes later in the list, so it goes on in that same frame.
        Assert.False(slow.IsRunning);
        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void CachedWait_SharedByTwoRoutines_EachWaitsItsOwnSpan()
    {
        using var s = new SceneHost();
        var shared = new WaitForSeconds(0.5f);
        var owner = s.Add("A");
        int first = -1, second = -1;
        owner.StartRoutine(WaitThen(shared, () => first = s.App.Time.FrameCount));
        s.Host.Step(10);
        owner.StartRoutine(WaitThen(shared, () => second = s.App.Time.FrameCount));
        s.Host.Step(60);

        Assert.Equal(30, first);
        // The second routine starts at frame 10 and waits 30 frames of its own. Progress kept in
        // the shared wait object would mix the two spans.
        Assert.Equal(40, second);
    }

    [Fact]
    public void Deactivation_RoutineRunning_StopsAndDoesNotResumeOnReactivation()
    {
        using var s = new SceneHost();
        var owner = s.Add("A");
        int ticks = 0;
        var r = owner.StartRoutine(Count(() => ticks++));
        s.Host.Step(3);

        owner.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        owner.SceneObject.SetActive(true);
        s.Host.Step(3);

        // Count ticks once in each of the three frames before deactivation. Switching the object
        // on again starts nothing, so the total stays at 3.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void DisabledBehaviour_RoutineRunning_KeepsRunningUntilObjectDeactivated()
    {
        using var s = new SceneHost();
        var owner = s.Add("A");
        int ticks = 0;
        var r = owner.StartRoutine(Count(() => ticks++));

        // Disabling the behaviour leaves its routine alone, which gives the three ticks;
        // destroying the object is what stops it.
        owner.Enabled = false;
        s.Host.Step(3);
        s.Scene.Destroy(owner.SceneObject);
        s.Host.Step(3);

        Assert.Equal(3, ticks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StartRoutine_InactiveObject_RefusedWithError()
    {
        using var s = new SceneHost();
        var owner = s.Add("Sleeper");
        owner.SceneObject.SetActive(false);
        bool ran = false;

        var r = owner.StartRoutine(WaitThen(null, () => ran = true));
        s.Host.Step(2);

        // A refused start still returns a handle, one that is not running, so callers can query it
        // without a null check.
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.Contains(s.App.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Sleeper", StringComparison.Ordinal));
    }

    [Fact]
    public void StopRoutine_WhileWaiting_NeverResumes()
    {
        using var s = new SceneHost();
        var owner = s.Add("A");
        bool ran = false;
        var r = owner.StartRoutine(WaitThen(new WaitForSeconds(0.05f), () => ran = true));

        owner.StopRoutine(r);
        // The wait would end after about three frames, so ten leave ample time for a stopped
        // routine to resume by mistake.
        s.Host.Step(10);

        Assert.False(ran);
        Assert.Equal(0, s.Scene.Routines.Count);
    }

    /// <summary>
    /// Yields the given wait once, then runs the callback. A null wait means one frame.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Never ends by itself, so only a stop from outside can halt the ticks. It yields before the
    /// first tick, so starting it counts nothing.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    /// <summary>
    /// Logs each stage with its frame number once Log is set. Attach must come before the first
    /// logged stage, since the frame number is read through the scene it stores.
    /// </summary>
    private sealed class StageRecorder : ISceneService, IFrameStageService
    {
        private Scene? _scene;

        public List<string>? Log { get; set; }

        public void Attach(Scene scene) => _scene = scene;

        public void OnFrameStage(FrameStage stage) => Log?.Add(stage + " " + _scene!.Application.Time.FrameCount);
    }
}
