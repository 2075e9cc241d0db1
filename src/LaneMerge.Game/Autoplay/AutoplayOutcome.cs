namespace LaneMerge.Game.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public enum AutoplayOutcome
{
    Won,
    Lost,

    /// <summary>Neither within the game's time budget.</summary>
    Timeout,

    /// <summary>A board rule broke; the game was stopped there.</summary>
    Broken,
}
