namespace LaneMerge.Game.Autoplay;

/// <summary>What to autoplay: a policy on a level (or a run of levels on one save) with a seed.</summary>
/// <param name="Policy">Policy name (see <see cref="AutoplayPolicies"/>).</param>
/// <param name="Level">The level scene to start, 1-based.</param>
/// <param name="Seed">Seeds the application's random numbers and the player's.</param>
public sealed record AutoplayGame(string Policy, int Level, int Seed)
{
    /// <summary>Game time a level may take before it counts as a timeout.</summary>
    public double MaxSecondsPerLevel { get; init; } = 600;

    /// <summary>Frames still played after a win or loss, so the end panels and their touches are checked too.</summary>
    public int TailFrames { get; init; } = 180;

    /// <summary>For a campaign: the last level to play; levels run in order on one save. Null: the one level.</summary>
    public int? LastLevel { get; init; }

    /// <summary>For a campaign: losses of one level before the run gives up.</summary>
    public int MaxAttemptsPerLevel { get; init; } = 3;

    /// <summary>Text of the save file to start from; null: the save a player arriving at the level would have.</summary>
    public string? SaveFileText { get; init; }

    /// <summary>Start with no save at all, as a first launch does (whatever the policy).</summary>
    public bool FirstLaunch { get; init; }

    /// <summary>Called once the game is booted and its save is in place, before the first frame (a recorder starts here).</summary>
    public Action<Engine.Application>? BeforeFirstFrame { get; init; }

    /// <summary>Called after every frame and its board check, for tools that measure a game as it goes.</summary>
    public Action<Engine.Application>? AfterFrame { get; init; }

    /// <summary>Data folder the game saves in, kept afterwards; null: a temporary one, removed when the game ends.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder whose "analytics.db" receives the game's level reports; null: the publisher SDK stays off.</summary>
    public string? ReportsDirectory { get; init; }

    /// <summary>When the run began: the reports' clock starts here and runs with the game's time.</summary>
    public DateTimeOffset ReportsStartedAt { get; init; }

    /// <summary>Content folder; null: the shipped content.</summary>
    public string? ContentDirectory { get; init; }
}
