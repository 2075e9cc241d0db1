using System.Globalization;
using System.Text;
using LaneMerge.Engine;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Replay;

/// <summary>
/// Passes every analytics call on to the real service and keeps this run's rows as text, one a line, as the
/// database gets them (time, frame, name, parameters in order, user properties): a replay compares them and a
/// problem report carries them.
/// </summary>
public sealed class AnalyticsRowLog : IAnalyticsService, IAnalyticsSetup, IDisposable
{
    /// <summary>Rows kept; a run that logs more keeps its first ones.</summary>
    public const int MaxRows = 10_000;

    private readonly Application _app;
    private readonly IAnalyticsService _inner;
    private readonly IAnalyticsSetup? _setup;
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly List<string> _rows = new();
    private bool _collecting = true;

    public AnalyticsRowLog(Application app, IAnalyticsService inner)
    {
        _app = app;
        _inner = inner;
        _setup = inner as IAnalyticsSetup;
    }

    public IReadOnlyList<string> Rows => _rows;

    /// <summary>The rows as one text, a line each.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        foreach (string row in _rows)
        {
            text.Append(row).Append('\n');
        }

        return text.ToString();
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (_collecting && _rows.Count < MaxRows)
        {
            var row = new StringBuilder();
            row.Append(CultureInfo.InvariantCulture, $"{_app.WallClock().ToUnixTimeSeconds()} frame {_app.Time.FrameCount} {name}");
            foreach (var p in parameters)
            {
                row.Append(' ').Append(p.ToString());
            }

            row.Append(" |");
            foreach (var (key, value) in _userProperties)
            {
                row.Append(' ').Append(key).Append('=').Append(value);
            }

            _rows.Add(row.ToString());
        }

        _inner.LogEvent(name, parameters);
    }

    public void SetUserProperty(string name, string value)
    {
        _userProperties[name] = value;
        _inner.SetUserProperty(name, value);
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => _setup?.CheckAndFixDependenciesAsync() ?? Task.FromResult(DependencyStatus.Available);

    public void SetUserId(string userId) => _setup?.SetUserId(userId);

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _setup?.SetSessionTimeoutDuration(timeout);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        _setup?.SetAnalyticsCollectionEnabled(enabled);
    }

    public void SetCrashReportUserId(string userId) => _setup?.SetCrashReportUserId(userId);

    public void Dispose() => (_inner as IDisposable)?.Dispose();
}
