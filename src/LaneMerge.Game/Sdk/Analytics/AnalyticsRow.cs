namespace LaneMerge.Game.Sdk;

/// <summary>One delivered event waiting to be written, with what was true when it was delivered.</summary>
internal sealed record AnalyticsRow(
    string Name,
    IReadOnlyList<AnalyticsParameter> Parameters,
    IReadOnlyList<KeyValuePair<string, string>> UserProperties,
    long TimeUnix,
    int Frame);
