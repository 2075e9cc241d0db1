/*
 * Pins down when scene objects and their parts are notified, updated, found and destroyed. A
 * typical test builds a SceneHost, adds probes that append entries such as "A.OnEnable" to the
 * shared Events list, acts, and compares the list in order. Adding a probe to an active object
 * already logs Awake and OnEnable, so tests clear the list after setup when only the later entries
 * matter. SetActive, Enabled, SetParent and Destroy notify before they return, while Start and
 * Update wait for Host.Step. Two further tests measure allocations, with Counter in place of
 * probes, and watch Scene.Version.
 */
namespace LaneMerge.Engine.Tests.Scenes;

public sealed class SceneObjectTests
{
    [Fact]
    public void SetActive_ParentWithChild_NotifiesBothInsideTheCall()
    {
        using var s = new SceneHost();
        var parent = s.Add("P");
        s.Add("C", parent.SceneObject);
        s.Events.Clear();

        parent.SceneObject.SetActive(false);
        // The parent comes before its child here and on enabling below; OnDestroy is the
        // notification that runs the other way.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, s.Events);

        s.Events.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, s.Events);
    }

    [Fact]
    public void SetActive_ChildUnderInactiveParents_StaysQuietUntilWholeChainIsActive()
    {
        using var s = new SceneHost();
        var root = s.Add("R");
        var mid = s.Add("M", root.SceneObject);
        var leaf = s.Add("L", mid.SceneObject);
        root.SceneObject.SetActive(false);
        mid.SceneObject.SetActive(false);
        s.Events.Clear();

        // These two calls change only the leaf's own flag. With both ancestors off, its effective
        // state stays inactive, so nothing is logged.
        leaf.SceneObject.SetActive(false);
        leaf.SceneObject.SetActive(true);
        root.SceneObject.SetActive(true);

        // The leaf is active itself but its middle parent is not.
        Assert.Equal(new[] { "R.OnEnable" }, s.Events);
        Assert.True(leaf.SceneObject.ActiveSelf);
        Assert.False(leaf.SceneObject.ActiveInHierarchy);

        s.Events.Clear();
        // Switching on the last inactive ancestor carries activation down to the leaf, whose own
        // flag was already set.
        mid.SceneObject.SetActive(true);
        Assert.Equal(new[] { "M.OnEnable", "L.OnEnable" }, s.Events);
        Assert.True(leaf.IsActiveAndEnabled);
    }

    [Fact]
    public void Lifecycle_ReactivatedAndUpdated_AwakeAndStartOnceStartBeforeFirstUpdate()
    {
        using var s = new SceneHost();
        var p = s.Add("A");
        // Toggled before the first step, so the object is enabled twice before Start has run;
        // Awake and Start must still appear once.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        s.Host.Step(2);

        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.Update" }, s.Events);
    }

    [Fact]
    public void Awake_ObjectCreatedInactive_WaitsForFirstActivation()
    {
        using var s = new SceneHost();
        var parent = s.Scene.CreateObject("Holder");
        parent.SetActive(false);
        var p = s.Add("A", parent);
        // A step taken while the parent is inactive must not wake, start or update the part
        // either.
        s.Host.Step();
        Assert.Empty(s.Events);

        parent.SetActive(true);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, s.Events);
        // Activation alone runs no update; that waits for the next step.
        Assert.Equal(0, p.Updates);
    }

    [Fact]
    public void Updates_SeveralObjects_RunInCreationOrderNotHierarchyOrder()
    {
        using var s = new SceneHost();
        var first = s.Add("First");
        s.Add("Second");
        // A child of First but created last: a walk down the hierarchy would give First, Third,
        // Second.
        s.Add("Third", first.SceneObject);
        s.Events.Clear();

        s.Host.Step();

        Assert.Equal(new[] { "First.Start", "First.Update", "Second.Start", "Second.Update", "Third.Start", "Third.Update" }, s.Events);
    }

    [Fact]
    public void Destroy_DuringUpdates_LaterVictimSkippedSelfDestroyerStopsOthersContinue()
    {
        using var s = new SceneHost();
        var killer = s.Add("Killer");
        var victim = s.Add("Victim");
        var survivor = s.Add("Survivor");
        // Runs inside Killer's own first update. Updates follow creation order, so Victim is
        // removed before its turn comes and Killer while its update is still running.
        killer.UpdateHook = k =>
        {
            s.Scene.Destroy(victim.SceneObject);
            s.Scene.Destroy(k.SceneObject);
        };
        s.Host.Step();
        // The second step shows that the removals left Survivor in the update order and took
        // Killer out of it, hence the counts 1, 0 and 2.
        s.Host.Step();

        Assert.Equal(1, killer.Updates);
        Assert.Equal(0, victim.Updates);
        Assert.Equal(2, survivor.Updates);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.DoesNotContain(victim.SceneObject, s.Scene.Objects);
        Assert.Equal(1, s.Events.Count(e => e == "Victim.OnDestroy"));
        Assert.True(s.Events.IndexOf("Victim.OnDisable") < s.Events.IndexOf("Victim.OnDestroy"));
    }

    [Fact]
    public void Destroy_Parent_DisablesWholeTreeThenDestroysChildrenFirst()
    {
        using var s = new SceneHost();
        var parent = s.Add("P");
        s.Add("C", parent.SceneObject);
        s.Events.Clear();

        s.Scene.Destroy(parent.SceneObject);

        // Destruction takes two passes: OnDisable from the top down over the whole tree, then
        // OnDestroy from the bottom up. Both are done when Destroy returns, with no step needed.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, s.Events);
        Assert.DoesNotContain(s.Scene.Objects, o => o.Name is "P" or "C");
    }

    [Fact]
    public void Template_BehaviourAddedInFactory_NotifiedOnlyAfterFactoryReturns()
    {
        using var s = new SceneHost();
        // Starts at -1 so that the check for 0 fails if the factory never runs.
        int seenInsideFactory = -1;
        var template = new Template("Unit", scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddPart(new Probe(s.Events));
            var child = scene.CreateObject("Child", root.Transform);
            child.AddPart(new Probe(s.Events));

            // Pools toggle copies while wiring them; nothing may fire yet.
            child.SetActive(false);
            child.SetActive(true);
            root.GetPart<Probe>()!.Enabled = false;
            root.GetPart<Probe>()!.Enabled = true;
            seenInsideFactory = s.Events.Count;
            return root;
        });

        var copy = template.Instantiate(s.Scene);

        Assert.Equal(0, seenInsideFactory);
        // Delivery goes object by object: Root gets Awake and OnEnable before Child gets its
        // Awake. The toggles inside the factory leave no trace.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, s.Events);
        Assert.True(copy.GetPart<Probe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Template_FactoryLeavesCopyInactive_NoNotificationUntilActivated()
    {
        using var s = new SceneHost();
        var template = new Template("Pooled", scene =>
        {
            var root = scene.CreateObject("Pooled");
            root.AddPart(new Probe(s.Events));
            // The inactive state set here outlasts Instantiate, so even Awake is held back until
            // the first activation.
            root.SetActive(false);
            return root;
        });

        var copy = template.Instantiate(s.Scene);
        Assert.Empty(s.Events);

        copy.SetActive(true);
        Assert.Equal(new[] { "Pooled.Awake", "Pooled.OnEnable" }, s.Events);
    }

    [Fact]
    public void SetActive_NotificationAddsPartAndChild_EachNotifiedExactlyOnce()
    {
        using var s = new SceneHost();
        var host = s.Add("Host");
        host.SceneObject.SetActive(false);
        // Runs after Host.OnEnable has been logged but before the outer SetActive has returned.
        // The part and child added now must be notified once, and not again when that call goes
        // on.
        host.OnEnableHook = h =>
        {
            // Cleared first, so that enabling the host again would not add another part and child.
            h.OnEnableHook = null;
            h.SceneObject.AddPart(new Probe(s.Events));
            s.Add("Child", h.SceneObject);
        };
        s.Events.Clear();

        host.SceneObject.SetActive(true);

        // The added probe sits on the same object and so logs as Host too; the second and third
        // entries are its own.
        Assert.Equal(new[] { "Host.OnEnable", "Host.Awake", "Host.OnEnable", "Child.Awake", "Child.OnEnable" }, s.Events);
    }

    [Fact]
    public void SetActive_OnEnableDeactivatesOwnObject_LaterPartsAndChildrenNotEnabled()
    {
        using var s = new SceneHost();
        var first = s.Add("Obj");
        var second = first.SceneObject.AddPart(new Probe(s.Events));
        var child = s.Add("Child", first.SceneObject);
        first.SceneObject.SetActive(false);
        // Set after the object was switched off, so it first fires in the SetActive(true) below.
        first.OnEnableHook = p => p.SceneObject.SetActive(false);
        s.Events.Clear();

        first.SceneObject.SetActive(true);

        // The second probe would also log as Obj, so a repeated Obj.OnEnable would give it away.
        // Only the first probe was enabled, and therefore only that one gets OnDisable.
        Assert.Equal(new[] { "Obj.OnEnable", "Obj.OnDisable" }, s.Events);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.False(second.IsActiveAndEnabled);
        Assert.False(child.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Enabled_Toggled_NotifiesOnlyWhileObjectActive()
    {
        using var s = new SceneHost();
        var p = s.Add("A");
        s.Events.Clear();

        // Logs OnDisable at once. The object is then toggled while the part is disabled, which
        // logs nothing, and the OnEnable in the list comes from setting Enabled back to true.
        p.Enabled = false;
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        p.Enabled = true;
        s.Host.Step();

        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "A.Start", "A.Update" }, s.Events);
    }

    [Fact]
    public void SetParent_UnderInactiveParentAndBack_FollowsParentState()
    {
        using var s = new SceneHost();
        var holder = s.Scene.CreateObject("Holder");
        holder.SetActive(false);
        var p = s.Add("A");
        s.Events.Clear();

        // Moving under an inactive holder acts like deactivation and moving back to the top like
        // activation, though the object's own flag is not touched.
        p.Transform.SetParent(holder.Transform);
        p.Transform.SetParent(null);

        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable" }, s.Events);
    }

    [Fact]
    public void Find_ByTagAndName_SkipsInactiveObjects()
    {
        using var s = new SceneHost();
        // Shares its name and tag with the visible object and is created first, so a search that
        // ignored activity could return it.
        var hidden = s.Scene.CreateObject("Canvas");
        hidden.Tag = "Canvas";
        hidden.SetActive(false);
        var shown = s.Scene.CreateObject("Canvas");
        shown.Tag = "Canvas";

        Assert.Same(shown, s.Scene.FindWithTag("Canvas"));
        Assert.Same(shown, s.Scene.Find("Canvas"));
        Assert.Single(s.Scene.FindAllWithTag("Canvas"));
        Assert.Null(s.Scene.FindWithTag("Missing"));
    }

    [Fact]
    public void SteadyState_UpdatesRoutinesAndPooledToggles_AllocateNothing()
    {
        using var s = new SceneHost();
        var pooled = new List<SceneObject>();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var o = s.Scene.CreateObject("Pooled" + i);
            counters.Add(o.AddPart(new Counter()));
            counters.Add(s.Scene.CreateObject("Child" + i, o.Transform).AddPart(new Counter()));
            pooled.Add(o);
        }

        var waiter = s.Scene.CreateObject("Waiter").AddPart(new Counter());
        waiter.StartRoutine(Forever());
        void Frame()
        {
            foreach (var o in pooled)
            {
                o.SetActive(false);
                o.SetActive(true);
            }

            s.Host.Step();
        }

        // Warm-up: ten frames let buffers grow and first-call work finish, so that the 50 measured
        // frames show the steady cost.
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        // Counts the allocations of this thread only, so other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 10 + 50 frames give 60 updates. Enables reaches 61 because creation enables the part
        // once before the 60 toggles.
        Assert.All(counters, c => Assert.Equal(60, c.Updates));
        Assert.Equal(61, counters[0].Enables);

        static System.Collections.IEnumerator Forever()
        {
            // One wait object serves the whole life of the routine, so the routine itself
            // allocates nothing per frame.
            var wait = new LaneMerge.Engine.Timing.WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    /// <summary>
    /// Counts in plain integers, because a Probe would append to Events during the measured frames
    /// and a growing list allocates.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        public int Enables { get; private set; }

        protected internal override void OnEnable() => Enables++;

        protected internal override void Update() => Updates++;
    }

    // Readers keep the parts they found until the version moves: every change of what the scene holds must move
    // it, and showing or hiding objects (which happens every frame) must not.
    [Fact]
    public void Version_MovesWithWhatTheSceneHolds_NotWithActivation()
    {
        using var s = new SceneHost();
        var scene = s.Scene;
        var kept = s.App.Scenes.Persistent;
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B", a.Transform);
        // The steps run in this order on shared objects. Moving a out of the scene comes last,
        // because hiding or showing it afterwards would say nothing about this scene's version.
        var steps = new (string What, Action Do, bool Moves)[]
        {
            ("create", () => scene.CreateObject("C"), true),
            ("add a part", () => b.AddPart(new Probe(s.Events)), true),
            ("hide", () => a.SetActive(false), false),
            ("show", () => a.SetActive(true), false),
            ("destroy", () => scene.Destroy(b), true),
            ("keep across loads", () => s.App.Scenes.DontDestroyOnLoad(a), true),
        };

        foreach (var (what, act, moves) in steps)
        {
            int before = scene.Version;
            int keptBefore = kept.Version;
            act();
            // Checks both directions: a version that stays put on a real change fails, and so does
            // one that moves on hide or show.
            Assert.True(moves == (scene.Version != before), $"{what}: version {before} -> {scene.Version}");
            if (what == "keep across loads")
            {
                // Keeping an object takes it out of one scene and into the other, so both versions
                // must change.
                Assert.NotEqual(keptBefore, kept.Version);
            }
        }
    }
}
