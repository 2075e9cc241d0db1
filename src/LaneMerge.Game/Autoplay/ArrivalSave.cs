using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// The save of a player who reaches a level straight from the one before: a later level has the tutorial
/// behind it and the rewards of every earlier level in hand, with no cars yet. Level 1 is the first launch for
/// a player who follows the tutorial, and a player who skipped it in the settings otherwise.
/// </summary>
public static class ArrivalSave
{
    /// <summary>The save file's text for a level; null for the first launch (level 1 with the tutorial ahead).</summary>
    public static string? For(GameContent content, int level, bool tutorialAhead = false)
    {
        if (level <= 1 && tutorialAhead)
        {
            return null;
        }

        var fresh = new SavedData();
        var levels = content.LevelsConfig.LevelParameterConfig;
        int rewards = levels.Take(Math.Max(0, level - 1)).Sum(l => l.CurrencyValuePerLevel);
        return JsonSaver.Serialize(new SavedData
        {
            SceneNumber = Math.Max(1, level),
            LevelProgressIndex = Math.Max(1, level),
            TutorialStage = (int)TutorialStage.End,
            PlayerResourceValue = fresh.PlayerResourceValue + rewards,
        });
    }
}
