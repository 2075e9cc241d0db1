/*
 * Keeps the points of the last call by id and compares each new set with them, so phases and
 * deltas span the time between two Update calls.
 */
using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Desktop.Input;

/// <summary>Turns the platform's per-frame touch points (id, position) into touches with phases, ending those that vanished.</summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();
    private readonly List<Touch> _touches = new();

    /// <summary>
    /// Reads the points stored by the last Update, so it is already false when that call's list
    /// holds only Ended touches.
    /// </summary>
    public bool Active => _previous.Count > 0;

    /// <summary>
    /// The returned list is reused: the next call clears and refills it.
    /// </summary>
    public IReadOnlyList<Touch> Update(IReadOnlyList<(int Id, Vector2 Position)> points)
    {
        _touches.Clear();
        _current.Clear();
        foreach (var (id, pos) in points)
        {
            _current[id] = pos;
            if (_previous.TryGetValue(id, out Vector2 before))
            {
                var phase = pos == before ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, pos, pos - before, phase));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, before) in _previous)
        {
            if (!_current.ContainsKey(id))
            {
                // A vanished id ends at its last known place. It is not carried into _previous, so
                // it ends only once.
                _touches.Add(new Touch(id, before, Vector2.Zero, TouchPhase.Ended));
            }
        }

        _previous.Clear();
        foreach (var (id, pos) in _current)
        {
            _previous[id] = pos;
        }

        return _touches;
    }
}
