namespace LaneMerge.Engine.Timing;

/// <summary>Waits the given scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private double _until;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public void Begin(Time time) => _until = time.TimeSinceStart + Seconds;

    public bool KeepWaiting(Time time) => time.TimeSinceStart < _until - 1e-6;
}
