namespace LaneMerge.Game.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public enum AutoplayOutcome
{
    Won,
    Lost,

    /// <summary>Neither within the game's time budget, the match still moving.</summary>
    Timeout,

    /// <summary>The game stood still with nothing usable to go on (the not-stuck rule broke); the run stopped there.</summary>
    Stuck,

    /// <summary>The game threw; the run stopped there (the break names the exception).</summary>
    Crashed,

    /// <summary>The player quit the game (the pause panel's Quit) before the level ended.</summary>
    Quit,
}
