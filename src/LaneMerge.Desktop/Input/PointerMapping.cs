using System.Numerics;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Converts between the window's logical units (top-left origin, what the mouse reports) and the engine's
/// screen (render pixels, bottom-left origin).
/// </summary>
public readonly record struct PointerMapping(float WindowWidth, float WindowHeight, float RenderWidth, float RenderHeight)
{
    public Vector2 ToEngine(Vector2 window)
    {
        float sx = RenderWidth / WindowWidth, sy = RenderHeight / WindowHeight;
        return new Vector2(window.X * sx, RenderHeight - (window.Y * sy));
    }

    public Vector2 ToWindow(Vector2 engine)
    {
        float sx = WindowWidth / RenderWidth, sy = WindowHeight / RenderHeight;
        return new Vector2(engine.X * sx, (RenderHeight - engine.Y) * sy);
    }
}
