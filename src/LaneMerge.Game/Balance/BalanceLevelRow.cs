/*
 * Condenses one level's games into the figures of a single report row. From counts outcomes, sums
 * rockets, breaks and enemies, and hands times and currencies to Percentile, which the campaign
 * summary uses too. Unfinished games stay in every figure except the two match times.
 */
namespace LaneMerge.Game.Balance;

/// <summary>One level's figures over all its games.</summary>
public sealed record BalanceLevelRow(
    int Level,
    int Games,
    int Won,
    int Lost,
    int Unfinished,
    double MedianMatchSeconds,
    double P90MatchSeconds,
    double MedianCurrencyBefore,
    double MedianCurrencyAfter,
    int HighestCarLevel,
    IReadOnlyDictionary<EnemyMet, int> EnemiesMet,
    int RocketsFired,
    int Breaks)
{
    /// <summary>
    /// Divides by all games, unfinished ones included: 3 won, 0 lost and 1 unfinished gives 0.75.
    /// </summary>
    public double WinRate => Games == 0 ? 0 : Won / (double)Games;

    /// <summary>Builds the row of one level from its games.</summary>
    public static BalanceLevelRow From(int level, IReadOnlyCollection<BalanceGame> games)
    {
        // An unfinished game has no real match length and would distort the median and P90.
        var times = games.Where(g => g.Outcome != BalanceOutcome.Unfinished).Select(g => g.MatchSeconds).ToList();
        // EnemyMet has no ordering of its own, so this comparer sorts by kind, then level, which
        // fixes the order in the report.
        var enemies = new SortedDictionary<EnemyMet, int>(Comparer<EnemyMet>.Create((a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Level.CompareTo(b.Level)));
        foreach (var g in games)
        {
            foreach (var (k, n) in g.EnemiesMet)
            {
                enemies[k] = enemies.GetValueOrDefault(k) + n;
            }
        }

        return new BalanceLevelRow(
            level,
            games.Count,
            games.Count(g => g.Outcome == BalanceOutcome.Won),
            games.Count(g => g.Outcome == BalanceOutcome.Lost),
            games.Count(g => g.Outcome == BalanceOutcome.Unfinished),
            Percentile(times, 0.5),
            Percentile(times, 0.9),
            Percentile(games.Select(g => (double)g.CurrencyBefore).ToList(), 0.5),
            Percentile(games.Select(g => (double)g.CurrencyAfter).ToList(), 0.5),
            games.Count == 0 ? 0 : games.Max(g => g.HighestCarLevel),
            enemies,
            games.Sum(g => g.RocketsFired),
            games.Sum(g => g.Breaks));
    }

    /// <summary>Nearest-rank percentile; 0 for no values.</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        // Sorts the caller's list in place; pass a list whose order doesn't matter.
        values.Sort();
        // The rank is 1-based: 5 values at 0.5 give 2.5, rank 3, index 2; 4 values give rank 2,
        // the lower middle one.
        int rank = (int)Math.Ceiling(p * values.Count);
        return values[Math.Clamp(rank - 1, 0, values.Count - 1)];
    }
}
