namespace LaneMerge.Game.Balance;

/// <summary>
/// One level's figures over every campaign that reached it: the first attempt (win rate, match time,
/// currency), the attempts it took, and what all attempts met.
/// </summary>
public sealed record BalanceLevelRow(
    int Level,
    int Games,
    int Won,
    int Lost,
    int Unfinished,
    double MeanAttempts,
    double MedianMatchSeconds,
    double P90MatchSeconds,
    double MedianCurrencyBefore,
    double MedianPriceBefore,
    double MedianCurrencyAfter,
    int HighestCarLevel,
    IReadOnlyDictionary<EnemyMet, int> EnemiesMet,
    int RocketsFired,
    int Breaks,
    int LossesRicherThanWin)
{
    /// <summary>Share of campaigns that won the level at the first attempt.</summary>
    public double WinRate => Games == 0 ? 0 : Won / (double)Games;

    /// <summary>Builds the row of one level from the campaigns; a campaign that never got there does not count.</summary>
    public static BalanceLevelRow From(int level, IReadOnlyCollection<CampaignRun> runs)
    {
        var reached = runs.Where(r => r.Games.Any(g => g.Level == level)).ToList();
        var firsts = reached.Select(r => r.Games.First(g => g.Level == level)).ToList();
        var all = reached.SelectMany(r => r.Games.Where(g => g.Level == level)).ToList();
        var times = firsts.Where(g => g.Outcome != BalanceOutcome.Unfinished).Select(g => g.MatchSeconds).ToList();
        var enemies = new SortedDictionary<EnemyMet, int>(Comparer<EnemyMet>.Create((a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Level.CompareTo(b.Level)));
        foreach (var g in all)
        {
            foreach (var (k, n) in g.EnemiesMet)
            {
                enemies[k] = enemies.GetValueOrDefault(k) + n;
            }
        }

        return new BalanceLevelRow(
            level,
            firsts.Count,
            firsts.Count(g => g.Outcome == BalanceOutcome.Won),
            firsts.Count(g => g.Outcome == BalanceOutcome.Lost),
            firsts.Count(g => g.Outcome == BalanceOutcome.Unfinished),
            reached.Count == 0 ? 0 : reached.Average(r => (double)r.AttemptsAt(level)),
            Percentile(times, 0.5),
            Percentile(times, 0.9),
            Percentile(firsts.Select(g => (double)g.CurrencyBefore).ToList(), 0.5),
            Percentile(firsts.Select(g => (double)g.PriceBefore).ToList(), 0.5),
            Percentile(firsts.Select(g => (double)g.CurrencyAfter).ToList(), 0.5),
            all.Count == 0 ? 0 : all.Max(g => g.HighestCarLevel),
            enemies,
            all.Sum(g => g.RocketsFired),
            all.Sum(g => g.Breaks),
            reached.Sum(r => CountLossesRicherThanWin(r, level)));
    }

    /// <summary>
    /// Lost attempts of one campaign at a level after which the player went on with more currency than the
    /// win of that level left it with (a loss must never pay better than the win).
    /// </summary>
    public static int CountLossesRicherThanWin(CampaignRun run, int level)
    {
        var games = run.Games.Where(g => g.Level == level).ToList();
        var win = games.FirstOrDefault(g => g.Outcome == BalanceOutcome.Won);
        if (win is null)
        {
            return 0;
        }

        // What a loss leaves the player is what the next attempt starts with.
        return games.Zip(games.Skip(1)).Count(p => p.First.Outcome == BalanceOutcome.Lost && p.Second.CurrencyBefore > win.CurrencyAfter);
    }

    /// <summary>Nearest-rank percentile; 0 for no values.</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        int rank = (int)Math.Ceiling(p * values.Count);
        return values[Math.Clamp(rank - 1, 0, values.Count - 1)];
    }
}
