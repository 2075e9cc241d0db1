namespace LaneMerge.Game.Spawning;

/// <summary>What a spawn request creates.</summary>
public enum SpawnTypes
{
    FriendlyBaseOfUnits_new = 0,
    EnemyBaseOfUnits = 1,
    FrindlyUnit = 2,
    EnemyUnit = 3,
    FriendlyBaseOfUnits_merged = 4,
}
