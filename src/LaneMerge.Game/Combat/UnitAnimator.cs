namespace LaneMerge.Game.Combat;

/// <summary>The unit's animator.</summary>
public struct UnitAnimator
{
    public Animator? Animator;
}
