namespace LaneMerge.Desktop.Hosting;

/// <summary>The sidecar of a screenshot: its size, the filled cells and the drawn interface elements.</summary>
public sealed class ScreenshotProbes
{
    public int Width { get; set; }

    public int Height { get; set; }

    public List<CellProbe> Cells { get; set; } = new();

    public List<ElementProbe> Elements { get; set; } = new();
}
