using System.Numerics;

namespace LaneMerge.Engine.Input;

/// <summary>
/// The touch list of one application. Hosts queue pointer events (mouse or test script) and raw touches;
/// at the start of each frame they become touches with phases. A press and a release that arrive within
/// one frame are spread over two frames so that neither is lost. Positions use a bottom-left origin.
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

    /// <summary>Queues a pointer event from the host (mouse, automation, test helper).</summary>
    public void QueuePointer(PointerEventKind kind, Vector2 position) => _pointerEvents.Enqueue((kind, position));

    /// <summary>Sets the platform's real touches for the coming frame (phases as the platform reports them).</summary>
    public void SetRawTouches(IEnumerable<Touch> touches)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
        _rawThisFrame = true;
    }

    /// <summary>Builds the touch list of a new frame.</summary>
    public void BeginFrame()
    {
        _touches.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _pointerWasDown = _pointerDown;

        // Consume pointer events up to and including one press or release, so quick clicks take two frames.
        while (_pointerEvents.Count > 0)
        {
            var (kind, pos) = _pointerEvents.Peek();
            if (kind == PointerEventKind.Down && _pointerDown)
            {
                _pointerEvents.Dequeue();
                _pointerPosition = pos;
                continue;
            }

            if ((kind == PointerEventKind.Down || kind == PointerEventKind.Up) && (PointerPressedThisFrame || PointerReleasedThisFrame))
            {
                break;
            }

            _pointerEvents.Dequeue();
            _pointerPosition = pos;
            if (kind == PointerEventKind.Down)
            {
                _pointerDown = true;
                PointerPressedThisFrame = true;
            }
            else if (kind == PointerEventKind.Up && _pointerDown)
            {
                _pointerDown = false;
                PointerReleasedThisFrame = true;
            }
        }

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
}
