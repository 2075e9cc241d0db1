namespace LaneMerge.Game.Sdk;

/// <summary>The outside analytics service: the three operations the SDK relies on. No result is read.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}
