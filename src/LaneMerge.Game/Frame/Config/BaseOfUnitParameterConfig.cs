namespace LaneMerge.Game.Frame.Config;

/// <summary>Stats of one base template (one per side and level).</summary>
public sealed class BaseOfUnitParameterConfig
{
    public float Health;
    public float ShootDamage;
    public float Speed;
    public float RateOfFire;

    /// <summary>1-based; merging two bases of this level makes one of the next.</summary>
    public int BaseOfUnitLvl;

    /// <summary>Inclusive range of enemy units a riding base runs over.</summary>
    public Vector2Int RideKillEnemyUnitValue;
}
