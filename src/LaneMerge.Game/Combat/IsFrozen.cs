namespace LaneMerge.Game.Combat;

/// <summary>A friendly base frozen by a rocket.</summary>
public struct IsFrozen
{
}
