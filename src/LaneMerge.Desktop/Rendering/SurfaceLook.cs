using System.Numerics;

namespace LaneMerge.Desktop.Rendering;

/// <summary>What one draw of the lit shader shows: base colour (0..1), the colour fill blends towards, and the brighteners.</summary>
public readonly record struct SurfaceLook(Vector4 Color, Vector4 FillColor, float Fill, float Blink, float Flash)
{
    public static SurfaceLook Plain(Vector4 color) => new(color, color, 0f, 0f, 0f);
}
