using LaneMerge.Engine;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// A player without hands: before every frame it either continues the gesture in progress or asks its policy
/// for the next one, and writes the pointer events into the application's input exactly as the desktop's
/// mouse does. It never calls a game system. Deterministic for a seed: the policy's only random source is
/// owned here and seeded once.
/// </summary>
public sealed class AutoplayPlayer
{
    private readonly Application _app;
    private readonly AutoplayView _view = new();
    private Gesture? _gesture;
    private int _step;

    public AutoplayPlayer(Application app, IAutoplayPolicy policy, int seed)
    {
        _app = app;
        Policy = policy;
        Random = new Random(seed);
    }

    public IAutoplayPolicy Policy { get; }

    public Random Random { get; }

    /// <summary>Gestures started so far.</summary>
    public int GestureCount { get; private set; }

    /// <summary>The gesture in progress, for failure reports.</summary>
    public string? CurrentGesture => _gesture?.Name;

    /// <summary>Queues this frame's pointer events. Call once before each frame.</summary>
    public void BeforeFrame()
    {
        if (_gesture is null || _step >= _gesture.Frames.Count)
        {
            // A frame takes one press or release: until the last gesture's touches have all landed the screen
            // does not show yet what they did, and a person looks before touching again.
            if (_app.Input.QueuedPointerEvents > 0)
            {
                _gesture = null;
                return;
            }

            _view.Look(_app);
            _gesture = Policy.Next(_view, Random);
            _step = 0;
            if (_gesture is null || _gesture.Frames.Count == 0)
            {
                _gesture = null;
                return;
            }

            GestureCount++;
        }

        foreach (var e in _gesture.Frames[_step])
        {
            _app.Input.QueuePointer(e.Kind, e.Point);
        }

        _step++;
    }
}
