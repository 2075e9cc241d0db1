using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Commands;

/// <summary>The --analytics-report command: prints the per-level table of the data directory's analytics.db.</summary>
public static class AnalyticsReportCommand
{
    /// <summary>Exit code 0 with the table, 1 when there is nothing to read.</summary>
    public static int Run(string dataDirectory, TextWriter output, TextWriter errors)
    {
        string path = Path.Combine(dataDirectory, AnalyticsDatabase.FileName);
        output.WriteLine($"Reading {path}");
        var rows = AnalyticsReport.Read(path, out string? error);
        if (rows is null)
        {
            errors.WriteLine($"LaneMerge: {error}");
            return 1;
        }

        foreach (string line in AnalyticsReport.Format(rows))
        {
            output.WriteLine(line);
        }

        output.WriteLine(rows.Count == 0 ? "No level reports yet." : $"{rows.Count} levels, {rows.Sum(r => r.Starts)} starts, {rows.Sum(r => r.Wins + r.Losses)} ends.");
        return 0;
    }
}
