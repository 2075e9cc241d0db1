/*
 * Checks how raw pointer input becomes the TouchComponent on the input entity, which the drag code
 * reads. Apart from the press on a button, the tests need no scene objects of their own: they
 * queue a pointer event, step one frame and read the component back. The component appears with
 * the first touch that is written and keeps its last values afterwards.
 */
using System.Numerics;
using TouchPhase = LaneMerge.Engine.Input.TouchPhase;

namespace LaneMerge.Game.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// InputSystem is the sole system before play, so nothing consumes the touch and it can be read
    /// after each step.
    /// </summary>
    private static BoardFixture InputOnly() => new(beforePlay: [new("InputSystem", () => new InputSystem())]);

    [Fact]
    public void InputInit_FirstEntity_IsInputWithOneFinger()
    {
        using var board = InputOnly();
        // Input must be the first entity created. It takes id 0, which leaves 0 free to mean "no
        // base" in a grid cell.
        Assert.Equal(0, board.State.InputEntity);
        Assert.True(board.Has<InputComponent>(0));
        Assert.False(board.Game.App.Input.MultiTouchEnabled);
    }

    [Fact]
    public void Gesture_ThroughEveryPhase_WritesPositionsAndDirection()
    {
        using var board = InputOnly();
        // Fetches the component anew on each use, because it does not exist until the first press.
        ref TouchComponent Touch() => ref board.Get<TouchComponent>(board.State.InputEntity);

        board.Step();
        Assert.False(board.Has<TouchComponent>(0));

        board.Game.Host.PointerDown(new Vector2(100f, 200f));
        board.Step();
        Assert.Equal(TouchPhase.Began, Touch().Phase);
        Assert.Equal(new Vector2(100f, 200f), Touch().InitialPosition);
        Assert.Equal(Vector2.Zero, Touch().Direction);

        board.Game.Host.PointerMove(new Vector2(130f, 260f));
        board.Step();
        Assert.Equal(TouchPhase.Moved, Touch().Phase);
        Assert.Equal(new Vector2(30f, 60f), Touch().Direction);
        Assert.Equal(new Vector2(130f, 260f), Touch().Position);

        board.Step();
        Assert.Equal(TouchPhase.Stationary, Touch().Phase);
        // Direction is the move since the last frame, not since the press: it falls to zero
        // although the finger rests (30, 60) from its start.
        Assert.Equal(Vector2.Zero, Touch().Direction);
        Assert.Equal(new Vector2(130f, 260f), Touch().Position);

        board.Game.Host.PointerUp(new Vector2(140f, 270f));
        board.Step();
        Assert.Equal(TouchPhase.Ended, Touch().Phase);
        Assert.Equal(new Vector2(140f, 270f), Touch().Position);
        Assert.Equal(new Vector2(100f, 200f), Touch().InitialPosition);

        // No touch: the last values stay.
        board.Step(2);
        Assert.Equal(TouchPhase.Ended, Touch().Phase);
    }

    [Fact]
    public void PressOnButton_BeganSwallowed_EndedStillWritten()
    {
        using var board = InputOnly();
        var scene = board.Game.Scene;
        var canvasObject = scene.CreateObject("TestCanvas");
        canvasObject.AddPart<RectTransform>();
        canvasObject.AddPart<Canvas>();
        var buttonObject = scene.CreateObject("TestButton", canvasObject.Transform);
        var rect = buttonObject.AddPart<RectTransform>();
        rect.Stretch(Vector2.Zero, Vector2.One);
        buttonObject.AddPart<Image>();
        int clicks = 0;
        buttonObject.AddPart<Button>().OnClick.AddListener(() => clicks++);

        var point = new Vector2(540f, 960f);
        board.Game.Host.PointerDown(point);
        board.Step();
        // A press over a button goes to the interface and is not written, so a tap on a button
        // cannot pick up a base.
        Assert.False(board.Has<TouchComponent>(0));

        board.Game.Host.PointerUp(point);
        board.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(TouchPhase.Ended, board.Get<TouchComponent>(0).Phase);
        // The release is still written. With no Began before it, the component is new and
        // InitialPosition stays zero, so readers must cope with an Ended that had no start.
        Assert.Equal(Vector2.Zero, board.Get<TouchComponent>(0).InitialPosition);
    }
}
