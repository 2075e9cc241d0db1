namespace LaneMerge.Game.Sdk;

/// <summary>An action run around the logging of an event, carrying a double value.</summary>
public sealed class TambloEvent_Double
{
    public TambloEvent_Double(double value, DispatchOrder order, Action<double> action)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        m_delegate = action;
    }

    public double m_relativeParameterValue { get; }

    public DispatchOrder m_dispatchOrder { get; }

    public Action<double> m_delegate { get; }

    public void InvokeAction() => m_delegate(m_relativeParameterValue);
}
