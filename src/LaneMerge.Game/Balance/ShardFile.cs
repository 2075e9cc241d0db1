/*
 * Turns a sweep shard's campaigns into tab-separated text and joins such texts back into one list
 * of runs. Write emits a head line, then a C line per campaign followed by the G lines of its
 * games. Merge checks the head lines against each other, hands the rest to ReadRuns, and returns
 * the runs only once shards 1 to N have been seen. Field order and count are shared by position
 * between Write and ReadRuns, so a change to one needs the same change in the other.
 */
using System.Globalization;
using System.Text;

namespace LaneMerge.Game.Balance;

/// <summary>
/// A shard's campaigns as text, one game a line, every number written so it reads back exactly: merged
/// shards give the very table one whole run gives. The first line names the sweep, so only shards of the
/// same sweep merge.
/// </summary>
public static class ShardFile
{
    /// <summary>
    /// Compared as a whole with the first head field, so a text written under a different value is
    /// refused by Merge.
    /// </summary>
    private const string Magic = "lanemerge-balance-shard 1";

    public static string Write(SweepPlan plan, IReadOnlyList<CampaignRun> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\t').Append(plan.Key).Append('\t').Append(plan.Shard.ToString()).Append('\n');
        foreach (var r in runs)
        {
            // Nine fields, the count ReadRuns checks for. A campaign that never stalled writes
            // "-", and "R" gives the seconds as text that parses back to the same number.
            sb.Append(c, $"C\t{r.Seed}\t{r.FirstLevel}\t{string.Join(',', r.Attempts)}\t{(r.Finished ? 1 : 0)}\t{r.StalledAt?.ToString(c) ?? "-"}\t{r.SimulatedSeconds.ToString("R", c)}\t{r.Breaks}\t{r.LastOutcome}\n");
            foreach (var g in r.Games)
            {
                // Enemy counts nest inside one field as kind:level:count joined by semicolons; the
                // game's seed is left out because the C line above already carries it.
                string enemies = string.Join(';', g.EnemiesMet.Select(e => $"{e.Key.Kind}:{e.Key.Level}:{e.Value}"));
                string brk = g.FirstBreak is null ? "-" : Escape(g.FirstBreak);
                sb.Append(c, $"G\t{g.Level}\t{g.Attempt}\t{g.Outcome}\t{g.MatchSeconds.ToString("R", c)}\t{g.CurrencyBefore}\t{g.PriceBefore}\t{g.CurrencyAfter}\t{g.HighestCarLevel}\t{enemies}\t{g.RocketsFired}\t{g.Breaks}\t{brk}\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>Reads shard files of one sweep; throws <see cref="FormatException"/> naming the file and line when they do not fit together.</summary>
    public static (string Key, IReadOnlyList<CampaignRun> Runs) Merge(IReadOnlyList<(string Name, string Text)> files)
    {
        if (files.Count == 0)
        {
            throw new FormatException("no shard files to merge");
        }

        string? key = null;
        int count = 0;
        var shards = new HashSet<int>();
        var runs = new List<CampaignRun>();
        foreach (var (name, text) in files)
        {
            // Dropping empty entries removes the one after the final newline; line numbers in
            // errors therefore count non-empty lines.
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var head = lines.Length == 0 ? [] : lines[0].Split('\t');
            if (head.Length != 3 || head[0] != Magic || Shard.Parse(head[2]) is not { } shard)
            {
                throw new FormatException($"{name}: line 1: not a balance shard file");
            }

            // The first file sets the key that the later ones must match.
            key ??= head[1];
            if (head[1] != key)
            {
                throw new FormatException($"{name}: line 1: a shard of another sweep ({head[1]}, not {key})");
            }

            // 0 means not set yet, which cannot clash with a real count because Shard.Parse
            // refuses N below 1.
            count = count == 0 ? shard.Count : count;
            // Add returns false for an index already present, which is how a shard given twice is
            // caught.
            if (shard.Count != count || !shards.Add(shard.Index))
            {
                throw new FormatException($"{name}: line 1: shard {shard} does not fit (shards of {count}, or given twice)");
            }

            ReadRuns(name, lines, runs);
        }

        // Indexes are distinct and lie within 1 to count, so an equal size proves the set
        // complete. With only 1/3 and 3/3 given, the error names 2/3.
        if (shards.Count != count)
        {
            var missing = Enumerable.Range(1, count).Where(k => !shards.Contains(k));
            throw new FormatException($"shards missing: {string.Join(", ", missing.Select(k => $"{k}/{count}"))}");
        }

        // Shards hold interleaved seeds (1/3 takes the first, fourth, seventh), so sorting
        // restores the sweep's order whatever order the files came in.
        return (key!, runs.OrderBy(r => r.Seed).ToList());
    }

    /// <summary>
    /// Parses the lines after the head and appends finished campaigns to the shared list. A
    /// campaign stays open while its G lines collect in games, and is stored when the next C line
    /// or the end of the text closes it.
    /// </summary>
    private static void ReadRuns(string name, string[] lines, List<CampaignRun> runs)
    {
        var c = CultureInfo.InvariantCulture;
        CampaignRun? run = null;
        var games = new List<BalanceGame>();
        void Close()
        {
            if (run is not null)
            {
                // The copy matters: games is cleared and reused for the next campaign, which would
                // otherwise empty the stored one.
                runs.Add(run with { Games = games.ToList() });
                games.Clear();
            }
        }

        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            try
            {
                // Letter and field count must both match; a G line before the first C line falls
                // through to the error, as it has no campaign to join.
                if (f[0] == "C" && f.Length == 9)
                {
                    Close();
                    run = new CampaignRun(
                        int.Parse(f[1], c),
                        int.Parse(f[2], c),
                        f[3].Length == 0 ? [] : f[3].Split(',').Select(a => int.Parse(a, c)).ToArray(),
                        f[4] == "1",
                        f[5] == "-" ? null : int.Parse(f[5], c),
                        double.Parse(f[6], c),
                        int.Parse(f[7], c),
                        f[8],
                        []);
                }
                else if (f[0] == "G" && f.Length == 13 && run is not null)
                {
                    var enemies = new Dictionary<EnemyMet, int>();
                    foreach (var e in f[9].Split(';', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var p = e.Split(':');
                        enemies[new EnemyMet(Enum.Parse<Templates.EnemyKind>(p[0]), int.Parse(p[1], c))] = int.Parse(p[2], c);
                    }

                    games.Add(new BalanceGame(
                        int.Parse(f[1], c),
                        run.Seed,
                        int.Parse(f[2], c),
                        Enum.Parse<BalanceOutcome>(f[3]),
                        double.Parse(f[4], c),
                        int.Parse(f[5], c),
                        int.Parse(f[6], c),
                        int.Parse(f[7], c),
                        int.Parse(f[8], c),
                        enemies,
                        int.Parse(f[10], c),
                        int.Parse(f[11], c),
                        f[12] == "-" ? null : Unescape(f[12])));
                }
                else
                {
                    throw new FormatException("unexpected line");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                // Parse failures, numbers out of range and unknown enum names come out as one
                // exception type with file and line; i is zero-based, hence the + 1.
                throw new FormatException($"{name}: line {i + 1}: {e.Message}", e);
            }
        }

        // No C line follows the last campaign, so without this call it would be lost.
        Close();
    }

    /// <summary>
    /// Keeps a break text on one line and in one field. Backslashes are doubled first; done later,
    /// that step would also double those added for tabs and newlines. Carriage returns are dropped.
    /// </summary>
    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "");

    private static string Unescape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length)
            {
                // Advancing i consumes the escaped character, so a doubled backslash followed by t
                // reads as a backslash and a t, not as a tab.
                char n = text[++i];
                sb.Append(n switch { 't' => '\t', 'n' => '\n', _ => n });
            }
            else
            {
                sb.Append(text[i]);
            }
        }

        return sb.ToString();
    }
}
