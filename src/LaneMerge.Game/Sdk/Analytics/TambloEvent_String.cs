namespace LaneMerge.Game.Sdk;

/// <summary>An action run around the logging of an event, carrying a string value.</summary>
public sealed class TambloEvent_String
{
    public TambloEvent_String(string value, DispatchOrder order, Action<string> action)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        m_delegate = action;
    }

    public string m_relativeParameterValue { get; }

    public DispatchOrder m_dispatchOrder { get; }

    public Action<string> m_delegate { get; }

    public void InvokeAction() => m_delegate(m_relativeParameterValue);
}
