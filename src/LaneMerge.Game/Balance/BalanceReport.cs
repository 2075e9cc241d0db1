/*
 * Turns finished sweep figures into Markdown text; it plays and measures nothing itself. The title
 * and run line are always written, then the level table with the enemy kinds nobody met, then the
 * campaign table with its closing summary. Either section is left out when it has no data, so a
 * sweep of only one sort still gives a valid report.
 */
using System.Globalization;
using System.Text;

namespace LaneMerge.Game.Balance;

/// <summary>The balance sweep's tables as Markdown: one row per level, and the campaign's stalls.</summary>
public static class BalanceReport
{
    public static string Markdown(IReadOnlyList<BalanceLevelRow> rows, IReadOnlyList<CampaignRun>? campaign, string runLine)
    {
        // Passed to string.Create for the rows with decimals, so that 12.5 keeps its point on a
        // machine whose culture writes a comma.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine(runLine);
        sb.AppendLine();
        if (rows.Count > 0)
        {
            sb.AppendLine("Each level played from a fresh save on that level (the default save's currency), by the greedy autoplay player through the real input path; match time from Fight to the result, in game seconds; currency as medians.");
            sb.AppendLine();
            sb.AppendLine("| level | games | win rate | median match s | p90 match s | currency before | currency after | highest car | rockets | enemies met (kind level × count) | breaks |");
            sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|");
            foreach (var r in rows)
            {
                // Entries follow the dictionary's own order, which is kind then level for rows
                // built by BalanceLevelRow.From.
                string enemies = r.EnemiesMet.Count == 0 ? "–" : string.Join(", ", r.EnemiesMet.Select(e => $"{e.Key} ×{e.Value}"));
                // WinRate is a fraction, so it is scaled here and rounded to a whole percent: 2
                // wins in 3 games prints 67%.
                sb.AppendLine(string.Create(c, $"| {r.Level} | {r.Games} | {r.WinRate * 100:0}% | {r.MedianMatchSeconds:0.0} | {r.P90MatchSeconds:0.0} | {r.MedianCurrencyBefore:0} | {r.MedianCurrencyAfter:0} | {r.HighestCarLevel} | {r.RocketsFired} | {enemies} | {r.Breaks} |"));
            }

            sb.AppendLine();
            // Pools the enemies of all rows, so a kind is listed as never met only if no level in
            // this report met it, at any enemy level.
            var met = rows.SelectMany(r => r.EnemiesMet.Keys).Distinct().ToHashSet();
            var kinds = Enum.GetValues<Templates.EnemyKind>().Where(k => !met.Any(m => m.Kind == k)).ToList();
            sb.AppendLine(kinds.Count == 0 ? "Every enemy kind appears." : $"Enemy kinds never met: {string.Join(", ", kinds)}.");
            sb.AppendLine();
        }

        // The pattern fails for null and for an empty list, which also keeps Max below from
        // throwing on an empty sequence.
        if (campaign is { Count: > 0 })
        {
            // Attempts ends at the last level a seed reached, so the longest list sets the number
            // of table rows.
            int levels = campaign.Max(r => r.Attempts.Count);
            sb.AppendLine("## Campaign");
            sb.AppendLine();
            sb.AppendLine("Each seed plays the levels in order on one save, carrying cars and currency on, and retries a lost level.");
            sb.AppendLine();
            sb.AppendLine("| level | mean attempts | max attempts | seeds stalled here (how the last attempt ended) |");
            sb.AppendLine("|---:|---:|---:|---|");
            for (int i = 0; i < levels; i++)
            {
                // Only seeds that reached this level count towards its mean and maximum. With 3
                // seeds on the first level and 2 on the second, the second row averages 2 values.
                // At least one seed reaches every row, so Average has input.
                var at = campaign.Where(r => r.Attempts.Count > i).Select(r => r.Attempts[i]).ToList();
                var stalled = campaign.Where(r => r.StalledAt == i + 1).ToList();
                // Groups the stalled seeds by how their last attempt ended; two lost seeds print
                // as "2 (Lost ×2)".
                string how = stalled.Count == 0 ? "0" : $"{stalled.Count} ({string.Join(", ", stalled.GroupBy(r => r.LastOutcome).Select(g => $"{g.Key} ×{g.Count()}"))})";
                sb.AppendLine(string.Create(c, $"| {i + 1} | {at.Average():0.00} | {at.Max()} | {how} |"));
            }

            // Stalled seeds are left out because their time is not a time to finish. With no
            // finished seed the list is empty and the median prints as 0.0.
            var done = campaign.Where(r => r.Finished).Select(r => r.SimulatedSeconds).ToList();
            sb.AppendLine();
            sb.AppendLine(string.Create(c, $"Finished: {done.Count} of {campaign.Count} seeds; median time to finish {BalanceLevelRow.Percentile(done, 0.5) / 60:0.0} game minutes; board-rule breaks {campaign.Sum(r => r.Breaks)}."));
            sb.AppendLine();
        }

        return sb.ToString();
    }
}
