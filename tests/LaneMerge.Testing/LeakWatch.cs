using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Testing;

/// <summary>Makes a leak line of the Debug leak check fail the test at the frame it is written, in the system that leaked.</summary>
public static class LeakWatch
{
    public static void FailOnLeak(Log log) => log.AddSink(
        entry =>
        {
            if (EcsLeakLine.Is(entry))
            {
                throw new InvalidOperationException($"leak check at frame {entry.Frame}: {entry.Message}");
            }
        },
        LogLevel.Error);
}
