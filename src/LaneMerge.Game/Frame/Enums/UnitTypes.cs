namespace LaneMerge.Game.Frame.Enums;

/// <summary>Side of a unit.</summary>
public enum UnitTypes
{
    FriendlyUnit = 0,
    EnemyUnit = 1,
}
