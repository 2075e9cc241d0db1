namespace LaneMerge.Game.Sdk;

/// <summary>How a level ended, as reported in "level_end".</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
