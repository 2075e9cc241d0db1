namespace LaneMerge.Engine.Ui;

/// <summary>A list of handlers without arguments (a button's click). Handlers may add or remove handlers while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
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

    /// <summary>Runs the handlers registered when the call began, in the order they were added.</summary>
    public void Invoke()
    {
        var handlers = _snapshot ??= _listeners.ToArray();
        foreach (var h in handlers)
        {
            h();
        }
    }
}
