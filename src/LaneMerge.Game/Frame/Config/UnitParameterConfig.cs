namespace LaneMerge.Game.Frame.Config;

/// <summary>Stats of one unit template (one per side and level).</summary>
public sealed class UnitParameterConfig
{
    public float Health;
    public float Damage;
    public float Speed;
    public float Cooldown;

    /// <summary>1-based; a dead unit goes back to the pool of this level.</summary>
    public int UnitLvl;
}
