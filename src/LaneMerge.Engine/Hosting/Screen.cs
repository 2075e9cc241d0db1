namespace LaneMerge.Engine.Hosting;

/// <summary>Screen size and safe area in pixels, as the host reports them.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    /// <summary>Part of the screen not covered by notches or rounded corners (x, y from the bottom-left).</summary>
    public (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, 1080, 1920);

    public float Dpi { get; set; } = 96f;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = (0, 0, Width, Height);
    }

    public void SetSafeArea(float x, float y, float width, float height) => SafeArea = (x, y, width, height);
}
