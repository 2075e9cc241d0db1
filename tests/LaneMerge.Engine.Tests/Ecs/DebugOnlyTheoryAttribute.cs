namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>The theory form of <see cref="DebugOnlyFactAttribute"/>.</summary>
internal sealed class DebugOnlyTheoryAttribute : TheoryAttribute
{
    public DebugOnlyTheoryAttribute()
    {
#if !DEBUG
        Skip = "Needs a debug build: run with -c Debug";
#endif
    }
}
