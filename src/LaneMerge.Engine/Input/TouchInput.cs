using System.Numerics;

namespace LaneMerge.Engine.Input;

/// <summary>
/// The touch list of one application. Hosts queue pointer events (mouse, automation, test script) and raw
/// touches; at the start of each frame they become touches with phases. Queued events are taken in order
/// and each press or release keeps the position it happened at: when several arrive between two frames
/// they are spread over the following frames (press, then the moves, then the release) so that none is
/// lost or moved. Positions use a bottom-left origin.
/// </summary>
public sealed class TouchInput
{
    private readonly Queue<(PointerEventKind Kind, Vector2 Position)> _pointerEvents = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _rawTouches = new();
    private bool _pointerDown;
    private bool _pointerWasDown;
    private bool _rawThisFrame;
    private Vector2 _pointerPosition;
    private Vector2 _lastReportedPosition;

    /// <summary>When false only the first touch is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>When true the mouse (or scripted pointer) produces a touch with finger id 0.</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    public int TouchCount => _touches.Count;

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Pointer position of the current frame (bottom-left origin).</summary>
    public Vector2 PointerPosition => _pointerPosition;

    public bool PointerHeld => _pointerDown;

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Pointer events queued and not yet taken by a frame (a quick tap's release waits for the next one).</summary>
    public int QueuedPointerEvents => _pointerEvents.Count;

    /// <summary>Raised for every pointer event a host queues, in order (a recorder listens).</summary>
    public event Action<PointerEventKind, Vector2>? PointerQueued;

    /// <summary>Raised when a host sets the platform's touches for the coming frame.</summary>
    public event Action<IReadOnlyList<Touch>>? RawTouchesSet;

    /// <summary>Queues a pointer event from the host (mouse, automation, test helper).</summary>
    public void QueuePointer(PointerEventKind kind, Vector2 position)
    {
        _pointerEvents.Enqueue((kind, position));
        PointerQueued?.Invoke(kind, position);
    }

    /// <summary>Sets the platform's real touches for the coming frame (phases as the platform reports them).</summary>
    public void SetRawTouches(IEnumerable<Touch> touches)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
        _rawThisFrame = true;
        RawTouchesSet?.Invoke(_rawTouches);
    }

    /// <summary>Builds the touch list of a new frame.</summary>
    public void BeginFrame()
    {
        _touches.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _pointerWasDown = _pointerDown;

        TakePointerEvents();

        if (_rawThisFrame && _rawTouches.Count > 0)
        {
            foreach (var t in _rawTouches)
            {
                _touches.Add(t);
                if (!MultiTouchEnabled)
                {
                    break;
                }
            }
        }
        else if (SimulateMouseWithTouches && (_pointerDown || PointerReleasedThisFrame))
        {
            TouchPhase phase;
            if (PointerPressedThisFrame)
            {
                phase = TouchPhase.Began;
                _lastReportedPosition = _pointerPosition;
            }
            else if (PointerReleasedThisFrame)
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                phase = _pointerPosition != _lastReportedPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            }

            var delta = phase == TouchPhase.Began ? Vector2.Zero : _pointerPosition - _lastReportedPosition;
            _lastReportedPosition = _pointerPosition;
            _touches.Add(new Touch(0, _pointerPosition, delta, phase));
        }

        _rawThisFrame = false;
    }

    /// <summary>True if the pointer was held in the previous frame.</summary>
    public bool PointerWasDown => _pointerWasDown;

    /// <summary>
    /// Takes the events of this frame: moves up to and including one press or release. A frame ends right
    /// after a press or release, so later moves cannot shift where it happened; and moves of a held pointer
    /// get a frame of their own before the release, so a drag that started and ended between two frames
    /// still shows its move to whoever reads the touch list.
    /// </summary>
    private void TakePointerEvents()
    {
        bool movedWhileHeld = false;
        while (_pointerEvents.Count > 0)
        {
            var (kind, pos) = _pointerEvents.Peek();
            if (kind == PointerEventKind.Down && !_pointerDown)
            {
                _pointerEvents.Dequeue();
                _pointerPosition = pos;
                _pointerDown = true;
                PointerPressedThisFrame = true;
                return;
            }

            if (kind == PointerEventKind.Up && _pointerDown)
            {
                if (movedWhileHeld)
                {
                    return;
                }

                _pointerEvents.Dequeue();
                _pointerPosition = pos;
                _pointerDown = false;
                PointerReleasedThisFrame = true;
                return;
            }

            // A move, a second press while held or a release with nothing held only moves the pointer.
            _pointerEvents.Dequeue();
            movedWhileHeld |= _pointerDown && pos != _pointerPosition;
            _pointerPosition = pos;
        }
    }
}
