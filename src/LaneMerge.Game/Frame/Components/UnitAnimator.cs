/*
 * Gives a unit's entity a nullable reference to its animator.
 */
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The unit's animator.</summary>
public struct UnitAnimator
{
    public Animator? Animator;
}
