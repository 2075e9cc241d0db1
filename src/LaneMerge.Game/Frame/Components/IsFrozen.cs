namespace LaneMerge.Game.Frame.Components;

/// <summary>A friendly base frozen by a rocket.</summary>
public struct IsFrozen
{
}
