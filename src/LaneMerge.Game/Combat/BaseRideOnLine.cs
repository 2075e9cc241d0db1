namespace LaneMerge.Game.Combat;

/// <summary>A friendly base reached by an enemy unit, now riding down its line.</summary>
public struct BaseRideOnLine
{
}
