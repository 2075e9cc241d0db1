namespace LaneMerge.Desktop.Hosting;

/// <summary>Where a monitor lies on the desktop, in window units.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
