using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// The error line the Debug leak check writes after a system that leaked. Checks that must not let a leak
/// pass (the board checker, the tests) watch the log for it; Release builds never write it.
/// </summary>
public static class EcsLeakLine
{
    public const string Prefix = "EcsSystems: ";

    public static bool Is(LogEntry entry) => entry.Level == LogLevel.Error && entry.Message.StartsWith(Prefix, StringComparison.Ordinal);
}
