using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The unit's animator (engine animator part).</summary>
public struct UnitAnimator
{
    public Part? Animator;
}
