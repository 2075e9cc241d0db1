using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Frame.Config;

/// <summary>An inclusive band a measured figure should fall in.</summary>
public readonly record struct TargetBand(double Min, double Max)
{
    /// <summary>−1 below the band, 0 inside, +1 above.</summary>
    public int Judge(double value) => value < Min ? -1 : value > Max ? 1 : 0;

    /// <summary>How far outside the band a value is, in band widths (0 inside); a point band counts as width 1.</summary>
    public double Distance(double value)
    {
        double width = Math.Max(Max - Min, Math.Max(1e-9, Math.Abs(Max) * 0.05));
        return value < Min ? (Min - value) / width : value > Max ? (value - Max) / width : 0;
    }
}

/// <summary>What one player should see on one level.</summary>
/// <param name="FirstAttemptWinPercent">Share of players that win at the first attempt, percent.</param>
/// <param name="AttemptsToWin">Mean attempts a player needs.</param>
/// <param name="MatchSeconds">Median match time of the first attempt, game seconds.</param>
/// <param name="EndCurrency">Median currency at the end of the first attempt.</param>
public sealed record PlayerTarget(TargetBand FirstAttemptWinPercent, TargetBand AttemptsToWin, TargetBand MatchSeconds, TargetBand EndCurrency);

/// <summary>
/// The designed curve (BalanceTarget.json beside the content): per level the bands each autoplay player should
/// land in, and where each enemy kind and car level should first appear. Only the balance tools read it.
/// </summary>
public sealed class BalanceTarget
{
    /// <summary>Per level (entry k is level k + 1), the bands by policy name ("newcomer", "greedy").</summary>
    public List<IReadOnlyDictionary<string, PlayerTarget>> Levels { get; init; } = new();

    /// <summary>The level each enemy kind should first be met on.</summary>
    public IReadOnlyDictionary<EnemyKind, int> EnemyFirstLevel { get; init; } = new Dictionary<EnemyKind, int>();

    /// <summary>Per car level (entry k is car level k + 1), the level by which a greedy campaign should have it.</summary>
    public IReadOnlyList<int> CarFirstLevel { get; init; } = [];

    /// <summary>Levels a first appearance may come early or late and still count as on target.</summary>
    public int AppearanceSlack { get; init; }

    /// <summary>The bands of one policy on one level, or null when the target names none.</summary>
    public PlayerTarget? For(int level, string policy) =>
        level >= 1 && level <= Levels.Count && Levels[level - 1].TryGetValue(policy, out var t) ? t : null;
}
