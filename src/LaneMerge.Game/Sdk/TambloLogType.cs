namespace LaneMerge.Game.Sdk;

/// <summary>Which kind of log line an SDK message becomes.</summary>
public enum TambloLogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
