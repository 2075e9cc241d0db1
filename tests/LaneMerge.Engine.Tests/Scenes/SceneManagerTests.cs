/*
 * Checks when scene loads take effect and what survives them. SceneHost puts Main at index 0 and
 * loads it; WithLevel adds Level at index 1, whose builder writes to the test's log. LoadScene
 * only files a request, which is carried out at the end of the next step, after end-of-frame
 * routines: the old scene is torn down, then the new one is built. LoadSceneNow acts inside the
 * call and throws on a bad index.
 */
using System.Collections;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    private static SceneHost WithLevel(List<string> log) =>
        new(new SceneDefinition("Level", scene =>
        {
            // Logged before the probe exists, so the log shows where building starts relative to
            // teardown and to Awake.
            log.Add("build Level");
            scene.CreateObject("LevelRoot").AddPart(new Probe(log));
        }));

    [Theory]
    [InlineData("index")]
    [InlineData("name")]
    public void LoadScene_ByIndexOrName_ActiveAfterFrame(string how)
    {
        var log = new List<string>();
        using var s = WithLevel(log);

        if (how == "index")
        {
            s.App.Scenes.LoadScene(1);
        }
        else
        {
            s.App.Scenes.LoadScene("Level");
        }

        Assert.Equal("Main", s.App.Scenes.Active!.Name);
        s.Host.Step();

        var active = s.App.Scenes.Active!;
        Assert.Equal(("Level", 1), (active.Name, active.BuildIndex));
        Assert.True(s.Scene.IsUnloaded);
        // No Start yet: the scene is built after this frame's updates, so its first Start and
        // Update belong to the next step.
        Assert.Equal(new[] { "build Level", "LevelRoot.Awake", "LevelRoot.OnEnable" }, log);
        Assert.Equal(1, s.App.Scenes.IndexOf("Level"));
    }

    /// <summary>
    /// The valid indices are 0 and 1, so -1 and 2 lie just outside. A non-null name selects the
    /// overload by name, and the index is then ignored.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(2, null)]
    [InlineData(0, "Missing")]
    public void LoadScene_NotInBuildList_LogsErrorAndKeepsScene(int index, string? name)
    {
        var log = new List<string>();
        using var s = WithLevel(log);

        if (name is null)
        {
            s.App.Scenes.LoadScene(index);
        }
        else
        {
            s.App.Scenes.LoadScene(name);
        }

        s.Host.Step(2);

        Assert.Same(s.Scene, s.App.Scenes.Active);
        Assert.False(s.App.Scenes.HasPendingLoad);
        Assert.Contains(s.App.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(log);
    }

    [Fact]
    public void LoadScene_RequestedInUpdate_AfterEndOfFrameRoutinesOldTornDownBeforeNewBuilds()
    {
        var log = new List<string>();
        using var s = WithLevel(log);
        var old = s.Scene.CreateObject("Old").AddPart(new Probe(log));
        old.UpdateHook = p =>
        {
            p.UpdateHook = null;
            s.App.Scenes.LoadScene(1);
            // The routine names the active scene when it resumes; Main proves that the load waits
            // for end-of-frame routines.
            p.StartRoutine(EndOfFrame(() => log.Add("end of frame in " + s.App.Scenes.Active!.Name)));
        };
        log.Clear();
        s.Host.Step();

        Assert.Equal(
            new[] { "Old.Start", "Old.Update", "end of frame in Main", "Old.OnDisable", "Old.OnDestroy", "build Level", "LevelRoot.Awake", "LevelRoot.OnEnable" },
            log);

        log.Clear();
        s.Host.Step();
        Assert.Equal(new[] { "LevelRoot.Start", "LevelRoot.Update" }, log);

        static IEnumerator EndOfFrame(Action then)
        {
            yield return WaitForEndOfFrame.Instance;
            then();
        }
    }

    [Fact]
    public void DontDestroyOnLoad_CalledDuringUpdates_ObjectSurvivesLoadsAndKeepsUpdatingAndRoutines()
    {
        var log = new List<string>();
        using var s = WithLevel(log);
        var kept = s.Add("Kept");
        var keptChild = s.Add("KeptChild", kept.SceneObject);
        var later = s.Add("Later");
        int routineTicks = 0;
        // Starting the routine runs it to its first yield without a tick, so the 6 steps give
        // exactly 6 ticks.
        kept.StartRoutine(Tick(() => routineTicks++));
        kept.UpdateHook = p =>
        {
            p.UpdateHook = null;
            // Moves the object to the persistent scene in the middle of the update pass. Its child
            // must go along, and Later, next in the pass, must still get its update before the
            // load destroys it.
            s.App.Scenes.DontDestroyOnLoad(p.SceneObject);
            s.App.Scenes.LoadScene(1);
        };

        s.Host.Step();
        Assert.Equal(1, later.Updates);
        Assert.True(later.SceneObject.IsDestroyed);

        s.Host.Step(3);
        s.App.Scenes.LoadScene("Level");
        s.Host.Step(2);

        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.Same(s.App.Scenes.Persistent, kept.Scene);
        Assert.Same(s.App.Scenes.Persistent, keptChild.Scene);
        // 1 + 3 + 2 steps: no update is lost or doubled by the move or by the two loads.
        Assert.Equal(6, kept.Updates);
        Assert.Equal(6, keptChild.Updates);
        Assert.Equal(6, routineTicks);
        Assert.DoesNotContain("Kept.OnDestroy", s.Events);

        static IEnumerator Tick(Action tick)
        {
            while (true)
            {
                yield return null;
                tick();
            }
        }
    }

    [Fact]
    public void LoadSceneNow_BadIndex_LogsBeforeFailing()
    {
        using var s = new SceneHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => s.App.Scenes.LoadSceneNow(7));
        Assert.Contains(s.App.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains('7', StringComparison.Ordinal));
        // The failed call must leave the current scene loaded and active.
        Assert.Same(s.Scene, s.App.Scenes.Active);
    }
}
