using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Balance;

/// <summary>Where content first shows itself in a sweep: the first level each enemy kind is met and each car level is reached.</summary>
public static class Appearance
{
    /// <summary>The first level whose row met the kind at all; null when it was never met.</summary>
    public static int? FirstMet(IReadOnlyList<BalanceLevelRow> rows, EnemyKind kind) =>
        rows.FirstOrDefault(r => r.EnemiesMet.Any(e => e.Key.Kind == kind && e.Value > 0))?.Level;

    /// <summary>
    /// The first level by whose end at least half the campaigns that played it had reached the car level; null when none did.
    /// </summary>
    public static int? FirstReached(IReadOnlyList<CampaignRun> runs, int carLevel, int firstLevel, int lastLevel)
    {
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            var ends = runs.Select(r => r.Games.LastOrDefault(g => g.Level == level)).Where(g => g is not null).ToList();
            if (ends.Count > 0 && ends.Count(g => g!.HighestCarLevel >= carLevel) * 2 >= ends.Count)
            {
                return level;
            }
        }

        return null;
    }

    /// <summary>Campaigns whose player had the car level at any point.</summary>
    public static int CampaignsReaching(IReadOnlyList<CampaignRun> runs, int carLevel) =>
        runs.Count(r => r.Games.Any(g => g.HighestCarLevel >= carLevel));
}
