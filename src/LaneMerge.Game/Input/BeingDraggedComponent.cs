namespace LaneMerge.Game.Input;

/// <summary>A base held by the finger or frozen by a rocket: no spawning, cooldown counting or shooting.</summary>
public struct BeingDraggedComponent
{
}
