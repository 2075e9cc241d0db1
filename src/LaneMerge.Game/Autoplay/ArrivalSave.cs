using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// The save of a player who reaches a level straight from the one before: level 1 is the first launch;
/// a later level has the tutorial behind it and the rewards of every earlier level in hand, with no cars yet.
/// </summary>
public static class ArrivalSave
{
    /// <summary>The save file's text for a level; null for level 1 (no save: the first launch).</summary>
    public static string? For(GameContent content, int level)
    {
        if (level <= 1)
        {
            return null;
        }

        var fresh = new SavedData();
        var levels = content.LevelsConfig.LevelParameterConfig;
        int rewards = levels.Take(level - 1).Sum(l => l.CurrencyValuePerLevel);
        return JsonSaver.Serialize(new SavedData
        {
            SceneNumber = level,
            LevelProgressIndex = level,
            TutorialStage = (int)TutorialStage.End,
            PlayerResourceValue = fresh.PlayerResourceValue + rewards,
        });
    }
}
