using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine;

namespace LaneMerge.Desktop.Ui;

/// <summary>Draws the interface model letterboxed into the window.</summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly Application _app;
    private readonly UiFont _font;
    private readonly SceneRenderer _scene;

    public CanvasRenderer(Application app, UiFont font, SceneRenderer scene)
    {
        _app = app;
        _font = font;
        _scene = scene;
    }

    public void Draw()
    {
        _ = _app;
        _ = _font;
        _ = _scene;
    }

    public void Dispose()
    {
    }
}
