/*
 * Appends each call to one list in call order, leaving null the parts that its kind does not use.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>Keeps every call instead of sending it: there is no analytics backend on the desktop.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsCall> _calls = new();

    /// <summary>
    /// A live view, not a snapshot: later calls appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<AnalyticsCall> Calls => _calls;

    public IEnumerable<AnalyticsCall> Events => _calls.Where(c => c.Kind == AnalyticsCallKind.LogEvent);

    public void LogEvent(string name) => _calls.Add(new AnalyticsCall(AnalyticsCallKind.LogEvent, name, null, null));

    /// <summary>
    /// ToArray copies the parameters, so a caller reusing its list cannot change a recorded call.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        _calls.Add(new AnalyticsCall(AnalyticsCallKind.LogEvent, name, parameters.ToArray(), null));

    public void SetUserProperty(string name, string value) =>
        _calls.Add(new AnalyticsCall(AnalyticsCallKind.SetUserProperty, name, null, value));

    public void Clear() => _calls.Clear();
}
