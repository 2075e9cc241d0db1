namespace LaneMerge.Engine.Timing;

/// <summary>Resumes the routine at the end of the current frame, after animators and tweens.</summary>
public sealed class WaitForEndOfFrame : IRoutineWait
{
    public static readonly WaitForEndOfFrame Instance = new();

    public void Begin(Time time)
    {
    }

    public bool KeepWaiting(Time time) => false;
}
