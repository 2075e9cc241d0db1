using System.Numerics;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// What one draw of the lit shader shows: base colour (0..1), the colour fill blends towards, and the brighteners.
/// A positive <see cref="Checker"/> alternates the two colours in world-space tiles of that size instead (the ground).
/// </summary>
public readonly record struct SurfaceLook(Vector4 Color, Vector4 FillColor, float Fill, float Blink, float Flash, float Checker = 0f)
{
    public static SurfaceLook Plain(Vector4 color) => new(color, color, 0f, 0f, 0f);
}
