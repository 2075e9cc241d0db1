namespace LaneMerge.Game.Sdk;

/// <summary>An action run around the logging of an event, carrying a long value.</summary>
public sealed class TambloEvent_Long
{
    public TambloEvent_Long(long value, DispatchOrder order, Action<long> action)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        m_delegate = action;
    }

    public long m_relativeParameterValue { get; }

    public DispatchOrder m_dispatchOrder { get; }

    public Action<long> m_delegate { get; }

    public void InvokeAction() => m_delegate(m_relativeParameterValue);
}
