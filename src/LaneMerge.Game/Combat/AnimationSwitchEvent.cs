namespace LaneMerge.Game.Combat;

/// <summary>Asks a unit to play an animation.</summary>
public struct AnimationSwitchEvent
{
    public AnimationType AnimationSwitcher;

    /// <summary>The unit animations.</summary>
    public enum AnimationType
    {
        Idle = 0,
        StayShoot = 1,
        Win = 2,
        DefaultRun = 3,
        Defeat = 4,
    }
}
