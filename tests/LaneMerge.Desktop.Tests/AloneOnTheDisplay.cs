namespace LaneMerge.Desktop.Tests;

/// <summary>
/// Window tests that need the window to keep the focus: another test's window opening on the same display takes
/// it, and a game out of focus pauses and holds its sound. They run after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "Alone on the display";
}
