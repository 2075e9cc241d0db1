namespace LaneMerge.Game.Frame.Components;

/// <summary>A walking unit.</summary>
public struct IsMoving
{
}
