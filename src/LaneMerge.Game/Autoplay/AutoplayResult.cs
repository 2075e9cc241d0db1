namespace LaneMerge.Game.Autoplay;

/// <summary>One autoplayed level, as the runner saw it end.</summary>
/// <param name="Level">Level scene played.</param>
/// <param name="Seed">Seed of the game (the application's random numbers and the player's).</param>
/// <param name="Policy">Name of the policy that played.</param>
/// <param name="Outcome">Won, lost, out of time, or crashed. A broken rule does not stop the game.</param>
/// <param name="Frames">Frames from the level's start to its outcome (or to the stop).</param>
/// <param name="SimulatedSeconds">Those frames in seconds of game time at 60 frames a second.</param>
/// <param name="CurrencyAtEnd">The player's currency when the game was stopped.</param>
/// <param name="HighestCarLevel">The highest car level the player has reached.</param>
/// <param name="Break">The first broken board rule of the whole run so far, or null.</param>
/// <param name="StartSave">The save file as it stood when this attempt began; null before a first save exists.</param>
public sealed record AutoplayResult(
    int Level,
    int Seed,
    string Policy,
    AutoplayOutcome Outcome,
    int Frames,
    double SimulatedSeconds,
    int CurrencyAtEnd,
    int HighestCarLevel,
    BoardBreak? Break,
    string? StartSave = null);
