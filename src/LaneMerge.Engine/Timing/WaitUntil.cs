namespace LaneMerge.Engine.Timing;

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public void Begin(Time time)
    {
    }

    public bool KeepWaiting(Time time) => !_condition();
}
