namespace LaneMerge.Game.Battlefield;

/// <summary>Every five levels of progress the battlefield moves on to the next biome.</summary>
public static class Biomes
{
    public const int LevelsPerBiome = 5;

    /// <summary>The biome (0 for the first) of a level progress index (1-based; anything lower counts as the first level).</summary>
    public static int ForProgress(int levelProgressIndex) => (Math.Max(1, levelProgressIndex) - 1) / LevelsPerBiome;
}
