namespace LaneMerge.Engine.Rendering;

/// <summary>
/// The ground and sky the game asks for, kept by the application across scene loads: the game names a biome
/// by number and the renderer has a look for each.
/// </summary>
public sealed class Backdrop
{
    /// <summary>0 for the first biome; the renderer cycles through its looks for higher numbers.</summary>
    public int Biome { get; set; }
}
