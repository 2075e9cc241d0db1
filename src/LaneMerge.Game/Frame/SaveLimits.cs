using LaneMerge.Engine;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Frame;

/// <summary>What the content allows a save to hold: the values a loaded save is checked against.</summary>
public sealed record SaveLimits(int LevelScenes, int CarLevels, int BuildColumns, int BuildRows, int FirstPrice, int LastTutorialStage)
{
    /// <summary>Without content only the plain sanity rules apply (no negative currency, levels from 1).</summary>
    public static SaveLimits Lenient { get; } = new(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, new SavedData().CurrentPrice1LvlCar, (int)TutorialStage.End);

    /// <summary>A saved car list has one entry per build-row cell of the widest level grid.</summary>
    public long BuildCells => (long)BuildColumns * BuildRows;

    public static SaveLimits For(GameContent content)
    {
        int columns = 0;
        foreach (var level in content.LevelsConfig.LevelParameterConfig)
        {
            columns = Math.Max(columns, level.GameGridSize.x);
        }

        return new SaveLimits(
            content.LevelsConfig.LevelParameterConfig.Count,
            content.FriendlyBases.Count,
            columns,
            content.GameConfig.MaximumBuildingLines,
            new SavedData().CurrentPrice1LvlCar,
            (int)TutorialStage.End);
    }

    public static SaveLimits For(Application app) => app.TryGetService<GameContent>(out var content) ? For(content) : Lenient;
}
