using System.Numerics;
using LaneMerge.Engine.Hosting;

namespace LaneMerge.Engine.Ui;

/// <summary>Turns the screen's safe area into anchors, so a panel stretched by them covers exactly that area.</summary>
public static class SafeAreaAnchors
{
    /// <summary>
    /// Anchor minimum and maximum as shares of the screen. A safe area reported partly off screen is cut
    /// to the screen, so the panel never reaches outside it.
    /// </summary>
    public static (Vector2 AnchorMin, Vector2 AnchorMax) Compute(Screen screen)
    {
        var (x, y, w, h) = screen.SafeArea;
        float sw = screen.Width;
        float sh = screen.Height;
        var min = new Vector2(Share(x, sw), Share(y, sh));
        var max = new Vector2(Share(x + w, sw), Share(y + h, sh));
        return (Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>Sets the rectangle's anchors to the safe area, keeping its offsets at zero.</summary>
    public static void Apply(RectTransform rect, Screen screen)
    {
        var (min, max) = Compute(screen);
        rect.Stretch(min, max);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static float Share(float value, float size) => float.IsFinite(value) && size > 0f ? Math.Clamp(value / size, 0f, 1f) : 0f;
}
