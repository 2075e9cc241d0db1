namespace LaneMerge.Game.Frame.Config;

/// <summary>Stats of one projectile template.</summary>
public sealed class ProjectileParameterConfig
{
    /// <summary>1-based: the base level that fires it minus one, which is also its pool's position plus one.</summary>
    public int ProjectileLvl;
    public float Duration;
}
