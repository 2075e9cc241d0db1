/*
 * Carries an analytics event's name, its optional parameters and the callbacks to run around
 * logging it. TambloEventQueue may hold the event for a while before calling Dispatch, which runs
 * the BeforeLog actions, converts the parameters, hands the event to IAnalyticsService and then
 * runs the AfterLog actions. Each constructor accepts callbacks of one value type at most, so no
 * more than one of the three action arrays is non-null. Arrays passed in are kept by reference, so
 * changes made to them while the event waits still show at dispatch.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>One analytics event, built by a report and sent later from the event queue.</summary>
public sealed class TambloAnalicsEvent
{
    public TambloAnalicsEvent(string name) => m_eventName = name;

    public TambloAnalicsEvent(string name, TambloEventParameter parameter)
        : this(name, new TambloEventParameter?[] { parameter })
    {
    }

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters)
    {
        m_eventName = name;
        m_eventParameters = parameters;
    }

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_String action)
        : this(name, parameters, new TambloEvent_String?[] { action })
    {
    }

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_String?[]? actions)
        : this(name, parameters) => OnDispatchEventString = actions;

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_Double action)
        : this(name, parameters, new TambloEvent_Double?[] { action })
    {
    }

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_Double?[]? actions)
        : this(name, parameters) => OnDispatchEventDouble = actions;

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_Long action)
        : this(name, parameters, new TambloEvent_Long?[] { action })
    {
    }

    public TambloAnalicsEvent(string name, TambloEventParameter?[]? parameters, TambloEvent_Long?[]? actions)
        : this(name, parameters) => OnDispatchEventLong = actions;

    public string m_eventName { get; }

    public TambloEventParameter?[]? m_eventParameters { get; }

    public TambloEvent_String?[]? OnDispatchEventString { get; }

    public TambloEvent_Double?[]? OnDispatchEventDouble { get; }

    public TambloEvent_Long?[]? OnDispatchEventLong { get; }

    /// <summary>
    /// An exception from a BeforeLog action leaves here before the event is logged, and one from
    /// the service skips the AfterLog actions. Nothing marks the event as sent, so a second call
    /// logs it again.
    /// </summary>
    public void Dispatch(IAnalyticsService analytics, TambloLogger logger)
    {
        EventLogActions(DispatchOrder.BeforeLog);

        // A null array selects the name-only LogEvent overload, while an empty array still logs
        // with an empty list.
        if (m_eventParameters is { } parameters)
        {
            var converted = new List<AnalyticsParameter>(parameters.Length);
            // Read once before the loop; ValueText and the per-parameter messages are only
            // evaluated at Verbose level.
            bool verbose = logger.EventsLogLevel == TambloLogLevel.Verbose;
            for (int i = 0; i < parameters.Length; i++)
            {
                // The id in the messages is the slot in the source array: for [a, null, b] they
                // name ids 0, 1 and 2, while converted ends up holding only a and b.
                var p = parameters[i];
                if (p is null)
                {
                    if (verbose)
                    {
                        logger.LogMessage($"===[Parameter with id: {i} NOT exist]===", TambloLogLevel.Verbose, TambloLogType.Error);
                    }

                    continue;
                }

                if (verbose)
                {
                    logger.LogMessage(
                        $"===[Parameter with id: {i} IS exist. Parameter name is: {p.m_paramName}. Parameter value is: {p.ValueText()}]===",
                        TambloLogLevel.Verbose);
                }

                // A parameter that converts to null is left out, and the event still goes out with
                // the rest.
                if (p.ConvertToFirebaseParameter() is { } fp)
                {
                    converted.Add(fp);
                }
            }

            logger.LogMessage("===[Firebase: " + m_eventName + " was logged]===", TambloLogLevel.Verbose);
            analytics.LogEvent(m_eventName, converted);
        }
        else
        {
            analytics.LogEvent(m_eventName);
        }

        EventLogActions(DispatchOrder.AfterLog);
    }

    /// <summary>
    /// Runs matching actions in array order and skips null entries; a null array counts as empty.
    /// </summary>
    public void EventLogActions(DispatchOrder order)
    {
        foreach (var a in OnDispatchEventString ?? [])
        {
            if (a is not null && a.m_dispatchOrder == order)
            {
                a.InvokeAction();
            }
        }

        foreach (var a in OnDispatchEventDouble ?? [])
        {
            if (a is not null && a.m_dispatchOrder == order)
            {
                a.InvokeAction();
            }
        }

        foreach (var a in OnDispatchEventLong ?? [])
        {
            if (a is not null && a.m_dispatchOrder == order)
            {
                a.InvokeAction();
            }
        }
    }
}
