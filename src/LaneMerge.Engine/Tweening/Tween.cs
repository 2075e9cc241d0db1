namespace LaneMerge.Engine.Tweening;

/// <summary>
/// One running animation of a value. Settings are chained after creation; the start value is read when
/// the tween actually starts (after its delay). A tween linked to a scene object dies quietly when that
/// object is destroyed or deactivated.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for float frame sums: 60 frames of 1/60 s must finish a one-second tween.</summary>
    private const double EndSlack = 1e-5;

    private Action? _onComplete;
    private double _elapsed;
    private float _delayLeft;
    private bool _started;
    private int _completedLoops;
    private bool _backwards;

    protected Tween(float duration, SceneObject? link)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Link = link;
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay { get; private set; }

    /// <summary>Runs on real time, so it keeps going while the game's time scale is 0.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Number of cycles; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public SceneObject? Link { get; private set; }

    /// <summary>Still waiting or playing.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end value (on its own or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played in the current cycle, delay excluded.</summary>
    public float Elapsed => (float)_elapsed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _delayLeft = Delay;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Ties the tween's life to a scene object (tweens of transforms are tied to theirs already).</summary>
    public Tween SetLink(SceneObject? obj)
    {
        Link = obj;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end; not when it is killed without completing.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!_started)
            {
                _started = true;
                Capture();
            }

            bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
            Finish(endsAtStart ? 0f : 1f);
            return;
        }

        IsActive = false;
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="t"/>; exactly the end value when t is 1.</summary>
    protected abstract void Apply(float t);

    /// <summary>Advances by one frame; false once the tween is over.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Link is { } link && (link.IsDestroyed || !link.ActiveInHierarchy))
        {
            IsActive = false;
            return false;
        }

        float dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        if (!_started)
        {
            _started = true;
            Capture();
        }

        _elapsed += dt;
        while (_elapsed >= Duration - EndSlack)
        {
            _completedLoops++;
            if (Loops > 0 && _completedLoops >= Loops)
            {
                Finish(_backwards ? 0f : 1f);
                return false;
            }

            if (Duration <= 0f)
            {
                // A zero-length loop would spin here forever; show the cycle's end and go on next frame.
                Apply(_backwards ? 0f : 1f);
                _elapsed = 0;
                _backwards = LoopType == LoopType.Yoyo && !_backwards;
                return true;
            }

            _elapsed = Math.Max(0, _elapsed - Duration);
            if (LoopType == LoopType.Yoyo)
            {
                _backwards = !_backwards;
            }
        }

        float progress = (float)(_elapsed / Duration);
        float eased = Easing.Evaluate(Ease, _backwards ? 1f - progress : progress);
        Apply(eased);
        return true;
    }

    private void Finish(float end)
    {
        Apply(end);
        IsActive = false;
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
