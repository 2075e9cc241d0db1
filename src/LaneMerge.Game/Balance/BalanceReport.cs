/*
 * Turns the results of a balance sweep into one Markdown string. Markdown drives it: the per-level
 * table comes first, then the first appearances of enemies and cars, then the campaign table with
 * its stalls. All parts append to one StringBuilder, so the order of the calls is the order of the
 * text. Both inputs are optional in effect: empty rows skip the first two parts, and a null or
 * empty campaign skips the last. Figures are judged against a target's bands only where one is
 * given.
 */
using System.Globalization;
using System.Text;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Balance;

/// <summary>The balance sweep's tables as Markdown: one row per level against the target, and the campaign's stalls.</summary>
public static class BalanceReport
{
    /// <summary>
    /// Rows must be in ascending level order, because the helpers read rows[0] and rows[^1] as the
    /// lowest and highest level reported. BalanceSweep.Rows delivers them that way and leaves out
    /// levels without games.
    /// </summary>
    public static string Markdown(IReadOnlyList<BalanceLevelRow> rows, IReadOnlyList<CampaignRun>? campaign, string runLine, BalanceTarget? target = null, string policy = "greedy")
    {
        // Numbers are formatted with the invariant culture, so the decimal sign doesn't change
        // with the machine's settings.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine(runLine);
        sb.AppendLine();
        if (rows.Count > 0)
        {
            sb.AppendLine(string.Create(c, $"Every seed plays one campaign from level 1 on one save (cars, currency and price carried on, a lost level retried up to five times), by the {policy} autoplay player through the real input path; a level's row is every campaign's first attempt at it, so it starts from the state a player arrives with. Attempts: mean attempts per campaign at that level. Match time from Fight to the result, in game seconds; currency and the level-1 car's price as medians. Each figure is followed by the target band and whether it is in range, above or below."));
            sb.AppendLine();
            sb.AppendLine("| level | games | first-attempt win | attempts | median match s | p90 match s | currency before | car price before | currency after | highest car | rockets | enemies met (kind level × count) | losses richer than the win | breaks |");
            sb.AppendLine("|---:|---:|---|---|---|---:|---:|---:|---|---:|---:|---|---:|---:|");
            int inBand = 0;
            foreach (var r in rows)
            {
                // Stays null without a target or when the target has no bands for this level and
                // policy; the figures are then printed bare.
                var t = target?.For(r.Level, policy);
                string enemies = r.EnemiesMet.Count == 0 ? "–" : string.Join(", ", r.EnemiesMet.Select(e => $"{e.Key} ×{e.Value}"));
                // WinRate is a fraction while its band is in percent, hence the factor 100, which
                // InBand applies too.
                string win = Judged(c, r.WinRate * 100, "0", "%", t?.FirstAttemptWinPercent);
                string attempts = Judged(c, r.MeanAttempts, "0.00", "", t?.AttemptsToWin);
                string time = Judged(c, r.MedianMatchSeconds, "0.0", "", t?.MatchSeconds);
                string after = Judged(c, r.MedianCurrencyAfter, "0", "", t?.EndCurrency);
                // The cells must keep the order of the header written above the loop.
                sb.AppendLine(string.Create(c, $"| {r.Level} | {r.Games} | {win} | {attempts} | {time} | {r.P90MatchSeconds:0.0} | {r.MedianCurrencyBefore:0} | {r.MedianPriceBefore:0} | {after} | {r.HighestCarLevel} | {r.RocketsFired} | {enemies} | {r.LossesRicherThanWin} | {r.Breaks} |"));
                // A level without bands adds nothing here but still counts in the total of the
                // summary line.
                inBand += t is not null && InBand(r, t) ? 1 : 0;
            }

            sb.AppendLine();
            if (target is not null)
            {
                sb.AppendLine(string.Create(c, $"Levels with every figure inside its band: {inBand} of {rows.Count}."));
                sb.AppendLine();
            }

            // Called only with rows present, since it indexes the first and last row.
            AppendAppearance(sb, rows, campaign, target);
        }

        if (campaign is { Count: > 0 })
        {
            AppendCampaign(sb, campaign, rows);
        }

        return sb.ToString();
    }

    /// <summary>True when all four figures of the row lie inside the player's bands.</summary>
    public static bool InBand(BalanceLevelRow r, PlayerTarget t) =>
        t.FirstAttemptWinPercent.Judge(r.WinRate * 100) == 0 && t.AttemptsToWin.Judge(r.MeanAttempts) == 0
        && t.MatchSeconds.Judge(r.MedianMatchSeconds) == 0 && t.EndCurrency.Judge(r.MedianCurrencyAfter) == 0;

    /// <summary>
    /// The verdict is taken from the unrounded value, so a figure can print the same as a bound and
    /// still be called above or below it.
    /// </summary>
    private static string Judged(CultureInfo c, double value, string format, string unit, TargetBand? band)
    {
        string v = value.ToString(format, c) + unit;
        if (band is not { } b)
        {
            return v;
        }

        string verdict = b.Judge(value) switch { < 0 => "below", > 0 => "above", _ => "in range" };
        return $"{v} ({b.Min.ToString(format, c)}–{b.Max.ToString(format, c)}{unit} {verdict})";
    }

