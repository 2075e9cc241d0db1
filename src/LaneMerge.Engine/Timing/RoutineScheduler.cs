using System.Collections;

namespace LaneMerge.Engine.Timing;

/// <summary>
/// Steps the routines of one scene. A routine runs synchronously to its first wait when started,
/// then resumes after the frame's updates (timed and next-frame waits) or at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Time _time;
    private int _currentFrame = -1;

    public RoutineScheduler(Time time) => _time = time;

    public int Count => _routines.Count;

    public Routine Start(object? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Step(_time);
        if (routine.IsRunning)
        {
            _routines.Add(routine);
            _startedFrame[routine] = _time.FrameCount;
        }

        return routine;
    }

    private readonly Dictionary<Routine, int> _startedFrame = new();

    /// <summary>Stops every routine that the owner started.</summary>
    public void StopAll(object owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes routines whose wait is over (frame stage after updates).</summary>
    public void ResumeDue()
    {
        _currentFrame = _time.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame)
            {
                continue;
            }

            // A routine started during this frame waits at least until the next one.
            if (r.Wait is null && _startedFrame.TryGetValue(r, out int f) && f == _currentFrame)
            {
                continue;
            }

            if (r.Wait is not null && r.Wait.KeepWaiting(_time))
            {
                continue;
            }

            r.Step(_time);
        }

        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitsForEndOfFrame)
            {
                r.WaitsForEndOfFrame = false;
                r.Step(_time);
            }
        }

        Compact();
    }

    public void StopEverything()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
        _startedFrame.Clear();
    }

    private void Compact()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (!_routines[i].IsRunning)
            {
                _startedFrame.Remove(_routines[i]);
                _routines.RemoveAt(i);
            }
        }
    }
}
