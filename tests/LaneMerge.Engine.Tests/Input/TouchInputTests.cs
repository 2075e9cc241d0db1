/*
 * Checks how queued pointer events and raw touches become the touches that a game reads frame by
 * frame. Events wait in a queue until BeginFrame, which takes only as many as fit one phase, so a
 * quick tap still shows Began and Ended in separate frames. Tests therefore queue first, then
 * begin a frame, then read. Raw touches go in as ready-made touches and last one frame.
 */
using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Engine.Tests.Input;

public sealed class TouchInputTests
{
    /// <summary>
    /// Starts the next frame and returns the first touch's phase, or null without a touch; each
    /// call uses up a frame.
    /// </summary>
    private static TouchPhase? Frame(TouchInput input)
    {
        input.BeginFrame();
        return input.TouchCount == 0 ? null : input.GetTouch(0).Phase;
    }

    [Fact]
    public void Pointer_PressHoldMoveRelease_PhasesAndDeltas()
    {
        var input = new TouchInput();
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 260);

        input.QueuePointer(PointerEventKind.Down, a);
        Assert.Equal(TouchPhase.Began, Frame(input));
        Assert.Equal(new Touch(0, a, Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.True(input.PointerPressedThisFrame);

        // With nothing queued, a held pointer still yields a touch in every frame.
        Assert.Equal(TouchPhase.Stationary, Frame(input));

        input.QueuePointer(PointerEventKind.Move, (a + b) / 2);
        // Both moves fall into one frame and merge: the delta runs from (100, 200) to (130, 260),
        // so it is (30, 60), not just the last half.
        input.QueuePointer(PointerEventKind.Move, b);
        Assert.Equal(TouchPhase.Moved, Frame(input));
        Assert.Equal(b - a, input.GetTouch(0).DeltaPosition);
        Assert.Equal(b, input.GetTouch(0).Position);

        input.QueuePointer(PointerEventKind.Up, b);
        Assert.Equal(TouchPhase.Ended, Frame(input));
        Assert.True(input.PointerReleasedThisFrame);
        // The ended touch lasts a single frame.
        Assert.Null(Frame(input));
    }

    [Fact]
    public void Pointer_TwoClicksQueuedInOneFrame_EachPhaseGetsItsOwnFrame()
    {
        var input = new TouchInput();
        var p = new Vector2(10, 10);
        input.QueuePointer(PointerEventKind.Down, p);
        input.QueuePointer(PointerEventKind.Up, p);
        input.QueuePointer(PointerEventKind.Down, p);
        input.QueuePointer(PointerEventKind.Up, p);

        // Array elements are evaluated left to right, so these are five successive frames; the
        // fifth shows that the queue has run dry.
        var phases = new[] { Frame(input), Frame(input), Frame(input), Frame(input), Frame(input) };

        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended, null }, phases);
    }

    /// <summary>
    /// The points must stay distinct, because Code finds a touch's point by looking up its
    /// position.
    /// </summary>
    private static readonly Vector2[] Points = [new(100, 200), new(300, 400), new(500, 600), new(700, 800)];

    /// <summary>
    /// Events queued between two frames, as "D0 M1 U1" (down, move, up at a point of <see cref="Points"/>),
    /// come out one phase per frame, each at the point where it happened ("B0 M1 E1"; "-" a frame without a touch).
    /// </summary>
    [Theory]
    [InlineData("D0 U0", "B0 E0 -")] // a quick tap
    [InlineData("D0 U0 M1", "B0 E0 -")] // a move right after the release does not move the release
    [InlineData("D0 M1 U1", "B0 M1 E1 -")] // a flick: the drag still sees its move
    [InlineData("D0 M1 M2 U3", "B0 M2 E3 -")]
    [InlineData("M3 D0 U0", "B0 E0 -")] // hovering before the press
    [InlineData("D0 U0 D1 M2 U2", "B0 E0 B1 M2 E2 -")]
    [InlineData("D0 D1 U2", "B0 M1 E2 -")] // a second press while held is a move
    public void Pointer_EventsBetweenTwoFrames_OnePhasePerFrameAtTheirOwnPoints(string queued, string frames)
    {
        var input = new TouchInput();
        foreach (string e in queued.Split(' '))
        {
            var kind = e[0] switch { 'D' => PointerEventKind.Down, 'M' => PointerEventKind.Move, _ => PointerEventKind.Up };
            // The digit is an index: "U1" becomes a release at (300, 400).
            input.QueuePointer(kind, Points[e[1] - '0']);
        }

        var seen = new List<string>();
        // Runs one frame per expected code. "D0 M1 M2 U3" gives the press at 0, both moves merged
        // at 2, the release at 3, and then "-" because nothing may be left over.
        foreach (var _ in frames.Split(' '))
        {
            input.BeginFrame();
            seen.Add(input.TouchCount == 0 ? "-" : Code(input.GetTouch(0)));
        }

        Assert.Equal(frames, string.Join(' ', seen));
    }

    /// <summary>
    /// Writes a touch as phase and point. Another phase keeps its full name, as in "Stationary0",
    /// and an unknown position gives -1, so neither can match an expected code.
    /// </summary>
    private static string Code(Touch t) =>
        (t.Phase switch { TouchPhase.Began => "B", TouchPhase.Moved => "M", TouchPhase.Ended => "E", _ => t.Phase.ToString() })
        + Array.IndexOf(Points, t.Position);

    [Fact]
    public void Pointer_MoveOrReleaseWithoutPress_NoTouch()
    {
        var input = new TouchInput();
        input.QueuePointer(PointerEventKind.Move, new Vector2(5, 5));
        input.QueuePointer(PointerEventKind.Up, new Vector2(5, 5));

        Assert.Null(Frame(input));
        Assert.False(input.PointerReleasedThisFrame);
        // The position follows the pointer even while no touch exists.
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void RawTouches_MultiTouchSwitch_KeepsAllOrOnlyFirst(bool multiTouch, int expected)
    {
        var input = new TouchInput { MultiTouchEnabled = multiTouch };
        input.SetRawTouches(new[]
        {
            new Touch(3, new Vector2(1, 1), Vector2.Zero, TouchPhase.Began),
            new Touch(4, new Vector2(2, 2), Vector2.Zero, TouchPhase.Began),
        });

        input.BeginFrame();

        Assert.Equal(expected, input.TouchCount);
        // With multi-touch off, the first touch in the array survives and keeps its own finger id.
        Assert.Equal(3, input.GetTouch(0).FingerId);

        // Raw touches hold for one frame only.
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }
}
