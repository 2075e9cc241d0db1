namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>
/// A test of something only debug builds do; release runs list it as skipped rather than leave it out
/// or let it pass without checking anything.
/// </summary>
internal sealed class DebugOnlyFactAttribute : FactAttribute
{
    public DebugOnlyFactAttribute()
    {
#if !DEBUG
        Skip = "Needs a debug build: run with -c Debug";
#endif
    }
}
