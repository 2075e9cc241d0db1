namespace LaneMerge.Game.Sdk;

/// <summary>How chatty the SDK's own log lines are; a line is written when the configured level is at least its level.</summary>
public enum TambloLogLevel
{
    Suppress = 0,
    Debug = 1,
    Verbose = 2,
}
