namespace LaneMerge.Game.Sdk;

/// <summary>The set-up calls of the analytics and crash-report platform, made once by the launch sequence.</summary>
public interface IAnalyticsSetup
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetUserId(string userId);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetCrashReportUserId(string userId);
}
