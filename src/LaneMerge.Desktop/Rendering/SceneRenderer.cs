using System.Numerics;
using LaneMerge.Engine;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using Raylib_cs;
using EngineCamera = LaneMerge.Engine.Rendering.Camera;
using Material = LaneMerge.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Draws the active scene (and the scene kept across loads) from the engine's model: the main camera's
/// view, every visible mesh renderer through the lit shader, health bars, particles, a ground and a sky.
/// The engine's world is left-handed (x right, y up, z forward on screen), so the view flips z for GL.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly Vector4 FriendlyColor = new(0.22f, 0.48f, 0.95f, 1f);
    public static readonly Vector4 EnemyColor = new(0.92f, 0.22f, 0.2f, 1f);

    /// <summary>Side of the ground's checker tiles, in world units.</summary>
    public const float GroundTile = 4f;

    private static readonly LaneMerge.Engine.Rendering.Color EngineDefaultBackground = new EngineCamera().BackgroundColor;

    private readonly Application _app;
    private readonly LitShader _lit = new();
    private readonly MeshLibrary _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> _translucent = new();
    private readonly List<(Vector3 Position, float Empty)> _healthBars = new();
    private readonly List<ParticleSystem> _particles = new();

    public SceneRenderer(Application app)
    {
        _app = app;
        _meshes.UnknownMesh += name => app.Log.Info($"Draw: no shape for mesh '{name}', drawing a box");
    }

    /// <summary>The camera the last frame was drawn with, or null when the scene had none.</summary>
    public EngineCamera? LastCamera { get; private set; }

    /// <summary>Renders of the cars for the buy buttons, from the first drawn frame on.</summary>
    public ModelIcons? ModelIcons { get; private set; }

    /// <summary>Renderers drawn in the last frame, for the screenshot probes.</summary>
    public IReadOnlyList<MeshRenderer> LastRenderers => _renderers;

    public static Vector4 ToVector(LaneMerge.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    public static RlColor ToRaylib(LaneMerge.Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The look of a material: the fill blends friendly→enemy, blink and damage brighten towards white.</summary>
    public static SurfaceLook LookOf(Material m, float shade = 1f)
    {
        var baseColor = ToVector(m.Color);
        var color = baseColor;
        var fillColor = baseColor;
        float fill = 0f;
        if (m.HasFloat(MaterialProperties.Fill))
        {
            color = m.HasColor("_FriendlyColor") ? ToVector(m.GetColor("_FriendlyColor")) : FriendlyColor;
            fillColor = m.HasColor("_EnemyColor") ? ToVector(m.GetColor("_EnemyColor")) : EnemyColor;
            color.W = fillColor.W = baseColor.W;
            fill = m.GetFloat(MaterialProperties.Fill);
        }

        var s = new Vector4(shade, shade, shade, 1f);
        return new SurfaceLook(color * s, fillColor * s, fill, m.GetFloat(MaterialProperties.Blink), m.GetFloat(MaterialProperties.Damage));
    }

    /// <summary>GL modelview for the engine camera: its view with z flipped (GL looks down −z), in raylib's layout.</summary>
    public static Matrix4x4 ViewFor(EngineCamera cam) => Matrix4x4.Transpose(cam.ViewMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));

    public static Matrix4x4 ProjectionFor(EngineCamera cam, float aspect)
    {
        if (cam.Orthographic)
        {
            double h = cam.OrthographicSize;
            return Raymath.MatrixOrtho(-h * aspect, h * aspect, -h, h, cam.NearClip, cam.FarClip);
        }

        return Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClip, cam.FarClip);
    }

    public void Draw()
    {
        var cam = FindCamera();
        LastCamera = cam;
        _renderers.Clear();
        _translucent.Clear();
        _healthBars.Clear();
        _particles.Clear();

        // Made inside the first frame: render textures need the window's GL context, and a finished target first.
        ModelIcons ??= new ModelIcons(_app, _lit, _meshes);

        var biome = CurrentBiome();
        var bg = cam is null || cam.BackgroundColor == EngineDefaultBackground ? ToRaylib(biome.Sky) : ToRaylib(cam.BackgroundColor);
        Raylib.ClearBackground(bg);
        if (cam is null)
        {
            return;
        }

        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ProjectionFor(cam, w / MathF.Max(1f, h)));
        Rlgl.SetMatrixModelView(ViewFor(cam));

        // The z flip mirrors triangle winding; the low-poly shapes are closed, so drawing both sides is safe.
        Rlgl.DisableBackfaceCulling();

        _lit.Draw(_meshes.Cube, Matrix4x4.CreateScale(600f, 0.02f, 600f) * Matrix4x4.CreateTranslation(0, -0.08f, 0), new SurfaceLook(biome.Ground, biome.GroundAlt, 0f, 0f, 0f, GroundTile));
        DrawScene(_app.Scenes.Persistent);
        if (_app.Scenes.Active is { } active)
        {
            DrawScene(active);
        }

        foreach (var (r, world) in _translucent)
        {
            DrawRenderer(r, world);
        }

        DrawParticles();
        DrawHealthBars(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public static RlColor ToRaylib(Vector4 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f));

    /// <summary>The biome of the level being played: the game's progress, or the first biome before a game state exists.</summary>
    public BiomeLook CurrentBiome() => BiomeLook.For(GameState.Get(_app)?.LevelProgressIndex ?? 1);

    public void Dispose()
    {
        ModelIcons?.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
    }

    private EngineCamera? FindCamera()
    {
        if (_app.Scenes.Active is { } active && EngineCamera.FindMain(active) is { Enabled: true } main)
        {
            return main;
        }

        foreach (var scene in Scenes())
        {
            foreach (var c in scene.FindObjectsOfType<EngineCamera>())
            {
                if (c.Enabled)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private IEnumerable<Scene> Scenes()
    {
        if (_app.Scenes.Active is { } a)
        {
            yield return a;
        }

        yield return _app.Scenes.Persistent;
    }

    private void DrawScene(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            var parts = o.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                if (parts[p] is ParticleSystem ps && ps.ParticleCount > 0)
                {
                    _particles.Add(ps);
                }

                if (parts[p] is MeshRenderer { Visible: true } r)
                {
                    var world = PosedWorld(o);
                    _renderers.Add(r);
                    if (r.Material.Color.A < 0.999f)
                    {
                        _translucent.Add((r, world));
                    }
                    else
                    {
                        DrawRenderer(r, world);
                    }

                    if (r.Material.HasFloat(MaterialProperties.Health) && r.Material.GetFloat(MaterialProperties.Health) > 0f)
                    {
                        float top = new Vector3(world.M21, world.M22, world.M23).Length() * 0.5f;
                        _healthBars.Add((world.Translation + new Vector3(0, top + 0.45f, 0), r.Material.GetFloat(MaterialProperties.Health)));
                    }
                }
            }
        }
    }

    /// <summary>
    /// World matrix with the pose of the nearest animator on the object or above it: the pose moves the
    /// animated object in its own space, and everything under it along.
    /// </summary>
    private static Matrix4x4 PosedWorld(SceneObject o)
    {
        var world = o.Transform.LocalToWorldMatrix;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetPart<Animator>() is { IsActiveAndEnabled: true } anim)
            {
                var kind = ProceduralPose.FromParameters(anim.GetBool);
                float phase = (ClipPhase(t.SceneObject) % 1000) / 1000f;
                var pose = ProceduralPose.Evaluate(kind, anim.StateTime, anim.StateTime, phase);
                var poseMatrix = Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Offset);
                var animWorld = t.LocalToWorldMatrix;
                return Matrix4x4.Invert(animWorld, out var inv) ? world * inv * poseMatrix * animWorld : world;
            }
        }

        return world;
    }

    private static uint ClipPhase(SceneObject o) => (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    /// <summary>Particles as small unlit cubes that shrink and fade with age.</summary>
    private void DrawParticles()
    {
        foreach (var ps in _particles)
        {
            foreach (var p in ps.Particles)
            {
                float age = p.NormalizedAge;
                float size = p.Size * (1f - (0.6f * age));
                var (r, g, b, a) = p.Color.ToBytes();
                Raylib.DrawCube(p.Position, size, size, size, new RlColor(r, g, b, (byte)(a * (1f - age))));
            }
        }
    }

    private void DrawRenderer(MeshRenderer r, Matrix4x4 world)
    {
        var pieces = _meshes.Pieces(r.Mesh);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            _lit.Draw(piece.Mesh, piece.Local * world, LookOf(r.Material, piece.Shade));
        }
    }

    /// <summary>The health property is the empty share (0 full, 1 empty): a bar turned to face the camera, hidden at full health.</summary>
    private void DrawHealthBars(EngineCamera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        foreach (var (pos, empty) in _healthBars)
        {
            float full = 1f - Math.Clamp(empty, 0f, 1f);
            const float W = 0.9f, H = 0.14f;
            Quad(pos, right, up, W + 0.06f, H + 0.06f, 0f, new RlColor(20, 20, 20, 220));
            Quad(pos - (right * (W * (1f - full) / 2f)), right, up, W * full, H, 0.001f, new RlColor(90, 220, 90, 255));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, float w, float h, float lift, RlColor c)
    {
        var r = right * (w / 2f);
        var u = up * (h / 2f);
        var lifted = centre + (Vector3.Cross(right, up) * -lift);
        Rlgl.Begin(7);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(lifted - r - u);
        Vertex(lifted + r - u);
        Vertex(lifted + r + u);
        Vertex(lifted - r + u);
        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
