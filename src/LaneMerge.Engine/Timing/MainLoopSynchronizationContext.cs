namespace LaneMerge.Engine.Timing;

/// <summary>
/// Continues async steps on the game's main loop: posted callbacks run when the application pumps it
/// once per frame, so an awaited task never blocks a frame and never races the systems.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _gate = new();

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    /// <summary>
    /// Starts an async step with this context current, so its awaits continue on the main loop
    /// (use it for async work started outside a frame, for example at boot).
    /// </summary>
    public Task Run(Func<Task> start)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            return start();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs the callbacks queued before this call (new ones wait for the next pump).</summary>
    public void Pump()
    {
        int n;
        lock (_gate)
        {
            n = _queue.Count;
        }

        Pump(n);
    }

    /// <summary>Runs at most the given number of the oldest queued callbacks.</summary>
    public void Pump(int maxCallbacks)
    {
        int n;
        lock (_gate)
        {
            n = Math.Min(maxCallbacks, _queue.Count);
        }

        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < n; i++)
            {
                (SendOrPostCallback Callback, object? State) item;
                lock (_gate)
                {
                    item = _queue.Dequeue();
                }

                item.Callback(item.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
