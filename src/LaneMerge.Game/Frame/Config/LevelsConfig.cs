namespace LaneMerge.Game.Frame.Config;

/// <summary>Per-level parameters, one entry per level scene in build order (LevelsConfig.json).</summary>
public sealed class LevelsConfig
{
    /// <summary>The level scene with build index n uses entry n - 1.</summary>
    public List<LevelConfigParameters> LevelParameterConfig = new();
}
