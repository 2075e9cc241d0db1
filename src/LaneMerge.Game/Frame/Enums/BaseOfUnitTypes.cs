namespace LaneMerge.Game.Frame.Enums;

/// <summary>Side of a base.</summary>
public enum BaseOfUnitTypes
{
    FriendlyBaseOfUnits = 0,
    EnemyBaseOfUnits = 1,
}
