namespace LaneMerge.Game.Sdk;

/// <summary>Wall-time helpers of the SDK's timers.</summary>
public static class TambloTimeUtils
{
    /// <summary>Whole seconds since 1970-01-01 UTC, truncated to 32 bits.</summary>
    public static int GetUnixTime(DateTimeOffset now) => unchecked((int)now.ToUnixTimeSeconds());
}
