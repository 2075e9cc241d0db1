namespace LaneMerge.Engine.Timing;

/// <summary>
/// Something a routine yields to wait on. The scheduler asks it each frame whether the routine may go on.
/// Yielding null waits for the next frame.
/// </summary>
public interface IRoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    void Begin(Time time);

    /// <summary>True while the routine must keep waiting; called once per frame after updates.</summary>
    bool KeepWaiting(Time time);
}
