namespace LaneMerge.Game.Sdk;

/// <summary>One level's line of the analytics report; times in seconds, null where nothing was measured.</summary>
public sealed record LevelReportRow(
    string LevelId,
    int Starts,
    int Wins,
    int Losses,
    double? MedianTime,
    double? FpsAverage,
    double? FpsPercentile1,
    double? FpsPercentile5);
