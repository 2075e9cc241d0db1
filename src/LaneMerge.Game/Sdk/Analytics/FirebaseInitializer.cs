/*
 * Runs the platform's set-up once its dependency check has answered, then attaches the device id
 * as a user property. An unavailable platform and an exception both end as error log entries, so
 * neither faults the awaited task.
 */
using System.Globalization;

namespace LaneMerge.Game.Sdk;

/// <summary>Sets the analytics and crash-report platform up for the player; failures are logged and skipped.</summary>
public sealed class FirebaseInitializer
{
    private readonly IAnalyticsSetup _setup;
    private readonly IAnalyticsService _analytics;
    private readonly TambloLogger _logger;
    private readonly string _deviceId;

    public FirebaseInitializer(IAnalyticsSetup setup, IAnalyticsService analytics, TambloLogger logger, string deviceId)
    {
        _setup = setup;
        _analytics = analytics;
        _logger = logger;
        _deviceId = deviceId;
    }

    public async Task Initilize(string uuid)
    {
        _logger.LogMessage("==========[FIREBASE_INIT]==========");
        try
        {
            var status = await _setup.CheckAndFixDependenciesAsync();
            if (status == DependencyStatus.Available)
            {
                // The user ids are set before collection is switched on.
                _setup.SetUserId(uuid);
                _setup.SetCrashReportUserId(uuid);
                _setup.SetSessionTimeoutDuration(TimeSpan.FromMinutes(20));
                _setup.SetAnalyticsCollectionEnabled(true);
                _logger.LogMessage("==========[FIREBASE_DEPENDENCIES_CHECK_COMPLETE]==========", TambloLogLevel.Debug);
            }
            else
            {
                // Only the set-up calls are skipped here; the device id below is still set.
                _logger.LogMessage(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status), TambloLogLevel.Suppress, TambloLogType.Error);
            }

            // SqliteAnalyticsService copies the user properties into each event as it is logged,
            // so events logged before this line lack "idfv".
            _analytics.SetUserProperty("idfv", _deviceId);
            _logger.LogMessage("==========[FIREBASE_INIT_COMPLETE]==========");
        }
        catch (Exception e)
        {
            // An exception skips the steps after it, including the completion message.
            _logger.LogMessage(e.ToString(), TambloLogLevel.Suppress, TambloLogType.Error);
        }
    }
}
