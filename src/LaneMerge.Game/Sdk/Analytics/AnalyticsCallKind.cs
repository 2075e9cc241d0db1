namespace LaneMerge.Game.Sdk;

/// <summary>Which analytics operation a recorded call was.</summary>
public enum AnalyticsCallKind
{
    LogEvent,
    SetUserProperty,
}
