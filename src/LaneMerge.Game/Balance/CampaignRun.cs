namespace LaneMerge.Game.Balance;

/// <summary>One seed's campaign: every level in order on one save, a lost level retried.</summary>
/// <param name="Seed">The seed of the campaign.</param>
/// <param name="FirstLevel">The level the campaign began at.</param>
/// <param name="Attempts">Attempts per level from <paramref name="FirstLevel"/>, in level order; a level never won holds the attempts made.</param>
/// <param name="Finished">True when every level was won.</param>
/// <param name="StalledAt">The level the campaign ended at without winning it, or null.</param>
/// <param name="SimulatedSeconds">Game time the campaign took, all attempts counted.</param>
/// <param name="Breaks">Board-rule breaks over the whole campaign.</param>
/// <param name="LastOutcome">How the last attempt ended (won, lost, timeout, crashed).</param>
/// <param name="Games">Every attempt, in the order played.</param>
public sealed record CampaignRun(
    int Seed,
    int FirstLevel,
    IReadOnlyList<int> Attempts,
    bool Finished,
    int? StalledAt,
    double SimulatedSeconds,
    int Breaks,
    string LastOutcome,
    IReadOnlyList<BalanceGame> Games)
{
    /// <summary>Attempts this campaign spent on a level (0 when it never got there).</summary>
    public int AttemptsAt(int level) => level - FirstLevel is int i && i >= 0 && i < Attempts.Count ? Attempts[i] : 0;

    /// <summary>True when the campaign won that level.</summary>
    public bool Won(int level) => Games.Any(g => g.Level == level && g.Outcome == BalanceOutcome.Won);
}
