namespace LaneMerge.Game.Spawning;

/// <summary>Asks for a line's leading unit to be chosen again.</summary>
public struct SetFirstUnitOnLineEvent
{
    public EventSpawnTypes EventSpawnType;
    public int LineNumber;

    /// <summary>Which side's leader to recompute.</summary>
    public enum EventSpawnTypes
    {
        Friendly = 0,
        Enemy = 1,
        CalculateFriendlyNewFirst = 2,
        CalculateEnemyNewFirst = 3,
    }
}
