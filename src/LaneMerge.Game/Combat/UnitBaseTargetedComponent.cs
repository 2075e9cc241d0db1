namespace LaneMerge.Game.Combat;

/// <summary>A friendly base a turret rocket is aimed at.</summary>
public struct UnitBaseTargetedComponent
{
}
