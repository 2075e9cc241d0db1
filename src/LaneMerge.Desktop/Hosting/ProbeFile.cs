using System.Numerics;
using System.Text.Json;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Desktop.Ui;
using LaneMerge.Game.Frame;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// Writes, next to a screenshot, where the model says things should appear in it (filled cells projected
/// through the engine camera, interface rectangles as drawn), so a test can check the picture against the model.
/// Coordinates are screenshot pixels with a top-left origin.
/// </summary>
public static class ProbeFile
{
    public static string PathFor(string screenshotPath) => Path.ChangeExtension(Path.GetFullPath(screenshotPath), ".probes.json");

    public static void Write(string screenshotPath, SceneRenderer scene, CanvasRenderer canvas) =>
        WriteTo(PathFor(screenshotPath), scene, canvas);

    /// <summary>
    /// Writes the probes to <paramref name="path"/> through a file beside it, so a reader polling the path never
    /// sees half a file.
    /// </summary>
    public static void WriteTo(string path, SceneRenderer scene, CanvasRenderer canvas)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float sx = w / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = h / (float)Math.Max(1, Raylib.GetScreenHeight());
        var probes = new ScreenshotProbes { Width = w, Height = h };
        if (scene.LastCamera is { } cam)
        {
            foreach (var r in scene.LastRenderers)
            {
                if (!r.Material.HasFloat(MaterialProperties.Fill))
                {
                    continue;
                }

                // The top face centre: what the camera sees of a flat cell.
                var world = r.Transform.LocalToWorldMatrix;
                var top = Vector3.Transform(new Vector3(0, 0.5f, 0), world);
                var p = cam.WorldToScreenPoint(top, w, h);
                if (p.Z > 0 && p.X >= 0 && p.X < w && p.Y >= 0 && p.Y < h)
                {
                    probes.Cells.Add(new CellProbe(r.SceneObject.Name, p.X, h - p.Y, r.Material.GetFloat(MaterialProperties.Fill), r.Material.GetFloat(MaterialProperties.Blink)));
                }
            }
        }

        foreach (var e in canvas.LastDrawn)
        {
            probes.Elements.Add(new ElementProbe(e.Kind, e.Name, e.Rect.X * sx, e.Rect.Y * sy, e.Rect.Width * sx, e.Rect.Height * sy, e.Content, e.Locked));
        }

        string full = Path.GetFullPath(path), part = full + ".part";
        File.WriteAllText(part, JsonSerializer.Serialize(probes, ProbeJsonContext.Default.ScreenshotProbes));
        File.Move(part, full, true);
    }
}
