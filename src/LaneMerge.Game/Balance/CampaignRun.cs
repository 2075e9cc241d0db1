namespace LaneMerge.Game.Balance;

/// <summary>One seed's campaign: every level in order on one save, a lost level retried.</summary>
/// <param name="Seed">The seed of the first attempt (each attempt after it takes the next seed).</param>
/// <param name="Attempts">Attempts per level, in level order; a level never won holds the attempts made.</param>
/// <param name="Finished">True when every level was won.</param>
/// <param name="StalledAt">The level given up on after the retry limit, or null.</param>
/// <param name="SimulatedSeconds">Game time the campaign took, all attempts counted.</param>
/// <param name="Breaks">Board-rule breaks over the whole campaign.</param>
/// <param name="LastOutcome">How the last attempt ended (won, lost, timeout, crashed).</param>
public sealed record CampaignRun(int Seed, IReadOnlyList<int> Attempts, bool Finished, int? StalledAt, double SimulatedSeconds, int Breaks, string LastOutcome);
