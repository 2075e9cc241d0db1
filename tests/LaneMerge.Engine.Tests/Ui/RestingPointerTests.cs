/*
 * Holds the pointer still and changes the interface instead, then checks hover tints, button
 * states and taps. Build prepares one scene per named change and returns it with the resting point
 * and the number of frames to wait; the first test applies the change and compares before and
 * after. Two more tests lock buttons, directly or through the groups above them, and one slides a
 * button past the pointer. AssertHovered checks each button's state together with its image,
 * because either could lag behind the other.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

/// <summary>
/// A mouse or finger that stays put while the interface changes under it: the event system keeps its last
/// answer only while nothing that decides it has changed, so every kind of change must reach the hover
/// tints and the next tap at once.
/// </summary>
public sealed class RestingPointerTests
{
    /// <summary>
    /// Middle of the default 1080 × 1920 screen, where an element with centred anchors and no
    /// offset sits.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// Half the height is 50, so a button moved 150 or more vertically no longer touches the
    /// pointer at the centre.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(200, 100);

    /// <summary>
    /// The two names are the buttons expected to be hovered before and after the change; null means
    /// none.
    /// </summary>
    [Theory]
    [InlineData("nothing changes", "Target", "Target")]
    [InlineData("tweened in", null, "Target")]
    [InlineData("tweened away", "Target", null)]
    [InlineData("moved by its transform", null, "Target")]
    [InlineData("parent moved", null, "Target")]
    [InlineData("panel activated", null, "Target")]
    [InlineData("panel deactivated", "Target", null)]
    [InlineData("screen resized", null, "Target")]
    [InlineData("anchors changed", null, "Target")]
    [InlineData("size grown", null, "Target")]
    [InlineData("parent grown", null, "Target")]
    [InlineData("scaled", null, "Target")]
    [InlineData("reference resolution changed", null, "Target")]
    [InlineData("cover group lets rays through", null, "Target")]
    [InlineData("cover disabled", null, "Target")]
    [InlineData("cover no longer a target", null, "Target")]
    [InlineData("cover destroyed", null, "Target")]
    [InlineData("cover canvas sorted below", null, "Target")]
    [InlineData("mask switched on", "Target", null)]
    [InlineData("created", null, "Target")]
    [InlineData("re-parented in from outside the canvas", null, "Target")]
    [InlineData("plain holder re-parented in from outside the canvas", null, "Target")]
    [InlineData("re-parented out of the canvas", "Target", null)]
    [InlineData("re-parented from a hidden panel", null, "Target")]
    [InlineData("covering button re-parented away", "Cover", "Target")]
    public void RestingPointer_InterfaceChangesUnderIt_HoverAndTapFollow(string change, string? before, string? after)
    {
        using var ui = new UiScene();
        var clicked = new List<string>();
        var (point, apply, frames) = Build(ui, change, clicked);

        // The pointer comes to rest and stays there for the rest of the test.
        ui.Host.PointerMove(point);
        // Several quiet frames give the event system an answer it could keep, so the change
        // afterwards has to displace it.
        ui.Host.Step(3);
        AssertHovered(ui, before);

        apply();
        ui.Host.Step(frames);
        AssertHovered(ui, after);
        // When no button is expected, the name is already null and the right side makes this
        // false; rows with a hovered button are the ones that test IsPointerOverGameObject.
        Assert.Equal(after is not null, ui.Events.IsPointerOverGameObject() && HoveredName(ui) is not null);

        ui.Host.Tap(point);
        // The list holds one name per click, so this checks both that the right button got the tap
        // and that it got it once.
        Assert.Equal(after is null ? [] : [after], clicked);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void RestingPointer_ButtonLockedAndUnlocked_TintAndTapFollow(string lockedBy)
    {
        using var ui = new UiScene();
        var panel = ui.AddImage("Panel", Vector2.Zero, new Vector2(600, 600));
        var button = ui.AddButton("Target", Vector2.Zero, ButtonSize, panel.Transform);
        // The group sits on the panel, the button's parent, so that variant locks the button
        // without touching its own Interactable.
        var group = panel.SceneObject.AddPart(new CanvasGroup());
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.PointerMove(Centre);
        ui.Host.Step(3);
        Assert.Equal(ButtonTintState.Highlighted, button.TintState);

        SetLocked(true);
        ui.Host.Step(2);
        // Disabled wins over hover: the pointer is still on the button, yet the highlight must go.
        Assert.Equal(ButtonTintState.Disabled, button.TintState);
        Assert.Equal(button.DisabledColor, ImageOf(button).Tint);
        ui.Host.Tap(Centre);
        Assert.Equal(0, clicks);

        SetLocked(false);
        ui.Host.Step(2);
        // The pointer has not moved since, so the highlight has to come back from the unlock
        // alone.
        Assert.Equal(ButtonTintState.Highlighted, button.TintState);
        Assert.Equal(button.HighlightedColor, ImageOf(button).Tint);
        ui.Host.Tap(Centre);
        Assert.Equal(1, clicks);

        void SetLocked(bool locked)
        {
            if (lockedBy == "button")
            {
                button.Interactable = !locked;
            }
            else
            {
                group.Interactable = !locked;
            }
        }
    }

    /// <summary>The pointer rests on empty screen; the button's lock changes above it and its image must show it.</summary>
    [Theory]
    [InlineData("re-parented into the locked panel", false)]
    [InlineData("plain holder re-parented into the locked panel", false)]
    [InlineData("holder's group locked", false)]
    [InlineData("group added above", false)]
    [InlineData("own group ignores the locked panel", true)]
    [InlineData("locked panel unlocked", true)]
    [InlineData("click handler moves the holder into the locked panel", false)]
    [InlineData("away from the canvas, re-parented under a locked group", false)]
    public void RestingPointer_GroupsAboveAButtonChange_ItsTintFollows(string change, bool usableAfter)
    {
        using var ui = new UiScene();
        var locked = ui.AddImage("Locked", new Vector2(0, 500), new Vector2(400, 200));
        var lockedGroup = locked.SceneObject.AddPart(new CanvasGroup { Interactable = false });
        var open = ui.AddImage("Open", new Vector2(0, -500), new Vector2(400, 200));
        var holder = ui.Scene.CreateObject("Holder", open.Transform);
        var holderGroup = holder.AddPart(new CanvasGroup());
        var button = ui.AddButton("Target", Vector2.Zero, ButtonSize, holder.Transform);
        var ownGroup = button.SceneObject.AddPart(new CanvasGroup());
        var lockButton = ui.AddButton("Lock", new Vector2(0, 800), ButtonSize);
        // Clear of everything at x = 100: the panels span 340 to 740 and the buttons 440 to 640.
        // Hover therefore plays no part, and only a lock can change the tint.
        var rest = new Vector2(100, 960);
        // These rows end usable, so the button has to start out locked for the change to show.
        if (change is "own group ignores the locked panel" or "locked panel unlocked")
        {
            button.Transform.SetParent(locked.Transform, false);
        }

        var away = ui.Scene.CreateObject("Away");
        var awayLocked = ui.Scene.CreateObject("AwayLocked");
        awayLocked.AddPart(new CanvasGroup { Interactable = false });
        // Here the button starts under a root object with no canvas above it, and the change gives
        // that root a locked parent.
        if (change.StartsWith("away", StringComparison.Ordinal))
        {
            button.Transform.SetParent(away.Transform, false);
        }

        ui.Host.PointerMove(rest);
        ui.Host.Step(3);
        // Confirms the starting point: rows that end locked begin with the normal tint, rows that
        // end usable begin without it.
        Assert.Equal(!usableAfter, ImageOf(button).Tint == button.NormalColor);

        switch (change)
        {
            case "re-parented into the locked panel": button.Transform.SetParent(locked.Transform, false); break;
            // The button's own parent stays the same; the change happens one level up, on an
            // object without a rectangle.
            case "plain holder re-parented into the locked panel": holder.Transform.SetParent(locked.Transform, false); break;
            case "holder's group locked": holderGroup.Interactable = false; break;
            // The new group is two levels above the button, with the holder's interactable group
            // in between, so one locked group anywhere up the chain is enough.
            case "group added above": open.SceneObject.AddPart(new CanvasGroup { Interactable = false }); break;
            // This flag cuts the button off from the groups above its own, so the panel's lock no
            // longer reaches it.
            case "own group ignores the locked panel": ownGroup.IgnoreParentGroups = true; break;
            case "locked panel unlocked": lockedGroup.Interactable = true; break;
            case "away from the canvas, re-parented under a locked group": away.Transform.SetParent(awayLocked.Transform, false); break;
            case "click handler moves the holder into the locked panel":
                lockButton.OnClick.AddListener(() => holder.Transform.SetParent(locked.Transform, false));
                ui.Host.PointerMove(lockButton.GetScreenCenter());
                ui.Host.Step();
                ui.Host.PointerDown(lockButton.GetScreenCenter());
                ui.Host.Step();
                // The release is queued but not stepped here. The shared step below delivers it,
                // so the handler runs in the very frame whose tint is checked.
                ui.Host.PointerUp(lockButton.GetScreenCenter());
                break;
        }

        // One frame: the tint of the frame the change is seen in (a handler's change: the frame it ran in).
        ui.Host.Step();
        Assert.Equal(usableAfter ? button.NormalColor : button.DisabledColor, ImageOf(button).Tint);
        Assert.Equal(usableAfter ? ButtonTintState.Normal : ButtonTintState.Disabled, button.TintState);
    }

    [Fact]
    public void RestingPointer_ButtonTweenedAcrossIt_HoveredExactlyWhileOverIt()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Target", new Vector2(-500, 0), ButtonSize);
        ui.Host.PointerMove(Centre);
        ui.Host.Step();
        // The button's centre travels from x = 40 to x = 1040 in 60 frames. It covers the pointer
        // while that centre is within 100 px of 540, and the 70 frames leave some for the rest at
        // the end.
        ui.Tweens.AnchorPos(button.RectTransform, new Vector2(500, 0), 1f);

        int hoveredFrames = 0;
        for (int frame = 0; frame < 70; frame++)
        {
            // Tweens advance after the interface stage: the pointer sees where the last frame left the button.
            bool over = button.RectTransform.GetScreenRect().Contains(Centre);
            ui.Host.Step();
            Assert.Equal(over ? ButtonTintState.Highlighted : ButtonTintState.Normal, button.TintState);
            Assert.Equal(over, ui.Events.IsPointerOverGameObject());
            hoveredFrames += over ? 1 : 0;
        }

        // Without this check the loop would also pass for a button that never moved, since hover
        // and overlap would both stay false.
        Assert.True(hoveredFrames > 0, "the button never passed under the pointer");
        Assert.Equal(ButtonTintState.Normal, button.TintState);
    }

    /// <summary>
    /// The scene for one row: a button "Target" (and whatever else the row needs), the point the pointer
    /// rests on, the change, and the frames the change needs to play out.
    /// </summary>
    private static (Vector2 Point, Action Apply, int Frames) Build(UiScene ui, string change, List<string> clicked)
    {
        // The listener records the name under which the button was made, so a test can tell a
        // click on "Target" from one on "Cover".
        Button Add(string name, Vector2 position, Transform? parent = null, Vector2? size = null)
        {
            var b = ui.AddButton(name, position, size ?? ButtonSize, parent);
            b.OnClick.AddListener(() => clicked.Add(name));
            return b;
        }

        // A plain image added after the target and centred on the pointer. It takes the pointer
        // without being a button, so no button is hovered until it gives way.
        Image Cover(Transform? parent = null) => ui.AddImage("Cover", Vector2.Zero, new Vector2(400, 400), parent);

        // Has a rectangle but no image, so the panel itself offers nothing for the pointer to hit.
        SceneObject Panel(string name, bool active)
        {
            var panel = ui.Scene.CreateObject(name, ui.Canvas.Transform);
            panel.AddPart(new RectTransform()).SizeDelta = new Vector2(600, 600);
            panel.SetActive(active);
            return panel;
        }

        // Frames for changes that are complete as soon as they are applied; tweens and the
        // unchanged row need more.
        const int Now = 2;
        Button target;
        switch (change)
        {
            case "nothing changes":
                Add("Target", Vector2.Zero);
                // A longer wait with no change shows that the kept answer does not wear off.
                return (Centre, () => { }, 30);
            case "tweened in":
                target = Add("Target", new Vector2(0, -600));
                // The button starts 600 below the pointer. The tween takes 30 frames, and the
                // other ten let the hover settle after it arrives.
                return (Centre, () => ui.Tweens.AnchorPos(target.RectTransform, Vector2.Zero, 0.5f), 40);
            case "tweened away":
                target = Add("Target", Vector2.Zero);
                return (Centre, () => ui.Tweens.AnchorPos(target.RectTransform, new Vector2(0, -600), 0.5f), 40);
            case "moved by its transform":
                target = Add("Target", new Vector2(0, -600));
                // World units are screen pixels here, so the pointer's position can be assigned as
                // it stands.
                return (Centre, () => target.Transform.Position = new Vector3(Centre, 0f), Now);
            case "parent moved":
                {
                    var holder = ui.Scene.CreateObject("Holder", ui.Canvas.Transform);
                    Add("Target", new Vector2(0, -600), holder.Transform);
                    // Nothing on the button is written; its place changes only through the
                    // holder's local position.
                    return (Centre, () => holder.Transform.LocalPosition += new Vector3(0, 600, 0), Now);
                }

            case "panel activated":
                {
                    var panel = Panel("Panel", false);
                    // The button is created under an inactive panel, so it first becomes active
                    // when the change is applied.
                    Add("Target", Vector2.Zero, panel.Transform);
                    return (Centre, () => panel.SetActive(true), Now);
                }

            case "panel deactivated":
                {
                    var panel = Panel("Panel", true);
                    Add("Target", Vector2.Zero, panel.Transform);
                    return (Centre, () => panel.SetActive(false), Now);
                }

            case "screen resized":
                // At 1080 × 1920 the button's centre is at (540, 1260); on half the screen it is at (270, 630).
                Add("Target", new Vector2(0, 300));
                return (new Vector2(270, 630), () => ui.Host.Application.Screen.SetSize(540, 960), Now);
            case "anchors changed":
                target = Add("Target", Vector2.Zero);
                // With both anchors at the canvas's (0, 0) corner, the button's centre lies at the
                // screen corner. Moving them back to the middle brings it under the pointer with
                // the offset unchanged.
                target.RectTransform.AnchorMin = target.RectTransform.AnchorMax = Vector2.Zero;
                return (Centre, () => target.RectTransform.AnchorMin = target.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f), Now);
            case "size grown":
                // The pivot stays where it was: only the rectangle around it grows.
                target = Add("Target", new Vector2(0, 150));
                // Centred at y = 1110, the button spans 1060 to 1160. At 400 high it spans 910 to
                // 1310 and takes in 960.
                return (Centre, () => target.RectTransform.SizeDelta = new Vector2(200, 400), Now);
            case "parent grown":
                {
                    var frame = ui.AddImage("Frame", new Vector2(0, 150), new Vector2(200, 100));
                    // Keeps the frame from taking the pointer itself, so only the stretched button
                    // can answer.
                    frame.RaycastTarget = false;
                    target = Add("Target", Vector2.Zero, frame.Transform);
                    // Stretched to all four edges, the button takes its size from the frame and
                    // grows without a write of its own.
                    target.RectTransform.Stretch(Vector2.Zero, Vector2.One);
                    return (Centre, () => frame.RectTransform.SizeDelta = new Vector2(200, 400), Now);
                }

            case "scaled":
                target = Add("Target", new Vector2(0, 150));
                // Scaling the height by 4 covers the same 910 to 1310 as a larger SizeDelta would,
                // but through the transform.
                return (Centre, () => target.Transform.LocalScale = new Vector3(1f, 4f, 1f), Now);
            case "reference resolution changed":
                {
                    // A shorter canvas at the same scale: its top edge, and the button hung from it, come down 460 px.
                    target = Add("Target", new Vector2(0, -500));
                    target.RectTransform.AnchorMin = target.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
                    // The width still limits the scale to 1, since 1920 / 1000 is larger. The
                    // canvas is centred again with its top at 1460, which puts the button's centre
                    // at 960.
                    return (Centre, () => ui.Canvas.ReferenceResolution = new Vector2(1080, 1000), Now);
                }

            case "cover group lets rays through":
                {
                    Add("Target", Vector2.Zero);
                    var group = Cover().SceneObject.AddPart(new CanvasGroup());
                    // The cover stays visible and enabled; only its hold on the pointer is given
                    // up.
                    return (Centre, () => group.BlocksRaycasts = false, Now);
                }

            case "cover disabled":
                {
                    Add("Target", Vector2.Zero);
                    var cover = Cover();
                    return (Centre, () => cover.Enabled = false, Now);
                }

            case "cover no longer a target":
                {
                    Add("Target", Vector2.Zero);
                    var cover = Cover();
                    return (Centre, () => cover.RaycastTarget = false, Now);
                }

            case "cover destroyed":
                {
                    Add("Target", Vector2.Zero);
                    var cover = Cover();
                    return (Centre, () => ui.Scene.Destroy(cover.SceneObject), Now);
                }

            case "cover canvas sorted below":
                {
                    Add("Target", Vector2.Zero);
                    var modal = ui.CreateCanvas("Modal", sortOrder: 1);
                    Cover(modal.Transform);
                    // The modal canvas goes from in front of the main one to behind it, so the
                    // order between canvases has to be worked out again.
                    return (Centre, () => modal.SortOrder = -1, Now);
                }

            case "mask switched on":
                {
                    // A 100 px viewport above the pointer; the tall button inside it reaches down to the pointer.
                    var viewport = ui.AddImage("Viewport", new Vector2(0, 300), new Vector2(100, 100));
                    viewport.RaycastTarget = false;
                    var mask = viewport.SceneObject.AddPart(new RectMask { Enabled = false });
                    Add("Target", Vector2.Zero, viewport.Transform, new Vector2(100, 800));
                    // The button spans y = 860 to 1660 and covers the pointer, but the viewport
                    // begins at 1210. Once the mask is on, the part under the pointer is cut off
                    // and must stop responding.
                    return (Centre, () => mask.Enabled = true, Now);
                }

            case "created":
                return (Centre, () => Add("Target", Vector2.Zero), Now);
            case "re-parented in from outside the canvas":
                {
                    // Built away from any canvas and never looked at there, then moved in.
                    var pool = ui.Scene.CreateObject("Pool");
                    target = Add("Target", Vector2.Zero, pool.Transform);
                    // Passing false keeps the local placement, so a zero offset lands in the
                    // middle of the new parent.
                    return (Centre, () => target.Transform.SetParent(ui.Canvas.Transform, false), Now);
                }

            case "plain holder re-parented in from outside the canvas":
                {
                    // The holder has no rectangle of its own; the button below it was never looked at.
                    var holder = ui.Scene.CreateObject("Holder");
                    target = Add("Target", Vector2.Zero, holder.Transform);
                    return (Centre, () => holder.Transform.SetParent(ui.Canvas.Transform, false), Now);
                }

            case "re-parented out of the canvas":
                {
                    var pool = ui.Scene.CreateObject("Pool");
                    target = Add("Target", Vector2.Zero);
                    // The button stays active but has no canvas above it any more, so it must drop
                    // its highlight instead of keeping the last one.
                    return (Centre, () => target.Transform.SetParent(pool.Transform, false), Now);
                }

            case "re-parented from a hidden panel":
                {
                    var hidden = Panel("Hidden", false);
                    var shown = Panel("Shown", true);
                    target = Add("Target", Vector2.Zero, hidden.Transform);
                    // The button itself is never switched on or off; it becomes active because its
                    // new parent is.
                    return (Centre, () => target.Transform.SetParent(shown.Transform, false), Now);
                }

            case "covering button re-parented away":
                {
                    Add("Target", Vector2.Zero);
                    var cover = Add("Cover", Vector2.Zero);
                    var hidden = Panel("Hidden", false);
                    // Both buttons lie at the same place, and the later one is hit first. Once it
                    // goes under an inactive panel, the hover and the tap must pass to the one
                    // beneath.
                    return (Centre, () => cover.Transform.SetParent(hidden.Transform, false), Now);
                }

            default:
                // A row whose name has no case here fails at once rather than running against an
                // empty scene.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Finds hover through the tint state and not through the event system, so it gives null when
    /// nothing is highlighted, even if a plain image lies under the pointer.
    /// </summary>
    private static string? HoveredName(UiScene ui) =>
        ui.Scene.FindObjectsOfType<Button>().Find(b => b.TintState == ButtonTintState.Highlighted)?.SceneObject.Name;

    /// <summary>Only the named button shows the hover tint (and its image carries it); every other one is at rest.</summary>
    private static void AssertHovered(UiScene ui, string? name)
    {
        foreach (var b in ui.Scene.FindObjectsOfType<Button>())
        {
            // A button in an inactive branch counts as not shown even when its name matches, so it
            // must be back at Normal.
            bool shown = b.SceneObject.ActiveInHierarchy && b.SceneObject.Name == name;
            Assert.Equal(shown ? ButtonTintState.Highlighted : ButtonTintState.Normal, b.TintState);
            Assert.Equal(b.CurrentTint, ImageOf(b).Tint);
        }

        // The loop alone would pass if the expected button were missing from the scene; this also
        // demands that it was found.
        Assert.Equal(name, HoveredName(ui));
    }

    /// <summary>
    /// The null-forgiving mark relies on each button tested here having an Image on the same
    /// object, the one that shows its tint.
    /// </summary>
    private static Image ImageOf(Button b) => b.SceneObject.GetPart<Image>()!;
}
