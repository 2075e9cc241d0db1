using System.Numerics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using Raylib_cs;
using EngineCamera = LaneMerge.Engine.Rendering.Camera;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Small 3D renders of the models the game registered, made once into render textures and drawn wherever an
/// interface image names one as its sprite (so a buy button shows the very car it buys). The models are
/// built in a private scene that never runs, of an application of its own: building a car draws from its
/// application's random numbers, and the game's must stay the game's, or a replay would not play the same.
/// </summary>
public sealed class ModelIcons : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public ModelIcons(Application app, LitShader lit, MeshLibrary meshes)
    {
        var models = app.GetService<IconModels>();
        string folder = Path.Combine(Path.GetTempPath(), "lanemerge-icons-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new Application(folder), "ModelIcons", -2);
        var camObject = scene.CreateObject("IconCamera");
        var cam = camObject.AddPart(new EngineCamera { FieldOfView = 30f, NearClip = 0.1f, FarClip = 50f });
        var renderers = new List<MeshRenderer>();
        foreach (var (sprite, template) in models.All)
        {
            var model = scene.Instantiate(template);

            // Three-quarter view from the front right and above, framed alike for all so sizes compare.
            float s = models.FramingSize;
            var target = new Vector3(0f, 0.45f * s, 0f);
            camObject.Transform.Position = target + (Vector3.Normalize(new Vector3(1.1f, 0.9f, 1.4f)) * 2.5f * s);
            camObject.Transform.LookAt(target);

            renderers.Clear();
            model.GetPartsInChildren(renderers);
            var rt = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(SceneRenderer.ProjectionFor(cam, Width / (float)Height));
            Rlgl.SetMatrixModelView(SceneRenderer.ViewFor(cam));
            Rlgl.DisableBackfaceCulling();
            foreach (var r in renderers)
            {
                if (!r.SceneObject.ActiveInHierarchy || !r.Visible)
                {
                    continue;
                }

                var world = r.Transform.LocalToWorldMatrix;
                foreach (var piece in meshes.Pieces(r.Mesh))
                {
                    lit.Draw(piece.Mesh, piece.Local * world, SceneRenderer.LookOf(r.Material, piece.Shade));
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            _textures[sprite] = PlainCopy(rt);
            Raylib.UnloadRenderTexture(rt);
            scene.Destroy(model);
        }

        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty temporary folder; the system clears it in time.
        }
    }

    public int Count => _textures.Count;

    /// <summary>The render of the model a sprite names, or null when it names none.</summary>
    public Texture2D? For(string? sprite) => sprite is not null && _textures.TryGetValue(sprite, out var t) ? t : null;

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
    }

    /// <summary>
    /// The render as an ordinary texture, rows in the same order (bottom-up, as render textures keep them).
    /// Software GL finishes all drawing queued so far whenever a frame samples a texture that was once a render
    /// target: four buy buttons cost four such waits a frame, most of the interface's time.
    /// </summary>
    private static Texture2D PlainCopy(RenderTexture2D rt)
    {
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
