namespace LaneMerge.Game.Combat;

/// <summary>A walking unit.</summary>
public struct IsMoving
{
}
