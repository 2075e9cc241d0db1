using System.Numerics;
using LaneMerge.Engine;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Templates;
using Raylib_cs;
using EngineCamera = LaneMerge.Engine.Rendering.Camera;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Small 3D renders of every friendly car level, made once into render textures, so a buy button shows
/// the very car it buys. The cars are built from the game's own templates in a private scene that never runs.
/// </summary>
public sealed class CarIcons : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly RenderTexture2D[] _textures;

    public CarIcons(Application app, LitShader lit, MeshLibrary meshes)
    {
        _textures = new RenderTexture2D[PoolCatalogue.FriendlyBaseLevels];
        var scene = new Scene(app, "CarIcons", -2);
        var camObject = scene.CreateObject("IconCamera");
        var cam = camObject.AddPart(new EngineCamera { FieldOfView = 30f, NearClip = 0.1f, FarClip = 50f });
        var renderers = new List<MeshRenderer>();
        for (int level = 1; level <= _textures.Length; level++)
        {
            var car = scene.Instantiate(BaseTemplates.FriendlyCar(level, new BaseOfUnitParameterConfig()));

            // Three-quarter view from the front right and above, framed on the biggest car so sizes compare.
            float s = BaseTemplates.CarScale(PoolCatalogue.FriendlyBaseLevels);
            var target = new Vector3(0f, 0.45f * s, 0f);
            camObject.Transform.Position = target + (Vector3.Normalize(new Vector3(1.1f, 0.9f, 1.4f)) * 2.5f * s);
            camObject.Transform.LookAt(target);

            renderers.Clear();
            car.GetPartsInChildren(renderers);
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
            _textures[level - 1] = rt;
            scene.Destroy(car);
        }
    }

    public int Count => _textures.Length;

    /// <summary>The render of a car level (1-based), or null outside the known levels.</summary>
    public Texture2D? For(int level) => level >= 1 && level <= _textures.Length ? _textures[level - 1].Texture : null;

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            Raylib.UnloadRenderTexture(t);
        }
    }
}
