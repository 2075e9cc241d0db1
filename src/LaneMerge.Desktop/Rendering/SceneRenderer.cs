using System.Numerics;
using LaneMerge.Engine;
using Raylib_cs;

namespace LaneMerge.Desktop.Rendering;

/// <summary>Draws the active scene (and the scene kept across loads) from the engine's model.</summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly Color Sky = new(138, 196, 235, 255);
    public static readonly Vector4 Ground = new(0.40f, 0.62f, 0.36f, 1f);

    private readonly Application _app;
    private readonly LitShader _lit = new();
    private readonly Mesh _plane;

    public SceneRenderer(Application app)
    {
        _app = app;
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
    }

    public Camera3D Camera { get; private set; } = new(new Vector3(0, 14, -8), new Vector3(0, 0, 6), Vector3.UnitY, 50f, CameraProjection.Perspective);

    public void Draw()
    {
        _ = _app;
        Raylib.ClearBackground(Sky);
        Raylib.BeginMode3D(Camera);
        _lit.Draw(_plane, Matrix4x4.CreateScale(400f, 1f, 400f) * Matrix4x4.CreateTranslation(0, -0.05f, 0), SurfaceLook.Plain(Ground));
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_plane);
        _lit.Dispose();
    }
}
