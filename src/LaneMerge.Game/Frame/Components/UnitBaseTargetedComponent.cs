namespace LaneMerge.Game.Frame.Components;

/// <summary>A friendly base a turret rocket is aimed at.</summary>
public struct UnitBaseTargetedComponent
{
}
