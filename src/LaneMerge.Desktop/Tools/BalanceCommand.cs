/*
 * Runs a balance sweep in one of two modes and writes its report. Campaign mode fills the campaign
 * runs, level mode the per-level rows; both end in a count of games and of broken board rules.
 * Those feed the summary line, the Markdown file, the plot and the exit code. While the sweep
 * plays, the callback made by Progress keeps one console line up to date.
 */
using System.Diagnostics;
using System.Globalization;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Balance;

namespace LaneMerge.Desktop.Tools;

/// <summary>
/// The designer's balance sweep: seeded autoplay games of every level (or seeded campaigns), played headless
/// in parallel, written to a Markdown table and a plot.
/// </summary>
public static class BalanceCommand
{
    /// <summary>Runs the sweep; returns the exit code (1 when any game broke a board rule).</summary>
    public static int Run(int firstLevel, int lastLevel, int seeds, string policy, bool campaign, int threads, string outDirectory, string? contentDirectory, TextWriter output)
    {
        Directory.CreateDirectory(outDirectory);
        var clock = Stopwatch.StartNew();
        var c = CultureInfo.InvariantCulture;
        string what = campaign ? $"campaign {firstLevel}-{lastLevel}" : $"levels {firstLevel}-{lastLevel}";
        output.WriteLine($"balance: {what}, {seeds} seeds, policy {policy}, {threads} threads");
        var progress = Progress(output);

        // Campaign mode leaves these rows empty and level mode leaves the runs null; the report is
        // handed both and has to cope with either.
        IReadOnlyList<BalanceLevelRow> rows = [];
        IReadOnlyList<CampaignRun>? runs = null;
        int breaks;
        int games;
        if (campaign)
        {
            runs = BalanceSweep.Campaign(firstLevel, lastLevel, seeds, policy, threads, maxAttempts: 5, progress, contentDirectory);
            breaks = runs.Sum(r => r.Breaks);
            // Attempts are summed, so a retried level counts once per try: attempts of 1, 3 and 2
            // make 6 games.
            games = runs.Sum(r => r.Attempts.Sum());
        }
        else
        {
            var played = BalanceSweep.Levels(firstLevel, lastLevel, seeds, policy, threads, progress, contentDirectory);
            rows = BalanceSweep.Rows(played);
            breaks = played.Sum(g => g.Breaks);
            games = played.Count;
            // Only the first five broken games are listed, each with a command that plays it
            // again; the exit code still counts them all.
            foreach (var g in played.Where(g => g.FirstBreak is not null).Take(5))
            {
                output.WriteLine($"break: level {g.Level} seed {g.Seed}: {g.FirstBreak}");
                output.WriteLine($"  replay: dotnet run --project src/LaneMerge.Desktop -c Release -- --headless --autoplay {policy} --levels {g.Level}-{g.Level} --seeds 1 --seed {g.Seed}");
            }
        }

        double seconds = clock.Elapsed.TotalSeconds;
        string runLine = string.Create(c, $"{games} games ({what}, {seeds} seeds, policy {policy}) in {seconds:0.0} s on {threads} threads: {games / Math.Max(seconds, 0.001):0.0} games/s.");
        output.WriteLine();
        output.WriteLine(runLine);

        string name = campaign ? "campaign" : "balance";
        string md = Path.Combine(outDirectory, name + ".md");
        AtomicFile.WriteAllText(md, BalanceReport.Markdown(rows, runs, runLine));
        output.WriteLine($"wrote {md}");
        // Holds in level mode only, so a campaign sweep writes no picture.
        if (rows.Count > 0)
        {
            string png = Path.Combine(outDirectory, name + ".png");
            AtomicFile.Replace(png, path => BalancePlot.Save(rows, path));
            output.WriteLine($"wrote {png}");
        }

        return breaks == 0 ? 0 : 1;
    }

    /// <summary>One line rewritten in place: done / total, games per second, time left.</summary>
    private static BalanceSweep.Progress Progress(TextWriter output)
    {
        // Shared by all calls of the callback, so parallel games cannot mix their text or split
        // the closing line break from its line.
        var gate = new object();
        return (done, total, elapsed) =>
        {
            double rate = done / Math.Max(elapsed, 0.001);
            // With 50 of 200 games done in 10 s the rate is 5 a second and 30 s are left; the
            // floors avoid dividing by zero at the start.
            double left = (total - done) / Math.Max(rate, 0.001);
            lock (gate)
            {
                output.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done}/{total} games, {rate:0.0} games/s, {left:0} s left   "));
                if (done == total)
                {
                    output.WriteLine();
                }
            }
        };
    }
}
