using System.Collections;

namespace LaneMerge.Engine.Timing;

/// <summary>A running routine: an iterator stepped across frames by its scene's scheduler.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _deadline;
    private WaitKind _kind;
    private Routine? _awaited;

    internal Routine(object? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    private enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        ScaledSeconds,
        RealSeconds,
        Custom,
        OtherRoutine,
    }

    /// <summary>The behaviour that started the routine (null for free routines).</summary>
    public object? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IRoutineWait? Wait { get; private set; }

    internal bool WaitsForEndOfFrame => IsRunning && _kind == WaitKind.EndOfFrame;

    /// <summary>Frame in which the routine last yielded; it never resumes twice in one frame stage.</summary>
    internal int YieldFrame { get; private set; }

    /// <summary>A routine that could not start (its object was inactive).</summary>
    internal static Routine NotStarted(object? owner)
    {
        var r = new Routine(owner, EmptyBody());
        r.Stop();
        return r;
    }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Wait = null;
        _awaited = null;
    }

    /// <summary>True while the current wait (other than end of frame) holds the routine back.</summary>
    internal bool KeepWaiting(Time time) => _kind switch
    {
        WaitKind.NextFrame => false,
        WaitKind.ScaledSeconds => time.TimeSinceStart < _deadline - 1e-6,
        WaitKind.RealSeconds => time.RealtimeSinceStartup < _deadline - 1e-6,
        WaitKind.Custom => Wait!.KeepWaiting(time),
        WaitKind.OtherRoutine => _awaited!.IsRunning,
        _ => true,
    };

    /// <summary>Runs the routine up to its next wait. Nested iterators run inline.</summary>
    internal void Step(Time time)
    {
        Wait = null;
        _awaited = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            YieldFrame = time.FrameCount;
            switch (current)
            {
                case WaitForEndOfFrame:
                    _kind = WaitKind.EndOfFrame;
                    break;

                // The deadline lives here, not in the wait, so one cached wait can serve many routines.
                case WaitForSeconds s:
                    _kind = WaitKind.ScaledSeconds;
                    _deadline = time.TimeSinceStart + s.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    _kind = WaitKind.RealSeconds;
                    _deadline = time.RealtimeSinceStartup + r.Seconds;
                    break;
                case IRoutineWait wait:
                    wait.Begin(time);
                    Wait = wait;
                    _kind = WaitKind.Custom;
                    break;
                case Routine other:
                    _awaited = other;
                    _kind = WaitKind.OtherRoutine;
                    break;
                default:
                    // null, and anything else, waits for the next frame.
                    _kind = WaitKind.NextFrame;
                    break;
            }

            return;
        }

        IsRunning = false;
    }

    private static IEnumerator EmptyBody()
    {
        yield break;
    }
}
