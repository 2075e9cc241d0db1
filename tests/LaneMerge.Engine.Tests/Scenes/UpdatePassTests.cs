/*
 * Follows which behaviours get Start and Update, and in which frame, while objects are switched
 * on, created, disabled or moved between scenes. Probe behaviours write their callbacks to a
 * shared event list or count their updates, and an UpdateHook lets a test change the scene in the
 * middle of a pass. The tests then compare the exact event order or the totals after a known
 * number of frames.
 */
namespace LaneMerge.Engine.Tests.Scenes;

/// <summary>
/// A frame visits only behaviours that wait for Start or have per-frame work, yet must update exactly the
/// ones a walk over every behaviour would, in the same order.
/// </summary>
public sealed class UpdatePassTests
{
    [Fact]
    public void Pass_ObjectsSwitchedOnDuringIt_LaterOnesRunThisFrameEarlierOnesNext()
    {
        using var s = new SceneHost();
        var early = s.Add("Early");
        early.SceneObject.SetActive(false);
        var switcher = s.Add("Switcher");
        var late = s.Add("Late");
        late.SceneObject.SetActive(false);
        s.Host.Step();
        s.Events.Clear();

        switcher.UpdateHook = _ =>
        {
            // The hook clears itself first, so the changes are made in one frame only.
            switcher.UpdateHook = null;
            early.SceneObject.SetActive(true);
            late.SceneObject.SetActive(true);
            s.Add("Made");
        };
        s.Host.Step();
        // Enabling calls OnEnable at once, inside the switcher's update. Late lies ahead in the
        // pass and still starts this frame; Early has been passed, and Made was added during the
        // pass, so both start next frame.
        Assert.Equal(
            new[] { "Switcher.Update", "Early.OnEnable", "Late.OnEnable", "Made.Awake", "Made.OnEnable", "Late.Start", "Late.Update" },
            s.Events);

        s.Events.Clear();
        s.Host.Step();
        Assert.Equal(new[] { "Early.Start", "Early.Update", "Switcher.Update", "Late.Update", "Made.Start", "Made.Update" }, s.Events);
    }

    [Fact]
    public void PooledObject_SwitchedOffAndOnOverManyFrames_StartsOnceUpdatesOnlyWhileOn()
    {
        using var s = new SceneHost();
        var quiet = s.Scene.CreateObject("Pooled").AddPart(new StartOnly());
        var p = quiet.SceneObject.AddPart(new Probe(s.Events));
        quiet.SceneObject.SetActive(false);
        s.Host.Step(3);
        Assert.Equal(0, quiet.Starts);

        for (int i = 0; i < 4; i++)
        {
            quiet.SceneObject.SetActive(true);
            s.Host.Step(2);
            quiet.SceneObject.SetActive(false);
            s.Host.Step(2);
        }

        p.Enabled = false;
        quiet.SceneObject.SetActive(true);
        s.Host.Step(2);
        p.Enabled = true;
        s.Host.Step();

        Assert.Equal(1, quiet.Starts);
        // Four rounds of two active frames give 8 updates. The two frames with the probe disabled
        // add none, and the last frame adds one.
        Assert.Equal(9, p.Updates);
    }

    [Fact]
    public void KeptObject_MovedDuringThePass_UpdatedOnceAFrame()
    {
        using var s = new SceneHost(new SceneDefinition("Next", _ => { }));
        var kept = s.Add("Kept");
        s.Host.Step();
        kept.UpdateHook = k =>
        {
            k.UpdateHook = null;
            s.App.Scenes.DontDestroyOnLoad(k.SceneObject);
        };
        s.Host.Step();
        s.App.Scenes.LoadScene(1);
        s.Host.Step(3);

        // One update before the hook, one in the frame that moves the object and three after the
        // load make 5; a second visit in the moving frame would make 6.
        Assert.Equal(5, kept.Updates);
    }

    private sealed class StartOnly : Behaviour
    {
        public int Starts { get; private set; }

        protected internal override void Start() => Starts++;
    }
}
