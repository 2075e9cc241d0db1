namespace LaneMerge.Game.Interface;

/// <summary>An animator stepped with real time while game time stands still.</summary>
public struct AnimatorUnscaledTimePlayerComponent
{
    public Animator? Animator;
}
