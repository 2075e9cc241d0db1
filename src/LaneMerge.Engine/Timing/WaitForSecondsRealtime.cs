namespace LaneMerge.Engine.Timing;

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private double _until;

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public void Begin(Time time) => _until = time.RealtimeSinceStartup + Seconds;

    public bool KeepWaiting(Time time) => time.RealtimeSinceStartup < _until - 1e-6;
}
