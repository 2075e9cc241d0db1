namespace LaneMerge.Game.Frame.Config;

/// <summary>One level's parameters; a value copied out of the list when read.</summary>
public struct LevelConfigParameters
{
    public Vector2Int GameGridSize;
    public int CurrencyValuePerLevel;
    public int CurrencyDropFromUnitPerLvl;
    public Vector2Int MinMaxPercentCurrencyDroppedFromUnit;
    public int AllUnitsOnLevel;
    public float FriendlySpawnCooldown;
    public float EnemySpawnCooldown;

    /// <summary>Per enemy unit level index (0-based), the percentage of AllUnitsOnLevel of that level.</summary>
    public int[] UnitLvl;

    /// <summary>The enemy unit level indices (0-based) the enemy bases draw from.</summary>
    public List<int> NumberOfFilledSliders;
}