    private static void AppendAppearance(StringBuilder sb, IReadOnlyList<BalanceLevelRow> rows, IReadOnlyList<CampaignRun>? campaign, BalanceTarget? target)
    {
        var c = CultureInfo.InvariantCulture;
        var kinds = Enum.GetValues<EnemyKind>();
        var never = kinds.Where(k => Appearance.FirstMet(rows, k) is null).ToList();
        sb.AppendLine(never.Count == 0 ? "Every enemy kind appears." : $"Enemy kinds never met: {string.Join(", ", never)}.");
        sb.AppendLine();
        sb.AppendLine("| first appearance | met (units) | first level met | target level |");
        sb.AppendLine("|---|---:|---:|---:|");
        foreach (var kind in kinds)
        {
            // EnemiesMet is keyed by kind and level together, so the inner sum joins all levels of
            // a kind within one row.
            int met = rows.Sum(r => r.EnemiesMet.Where(e => e.Key.Kind == kind).Sum(e => e.Value));
            int? first = Appearance.FirstMet(rows, kind);
            sb.AppendLine(string.Create(c, $"| {kind} | {met} | {first?.ToString(c) ?? "never"} | {Target(target?.EnemyFirstLevel.GetValueOrDefault(kind), first, target?.AppearanceSlack ?? 0)} |"));
        }

        if (campaign is { Count: > 0 })
        {
            int last = rows[^1].Level;
            for (int car = 1; car <= PoolLayout.FriendlyBaseLevels; car++)
            {
                // The search is limited to the levels the rows cover.
                int? first = Appearance.FirstReached(campaign, car, rows[0].Level, last);
                // Car levels count from 1 and the list from 0, so the target needs an entry for
                // each car level up to FriendlyBaseLevels.
                int? planned = target is null ? null : target.CarFirstLevel[car - 1];
                sb.AppendLine(string.Create(c, $"| car level {car} | {Appearance.CampaignsReaching(campaign, car)} of {campaign.Count} campaigns | {first?.ToString(c) ?? "never"} | {Target(planned, first, target?.AppearanceSlack ?? 0)} |"));
            }
        }

        sb.AppendLine();
        sb.AppendLine("A car level's first level is the first by whose end at least half the campaigns had it.");
        sb.AppendLine();
    }

    private static string Target(int? planned, int? measured, int slack)
    {
        if (planned is not { } p)
        {
            return "–";
        }

        // The slack is inclusive on both sides: with a planned level of 10 and a slack of 2,
        // levels 8 to 12 are on time, 7 is early and 13 is late.
        string verdict = measured is not { } m ? "never" : m < p - slack ? "early" : m > p + slack ? "late" : "on time";
        return $"{p} ({verdict})";
    }

    private static void AppendCampaign(StringBuilder sb, IReadOnlyList<CampaignRun> campaign, IReadOnlyList<BalanceLevelRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        int first = campaign.Min(r => r.FirstLevel);
        // Attempts holds one entry per level from FirstLevel, so a campaign from level 3 with 4
        // entries ends at 3 + 4 - 1 = 6.
        int last = campaign.Max(r => r.FirstLevel + r.Attempts.Count - 1);
        // Starts the table at the first reported level, so levels played only on the way there get
        // no line.
        int from = rows.Count > 0 ? rows[0].Level : first;
        sb.AppendLine("## Campaign");
        sb.AppendLine();
        sb.AppendLine("Each seed plays the levels in order on one save, carrying cars and currency on, and retries a lost level.");
        sb.AppendLine();
        sb.AppendLine("| level | campaigns | mean attempts | max attempts | seeds stalled here (how the last attempt ended) |");
        sb.AppendLine("|---:|---:|---:|---:|---|");
        for (int level = from; level <= last; level++)
        {
            // Zero means the campaign never got to this level, and it is dropped so that the mean
            // covers arrivals only: attempts of 1, 3 and 0 give 2 campaigns and a mean of 2.00.
            var at = campaign.Select(r => r.AttemptsAt(level)).Where(a => a > 0).ToList();
            // Average and Max throw on an empty list, so a level nobody reached is skipped.
            if (at.Count == 0)
            {
                continue;
            }

            var stalled = campaign.Where(r => r.StalledAt == level).ToList();
            // Stalls are grouped by how the last attempt ended, so two lost campaigns read "2
            // (Lost ×2)".
            string how = stalled.Count == 0 ? "0" : $"{stalled.Count} ({string.Join(", ", stalled.GroupBy(r => r.LastOutcome).Select(g => $"{g.Key} ×{g.Count()}"))})";
            sb.AppendLine(string.Create(c, $"| {level} | {at.Count} | {at.Average():0.00} | {at.Max()} | {how} |"));
        }

        // Stalled campaigns are left out, as their shorter playing time would distort the median
        // time to finish.
        var done = campaign.Where(r => r.Finished).Select(r => r.SimulatedSeconds).ToList();
        int top = PoolLayout.FriendlyBaseLevels;
        sb.AppendLine();
        sb.AppendLine(string.Create(c, $"Finished: {done.Count} of {campaign.Count} seeds; median time to finish {BalanceLevelRow.Percentile(done, 0.5) / 60:0.0} game minutes; the top car (level {top}) reached in {Appearance.CampaignsReaching(campaign, top)} of {campaign.Count} campaigns; board-rule breaks {campaign.Sum(r => r.Breaks)}."));
        sb.AppendLine();
    }
}
