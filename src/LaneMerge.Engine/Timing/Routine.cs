using System.Collections;

namespace LaneMerge.Engine.Timing;

/// <summary>A running routine: an iterator stepped across frames by its scene's scheduler.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(object? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The behaviour that started the routine (null for free routines).</summary>
    public object? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IRoutineWait? Wait { get; set; }

    internal bool WaitsForEndOfFrame { get; set; }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Wait = null;
    }

    /// <summary>Runs the routine up to its next wait. Nested iterators run inline.</summary>
    internal void Step(Time time)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            more = top.MoveNext();
            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = null;
                    WaitsForEndOfFrame = false;
                    return;
                case WaitForEndOfFrame:
                    Wait = null;
                    WaitsForEndOfFrame = true;
                    return;
                case IRoutineWait wait:
                    wait.Begin(time);
                    Wait = wait;
                    WaitsForEndOfFrame = false;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    Wait = new WaitUntil(() => !other.IsRunning);
                    WaitsForEndOfFrame = false;
                    return;
                default:
                    // Anything else behaves like a one-frame wait.
                    Wait = null;
                    WaitsForEndOfFrame = false;
                    return;
            }
        }

        IsRunning = false;
    }
}
