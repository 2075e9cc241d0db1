/*
 * Calls handlers in the order they were added, from a cached array, so a handler may add or remove
 * listeners mid-call; the change shows at the next Invoke.
 */
namespace LaneMerge.Engine.Ui;

/// <summary>A list of handlers taking the new value (a slider's or toggle's change).</summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Drops one occurrence, so a handler added twice still runs once per Invoke.
        if (_listeners.Remove(listener))
        {
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var handlers = _snapshot ??= _listeners.ToArray();
        foreach (var h in handlers)
        {
            h(value);
        }
    }
}
