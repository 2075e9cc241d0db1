using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// Holds analytics events until the SDK has finished launching; from then on every scheduled event goes out at once.
/// </summary>
public sealed class TambloEventQueue
{
    private readonly IAnalyticsService _analytics;
    private readonly TambloLogger _logger;
    private Application? _subscribedTo;

    public TambloEventQueue(IAnalyticsService analytics, TambloLogger logger)
    {
        _analytics = analytics;
        _logger = logger;
    }

    public Queue<TambloAnalicsEvent?> m_eventQueue { get; } = new();

    /// <summary>The launcher points this at its "init sequence complete" flag.</summary>
    public Func<bool> InitSequenceComplete { get; set; } = () => false;

    /// <summary>True while the queue's handlers are subscribed (until the application quits).</summary>
    public bool IsSubscribed { get; private set; }

    public void ScheduleEvent(TambloAnalicsEvent? e)
    {
        m_eventQueue.Enqueue(e);
        if (InitSequenceComplete())
        {
            DispatchAllQueuedEvent();
        }
    }

    public void DispatchAllQueuedEvent()
    {
        while (m_eventQueue.Count > 0)
        {
            var e = m_eventQueue.Dequeue();
            if (e is null)
            {
                _logger.LogMessage("======[EVENT IS NULL! SKIPPING TO NEXT!]======", TambloLogLevel.Debug, TambloLogType.Warning);
                continue;
            }

            _logger.LogMessage("======[DISPATCHING EVENT: " + e.m_eventName + "]======", TambloLogLevel.Debug);
            e.Dispatch(_analytics, _logger);
        }
    }

    /// <summary>Subscribes the background and quit handlers to the application; the launcher routes the initialised one.</summary>
    public void Subscribe(Application app)
    {
        if (_subscribedTo is not null)
        {
            return;
        }

        _subscribedTo = app;
        app.Quitting += OnAppQuit;
        app.PauseChanged += OnPauseChanged;
        IsSubscribed = true;
    }

    public void OnSdkInitComplete()
    {
        if (IsSubscribed)
        {
            DispatchAllQueuedEvent();
        }
    }

    public void OnAppMoveInBackbround()
    {
        if (IsSubscribed)
        {
            DispatchAllQueuedEvent();
        }
    }

    public void OnAppQuit()
    {
        DispatchAllQueuedEvent();
        if (_subscribedTo is { } app)
        {
            app.Quitting -= OnAppQuit;
            app.PauseChanged -= OnPauseChanged;
        }

        _subscribedTo = null;
        IsSubscribed = false;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            OnAppMoveInBackbround();
        }
    }
}
