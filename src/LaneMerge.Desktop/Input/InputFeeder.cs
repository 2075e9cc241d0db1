using System.Numerics;
using LaneMerge.Engine.Input;
using Raylib_cs;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Feeds the mouse (and real touch points, when the platform has them) into the engine's input model once per
/// frame. With the mouse hooked every press, move and release since the last frame is passed on in order at
/// its own position; otherwise the mouse is sampled once per frame.
/// </summary>
public sealed class InputFeeder
{
    private readonly Application _app;
    private readonly TouchTracker _touches = new();
    private readonly List<(int Id, Vector2 Position)> _points = new();
    private readonly MouseEventHook? _hook;
    private readonly List<(PointerEventKind Kind, Vector2 Window)> _events = new();
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Call once the window is open: the mouse hook needs it.</summary>
    public InputFeeder(Application app)
    {
        _app = app;
        _hook = MouseEventHook.TryInstall(out string reason);
        app.Log.Info(_hook is not null ? "Input: mouse events taken in order" : $"Input: mouse read once per frame ({reason})");
    }

    public void Feed(PointerMapping mapping)
    {
        int count = Raylib.GetTouchPointCount();
        if (count > 0 || _touches.Active)
        {
            _points.Clear();
            for (int i = 0; i < count; i++)
            {
                _points.Add((Raylib.GetTouchPointId(i), mapping.ToEngine(Raylib.GetTouchPosition(i))));
            }

            _app.Input.SetRawTouches(_touches.Update(_points));
            _hook?.TakeEvents(_events);
            _events.Clear();
            return;
        }

        if (_hook is not null)
        {
            FeedEvents(mapping);
        }
        else
        {
            FeedSampled(mapping);
        }
    }

    private void FeedEvents(PointerMapping mapping)
    {
        _hook!.TakeEvents(_events);
        foreach (var (kind, window) in _events)
        {
            // Moves only matter while held: the press carries its own position.
            if (kind == PointerEventKind.Down ? _mouseDown : !_mouseDown)
            {
                continue;
            }

            if (kind != PointerEventKind.Move)
            {
                _mouseDown = kind == PointerEventKind.Down;
            }

            _app.Input.QueuePointer(kind, mapping.ToEngine(window));
        }

        _events.Clear();
    }

    private void FeedSampled(PointerMapping mapping)
    {
        Vector2 pos = mapping.ToEngine(Raylib.GetMousePosition());
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        if (_mouseDown && released)
        {
            Queue(PointerEventKind.Up, pos);
            _mouseDown = false;
            released = false;
        }

        if (pressed)
        {
            Queue(PointerEventKind.Down, pos);
            _mouseDown = true;
        }

        // A press and release inside one frame: queue both, the engine spreads them over two frames.
        if (released && _mouseDown)
        {
            Queue(PointerEventKind.Up, pos);
            _mouseDown = false;
        }
        else if (_mouseDown && pos != _lastMouse)
        {
            Queue(PointerEventKind.Move, pos);
        }

        _lastMouse = pos;
    }

    private void Queue(PointerEventKind kind, Vector2 pos)
    {
        _app.Input.QueuePointer(kind, pos);
        _lastMouse = pos;
    }
}
