/*
 * Computes one cell of the level benchmark's summary table. GetValue takes the measured mean time
 * and allocated bytes of a row, fetches the match of that row's level from LevelMatches, and
 * passes all three to the formatting delegate given at construction. The delegate alone decides
 * what the column shows, so a new figure needs only a new instance.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace LaneMerge.Benchmarks;

/// <summary>A column of <see cref="LevelBenchmarks"/> computed from a level's match and the measured time and bytes.</summary>
internal sealed class LevelColumn : IColumn
{
    private readonly LevelMatches _matches;
    private readonly Func<LevelMatches.Match, double, long, string> _value;

    public LevelColumn(string name, string legend, LevelMatches matches, Func<LevelMatches.Match, double, long, string> value)
    {
        ColumnName = name;
        Legend = legend;
        _matches = matches;
        _value = value;
    }

    /// <summary>
    /// Built from the column name so that instances of this one class stay distinct: "Frames" gives
    /// "LevelColumnFrames".
    /// </summary>
    public string Id => nameof(LevelColumn) + ColumnName;

    public string ColumnName { get; }

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend { get; }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        // A benchmark that produced no statistics, or that has no integer Level parameter, shows a
        // dash instead of failing the whole table.
        if (report?.ResultStatistics is not { } stats || benchmarkCase.Parameters["Level"] is not int level)
        {
            return "-";
        }

        long bytes = report.GcStats.GetBytesAllocatedPerOperation(benchmarkCase) ?? 0;
        // Mean is in nanoseconds per operation, here a whole match. The first request for a level
        // plays that match before returning; later cells of the level reuse it.
        return _value(_matches.Get(level), stats.Mean, bytes);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
