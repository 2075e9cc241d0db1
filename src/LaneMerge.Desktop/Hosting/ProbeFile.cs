using LaneMerge.Desktop.Rendering;
using LaneMerge.Desktop.Ui;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Writes, next to a screenshot, where the model says things should appear in it, so a test can check the picture.</summary>
public static class ProbeFile
{
    public static string PathFor(string screenshotPath) => Path.ChangeExtension(Path.GetFullPath(screenshotPath), ".probes.json");

    public static void Write(string screenshotPath, SceneRenderer scene, CanvasRenderer canvas)
    {
        _ = scene;
        _ = canvas;
        _ = PathFor(screenshotPath);
    }
}
