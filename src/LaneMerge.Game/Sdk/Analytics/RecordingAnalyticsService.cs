/*
 * Stands in for the analytics service and its set-up in memory. Events and user properties share
 * one list in call order, while the set-up calls only change simple properties or do nothing.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>Keeps every call in memory instead of storing it; tests read what would have been sent.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService, IAnalyticsSetup
{
    private readonly List<AnalyticsCall> _calls = new();

    /// <summary>
    /// A live view: later calls show up in it, and Clear empties it.
    /// </summary>
    public IReadOnlyList<AnalyticsCall> Calls => _calls;

    public IEnumerable<AnalyticsCall> Events => _calls.Where(c => c.Kind == AnalyticsCallKind.LogEvent);

    public void LogEvent(string name) => _calls.Add(new AnalyticsCall(AnalyticsCallKind.LogEvent, name, null, null));

    /// <summary>
    /// The copy keeps the record unchanged if the caller reuses its list. An empty list is stored
    /// as an empty array, the overload without parameters stores null.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        _calls.Add(new AnalyticsCall(AnalyticsCallKind.LogEvent, name, parameters.ToArray(), null));

    public void SetUserProperty(string name, string value) =>
        _calls.Add(new AnalyticsCall(AnalyticsCallKind.SetUserProperty, name, null, value));

    public string? UserId { get; private set; }

    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>
    /// Set another status to send FirebaseInitializer down its unavailable branch.
    /// </summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependencies);

    public void SetUserId(string userId) => UserId = userId;

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetCrashReportUserId(string userId)
    {
    }

    /// <summary>
    /// UserId, CollectionEnabled and Dependencies keep their values.
    /// </summary>
    public void Clear() => _calls.Clear();
}
