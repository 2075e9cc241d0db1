/*
 * Drives the UI event system with simulated touches and checks which button or toggle reacts.
 * Pointer calls on the host queue up input, and Step runs the frames that process it; Tap and Drag
 * bundle both. A click normally needs press and release on the same interactable button, with an
 * exception for a button that slides away under a still finger. The tests also cover tint states,
 * the flags that tell game code a touch belongs to the interface, and handlers that change the
 * scene. ClickProbe shows where in a frame clicks are delivered.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class UiEventSystemTests
{
    /// <summary>
    /// A point near the screen corner that the elements in the tests using it do not cover.
    /// </summary>
    private static readonly Vector2 Empty = new(20, 20);

    [Fact]
    public void Tap_OnButton_RunsHandlerOnceBeforeBehavioursUpdate()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Buy", new Vector2(0, -600), new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The probe reads the live counter through the lambda, so it sees the click as soon as the
        // handler has run.
        var probe = ui.Scene.CreateObject("Probe").AddPart(new ClickProbe(() => clicks));

        ui.Host.Tap(button.GetScreenCenter());

        Assert.Equal(1, clicks);
        // Equal to the last frame Tap ran, so the handler came before Update in that frame. Were
        // input handled after Update, the probe would still hold -1 here.
        Assert.Equal(ui.Host.FrameCount, probe.FirstFrameSeeingClick);
        // Further frames without input must not repeat the click.
        ui.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Row one presses the button and leaves it before release; row two presses empty screen and
    /// slides onto the button.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PressAndRelease_NotBothOnButton_NoClick(bool pressOnButton, bool releaseOnButton)
    {
        using var ui = new UiScene();
        var button = ui.AddButton("B", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = button.GetScreenCenter();

        ui.Host.PointerDown(pressOnButton ? centre : Empty);
        ui.Host.Step();
        ui.Host.PointerMove(releaseOnButton ? centre : Empty);
        ui.Host.PointerUp(releaseOnButton ? centre : Empty);
        // The extra frame would expose a click that arrives late.
        ui.Host.Step(2);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PressOnOneButton_ReleaseOnAnother_NeitherClicks()
    {
        using var ui = new UiScene();
        var a = ui.AddButton("A", new Vector2(-200, 0), new Vector2(150, 100));
        var b = ui.AddButton("B", new Vector2(200, 0), new Vector2(150, 100));
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => clicks++);

        // The finger goes from x 340 to x 740, so press and release each hit a button, but not the
        // same one.
        ui.Host.Drag(a.GetScreenCenter(), b.GetScreenCenter(), moveFrames: 3);

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void Tap_DisabledButton_DoesNothingAndShowsDisabledTint(string disabledBy)
    {
        using var ui = new UiScene();
        var button = ui.AddButton("B", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (disabledBy == "button")
        {
            button.Interactable = false;
        }
        else
        {
            // Here the button's own Interactable is left alone; the group on the same object is
            // what disables it.
            button.SceneObject.AddPart(new CanvasGroup { Interactable = false });
        }

        ui.Host.Tap(button.GetScreenCenter());

        Assert.Equal(0, clicks);
        // Calling Click from code is refused under the same condition as a tap, and the return
        // value reports it.
        Assert.False(button.Click());
        Assert.Equal(ButtonTintState.Disabled, button.TintState);
        // The state is not enough: the colour must also have reached the image.
        Assert.Equal(button.DisabledColor, button.SceneObject.GetPart<Image>()!.Tint);
    }

    [Fact]
    public void Press_HeldOnButton_ShowsPressedTintUntilRelease()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("B", Vector2.Zero, new Vector2(200, 100));
        var image = button.SceneObject.GetPart<Image>()!;

        ui.Host.PointerDown(button.GetScreenCenter());
        ui.Host.Step();
        Assert.Equal(ButtonTintState.Pressed, button.TintState);
        Assert.Equal(button.PressedColor, image.Tint);

        ui.Host.PointerUp(button.GetScreenCenter());
        ui.Host.Step();
        // Only leaving the pressed state is required, because the pointer still rests on the
        // button.
        Assert.NotEqual(ButtonTintState.Pressed, button.TintState);
    }

    [Fact]
    public void Release_ButtonLockedWhileHeld_NoClick()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("B", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.PointerDown(button.GetScreenCenter());
        ui.Host.Step();
        // Locked after the press was accepted, so the click is stopped only if the release checks
        // Interactable again.
        button.Interactable = false;
        ui.Host.PointerUp(button.GetScreenCenter());
        ui.Host.Step();

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Two questions are kept apart: IsPointerOverGameObject follows the finger's current position,
    /// while CurrentTouchStartedOverUi is fixed at the press and lasts for the whole touch.
    /// </summary>
    [Fact]
    public void Touch_StartedOverButton_IsReportedAsOverInterfaceUntilReleased()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("B", Vector2.Zero, new Vector2(200, 100));

        ui.Host.PointerDown(button.GetScreenCenter());
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverGameObject());
        Assert.True(ui.Events.CurrentTouchStartedOverUi);

        ui.Host.PointerMove(Empty);
        ui.Host.Step();
        Assert.False(ui.Events.IsPointerOverGameObject());
        Assert.True(ui.Events.CurrentTouchStartedOverUi);

        ui.Host.PointerUp(Empty);
        ui.Host.Step();
        // Still true in the release frame, so code that acts on the release can tell the touch
        // began on the interface. It clears one frame later.
        Assert.True(ui.Events.CurrentTouchStartedOverUi);
        ui.Host.Step();
        Assert.False(ui.Events.CurrentTouchStartedOverUi);

        ui.Host.PointerDown(Empty);
        ui.Host.Step();
        Assert.False(ui.Events.IsPointerOverGameObject());
        Assert.False(ui.Events.CurrentTouchStartedOverUi);
    }

    [Fact]
    public void Tap_HandlerHidesItsPanel_NextTapFallsThrough()
    {
        using var ui = new UiScene();
        var below = ui.AddButton("Below", Vector2.Zero, new Vector2(400, 400));
        // Added after Below at the same centre, so it lies on top and takes the first tap.
        var start = ui.AddButton("Start", Vector2.Zero, new Vector2(200, 100));
        int belowClicks = 0;
        start.OnClick.AddListener(() => start.SceneObject.SetActive(false));
        below.OnClick.AddListener(() => belowClicks++);

        ui.Host.Tap(start.GetScreenCenter());
        // Hiding the button inside its own handler must not pass the same tap on to what lies
        // beneath.
        Assert.Equal(0, belowClicks);
        ui.Host.Tap(below.GetScreenCenter());
        Assert.Equal(1, belowClicks);
    }

    /// <summary>A panel slides up 300 px between the press and the release on its button, as a win card does.</summary>
    [Theory]
    [InlineData("nothing", 0f, 1)] // the finger is left over empty screen
    [InlineData("panel", 0f, 1)] // over the panel's own background
    [InlineData("cover", 0f, 0)] // a panel outside it now covers the point
    [InlineData("button", 0f, 0)] // another button slid under the finger
    [InlineData("nothing", 40f, 0)] // the finger moved: that was not a tap
    public void Release_ButtonSlidFromUnderStillFinger_ClicksOnlyIfNothingElseTookThePoint(string under, float fingerMoves, int expected)
    {
        using var ui = new UiScene();
        // The button starts at y 660 and the slide takes it to 960. A 200 px panel then spans
        // 860..1060 and leaves the finger over nothing, while a 900 px one spans 510..1410 and is
        // still under it.
        var panel = ui.AddImage("Card", new Vector2(0, -300), new Vector2(600, under == "panel" ? 900 : 200));
        var button = ui.AddButton("Next", Vector2.Zero, new Vector2(300, 120), panel.Transform);
        if (under == "button")
        {
            // Starts at y 360 and arrives at 660, exactly where the finger is.
            ui.AddButton("Other", new Vector2(0, -300), new Vector2(300, 120), panel.Transform);
        }

        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = button.GetScreenCenter();

        ui.Host.PointerDown(at);
        ui.Host.Step();
        // Moved after the press was processed and before the release, with no frame between, so
        // the release is the first input to meet the new layout.
        panel.RectTransform.AnchoredPosition = new Vector2(0, 0);
        if (under == "cover")
        {
            // On a canvas of its own, so it is not part of the pressed button's panel.
            ui.AddImage("Cover", Vector2.Zero, new Vector2(1080, 1920), ui.CreateCanvas("Modal", sortOrder: 1).Transform);
        }

        ui.Host.PointerUp(at + new Vector2(0, fingerMoves));
        ui.Host.Step(2);

        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// The still-finger rule holds for toggles too: the toggle drops from y 1260 to 960, leaving
    /// the finger over empty screen.
    /// </summary>
    [Fact]
    public void Release_ToggleSlidFromUnderStillFinger_Flips()
    {
        using var ui = new UiScene();
        var panel = ui.AddImage("Settings", new Vector2(0, 300), new Vector2(600, 200));
        var toggle = ui.AddImage("Sound", Vector2.Zero, new Vector2(120, 120), panel.Transform).SceneObject.AddPart(new Toggle());
        var at = toggle.RectTransform.GetScreenRect().Center;

        ui.Host.PointerDown(at);
        ui.Host.Step();
        panel.RectTransform.AnchoredPosition = Vector2.Zero;
        ui.Host.PointerUp(at);
        ui.Host.Step();

        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Tap_OnToggle_FlipsItAndItsCheckmark()
    {
        using var ui = new UiScene();
        var background = ui.AddImage("Vibration", Vector2.Zero, new Vector2(120, 120));
        var mark = ui.AddImage("Check", Vector2.Zero, new Vector2(60, 60), background.Transform);
        // The mark covers the tapped centre. Taking it out of raycasts leaves the background,
        // which carries the Toggle, as the element hit.
        mark.RaycastTarget = false;
        var toggle = background.SceneObject.AddPart(new Toggle { Checkmark = mark });
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Host.Tap(toggle.RectTransform.GetScreenRect().Center);
        ui.Host.Tap(toggle.RectTransform.GetScreenRect().Center);

        // The toggle starts off, so two taps report on and then off, and the mark ends hidden.
        Assert.Equal([true, false], seen);
        Assert.False(mark.Enabled);
    }

    /// <summary>Records the first frame in which its update saw a click.</summary>
    private sealed class ClickProbe : Behaviour
    {
        private readonly Func<int> _clicks;

        public ClickProbe(Func<int> clicks) => _clicks = clicks;

        /// <summary>
        /// -1 means no click seen yet.
        /// </summary>
        public int FirstFrameSeeingClick { get; private set; } = -1;

        protected internal override void Update()
        {
            // The first test keeps the earliest frame, since later updates see the same positive
            // count.
            if (FirstFrameSeeingClick < 0 && _clicks() > 0)
            {
                FirstFrameSeeingClick = Time.FrameCount;
            }
        }
    }
}
