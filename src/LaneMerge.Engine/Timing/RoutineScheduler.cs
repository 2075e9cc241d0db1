using System.Collections;

namespace LaneMerge.Engine.Timing;

/// <summary>
/// Steps the routines of one scene. A routine runs synchronously to its first wait when started,
/// then resumes after the frame's updates (timed and next-frame waits) or at the end of the frame.
/// A routine never resumes in the same frame stage in which it yielded.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Time _time;

    // Stands in for a routine handed to another scheduler, so indices stay valid mid-iteration.
    private readonly Routine _moved = Routine.NotStarted(null);

    public RoutineScheduler(Time time) => _time = time;

    /// <summary>Routines still held by the scheduler (stopped ones leave at the next resume).</summary>
    public int Count => _routines.Count;

    public Routine Start(object? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Step(_time);
        if (routine.IsRunning)
        {
            _routines.Add(routine);
        }

        return routine;
    }

    /// <summary>Stops every routine that the owner started.</summary>
    public void StopAll(object owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Hands the owner's running routines to another scheduler (objects kept across loads).</summary>
    public void MoveOwnedTo(object owner, RoutineScheduler target)
    {
        if (ReferenceEquals(target, this))
        {
            return;
        }

        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                target._routines.Add(r);
                _routines[i] = _moved;
            }
        }
    }

    /// <summary>Resumes routines whose wait is over (frame stage after updates).</summary>
    public void ResumeDue()
    {
        int frame = _time.FrameCount;

        // Routines started while resuming wait for the next frame.
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame || r.YieldFrame == frame || r.KeepWaiting(_time))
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
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.WaitsForEndOfFrame)
            {
                r.Step(_time);
            }
        }

        Compact();
    }

    public void StopEverything()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[w++] = r;
            }
        }

        _routines.RemoveRange(w, _routines.Count - w);
    }
}
