using System.Globalization;
using System.Text;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Desktop.Commands;

/// <summary>The autoplay command's table and failure lines, from finished games.</summary>
public static class AutoplayReport
{
    private const string Header = "level  games  won  lost  quit  stuck  timeout  crash  median s  currency  top car  breaks  sim s/wall s";

    // A campaign plays a level once per attempt: how many it took, on average and at most.
    private const string AttemptsHeader = "  attempts  max";

    /// <summary>One row per level in level order, then a total row.</summary>
    /// <param name="results">Finished games, any order.</param>
    /// <param name="wallSeconds">Wall time each game took, by (level, seed).</param>
    /// <param name="elapsedSeconds">Wall time of the whole run.</param>
    /// <param name="campaign">The games are attempts of campaigns (one per seed): add the attempts per level.</param>
    public static IReadOnlyList<string> Table(IReadOnlyList<AutoplayResult> results, IReadOnlyDictionary<(int Level, int Seed), double> wallSeconds, double elapsedSeconds, bool campaign = false)
    {
        var lines = new List<string> { Header + (campaign ? AttemptsHeader : string.Empty) };
        foreach (var level in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            double wall = level.Select(r => (r.Level, r.Seed)).Distinct().Sum(wallSeconds.GetValueOrDefault);
            lines.Add(Row(level.Key.ToString(CultureInfo.InvariantCulture), level.ToList(), wall) + (campaign ? Attempts(level.ToList()) : string.Empty));
        }

        lines.Add(Row("all", results, elapsedSeconds) + (campaign ? Attempts(results) : string.Empty));
        return lines;
    }

    private static string Attempts(IReadOnlyCollection<AutoplayResult> games)
    {
        var perCampaign = games.GroupBy(r => (r.Level, r.Seed)).Select(g => g.Count()).ToList();
        double mean = perCampaign.Count == 0 ? 0 : perCampaign.Average();
        int max = perCampaign.Count == 0 ? 0 : perCampaign.Max();
        return string.Create(CultureInfo.InvariantCulture, $"  {mean,8:F2}  {max,3}");
    }

    /// <summary>The line for a game that broke a rule: seed, level, frame, rule, and the command replaying it.</summary>
    public static string BreakLine(AutoplayResult r, string? contentDirectory) =>
        string.Create(CultureInfo.InvariantCulture, $"BREAK level {r.Level} seed {r.Seed} frame {r.Break!.Frame}: {r.Break.Rule}: {r.Break.Details}\n  replay: {ReplayCommand(r, contentDirectory)}");

    /// <summary>The command line that plays exactly this one game again.</summary>
    public static string ReplayCommand(AutoplayResult r, string? contentDirectory)
    {
        var b = new StringBuilder("dotnet run --project src/LaneMerge.Desktop -c Release --");
        foreach (var arg in ReplayArguments(r, contentDirectory))
        {
            b.Append(' ').Append(arg.Contains(' ', StringComparison.Ordinal) ? $"\"{arg}\"" : arg);
        }

        return b.ToString();
    }

    /// <summary>The options of <see cref="ReplayCommand"/>, one per element.</summary>
    public static IReadOnlyList<string> ReplayArguments(AutoplayResult r, string? contentDirectory)
    {
        var args = new List<string>
        {
            "--headless", "--autoplay", r.Policy,
            "--levels", r.Level.ToString(CultureInfo.InvariantCulture),
            "--seeds", "1",
            "--seed", r.Seed.ToString(CultureInfo.InvariantCulture),
        };
        if (contentDirectory is not null)
        {
            args.AddRange(["--content", contentDirectory]);
        }

        return args;
    }

    private static string Row(string label, IReadOnlyCollection<AutoplayResult> games, double wall)
    {
        int won = games.Count(r => r.Outcome == AutoplayOutcome.Won);
        int lost = games.Count(r => r.Outcome == AutoplayOutcome.Lost);
        int quit = games.Count(r => r.Outcome == AutoplayOutcome.Quit);
        int stuck = games.Count(r => r.Outcome == AutoplayOutcome.Stuck);
        int timeout = games.Count(r => r.Outcome == AutoplayOutcome.Timeout);
        int crash = games.Count(r => r.Outcome == AutoplayOutcome.Crashed);
        double median = Median(games.Select(r => r.SimulatedSeconds));
        double currency = Median(games.Select(r => (double)r.CurrencyAtEnd));
        int top = games.Count == 0 ? 0 : games.Max(r => r.HighestCarLevel);
        int breaks = games.Count(r => r.Break is not null);
        double speed = wall > 0 ? games.Sum(r => r.SimulatedSeconds) / wall : 0;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{label,5}  {games.Count,5}  {won,3}  {lost,4}  {quit,4}  {stuck,5}  {timeout,7}  {crash,5}  {median,8:F1}  {currency,8:F0}  {top,7}  {breaks,6}  {speed,12:F0}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }
}
