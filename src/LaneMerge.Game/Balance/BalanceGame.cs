namespace LaneMerge.Game.Balance;

/// <summary>What one autoplayed attempt at a level measured.</summary>
/// <param name="Level">The level played.</param>
/// <param name="Seed">The campaign's seed (the one that replays it).</param>
/// <param name="Attempt">Which attempt at this level it was in its campaign, from 1.</param>
/// <param name="Outcome">Won, lost, or neither before the frame budget ran out.</param>
/// <param name="MatchSeconds">Simulated seconds from Fight to the end of the match (0 if it never started).</param>
/// <param name="CurrencyBefore">Currency when the level started.</param>
/// <param name="PriceBefore">The level-1 car's price when the level started (it rises with every purchase and carries on).</param>
/// <param name="CurrencyAfter">Currency when the attempt ended, reward included.</param>
/// <param name="HighestCarLevel">The highest car level the player had reached by the end of the attempt.</param>
/// <param name="EnemiesMet">Enemy units that came onto the field, by kind and 1-based level.</param>
/// <param name="RocketsFired">Rockets the turrets launched.</param>
/// <param name="Breaks">Board-rule breaks the checker found (0 in a sound game).</param>
/// <param name="FirstBreak">The first break, for the report, or null.</param>
public sealed record BalanceGame(
    int Level,
    int Seed,
    int Attempt,
    BalanceOutcome Outcome,
    double MatchSeconds,
    int CurrencyBefore,
    int PriceBefore,
    int CurrencyAfter,
    int HighestCarLevel,
    IReadOnlyDictionary<EnemyMet, int> EnemiesMet,
    int RocketsFired,
    int Breaks,
    string? FirstBreak);
