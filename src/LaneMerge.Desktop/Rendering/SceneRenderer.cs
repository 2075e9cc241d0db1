using System.Numerics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using Raylib_cs;
using EngineCamera = LaneMerge.Engine.Rendering.Camera;
using Material = LaneMerge.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Draws the active scene (and the scene kept across loads) from the engine's model: the main camera's
/// view, every visible mesh renderer through the lit shader (figures and cars rimmed in their side's colour),
/// side rings under figures, particles, a ground and a sky. Health bars and badges are the overlay's.
/// The engine's world is left-handed (x right, y up, z forward on screen), so the view flips z for GL.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly Vector4 FriendlyColor = new(0.22f, 0.48f, 0.95f, 1f);
    public static readonly Vector4 EnemyColor = new(0.92f, 0.22f, 0.2f, 1f);

    /// <summary>Figures are drawn this much larger than their collision size.</summary>
    public const float FigureScale = 1.45f;

    /// <summary>How long the gold ring of a merge burst spreads over the ground.</summary>
    public const float MergeRingSeconds = 0.6f;

    private static readonly Vector4 Ice = new(0.72f, 0.9f, 1f, 1f);
    private static readonly Vector4 HoverRim = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Vector4 IceRim = new(0.9f, 0.98f, 1f, 1f);
    private static readonly Vector4 FriendlyRim = new(0.02f, 0.06f, 0.28f, 1f);
    private static readonly Vector4 EnemyRim = new(0.3f, 0.02f, 0.02f, 1f);

    /// <summary>Side of the ground's checker tiles, in world units.</summary>
    public const float GroundTile = 4f;

    private static readonly LaneMerge.Engine.Rendering.Color EngineDefaultBackground = new EngineCamera().BackgroundColor;

    private readonly Application _app;
    private readonly LitShader _lit = new();
    private readonly MeshLibrary _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> _translucent = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly OutlineShader _outline = new();
    private readonly InstancedPieces _pieces;
    private readonly int[] _piecesPerSlot;
    private readonly BattleMarks _marks;

    // Object counts the lists and marks were last made ready for, per scene: a scene only grows by its pools.
    private readonly Dictionary<Scene, int> _prepared = new(ReferenceEqualityComparer.Instance);
    private int _framesDrawn;

    // The frame's view and projection as the instanced pieces compose them.
    private Matrix4x4 _viewT;
    private Matrix4x4 _projectionT;

    public SceneRenderer(Application app)
    {
        _app = app;
        _marks = new BattleMarks(app);
        _pieces = new InstancedPieces(_meshes);
        _piecesPerSlot = new int[_meshes.PrimitiveCount];
        _meshes.UnknownMesh += name => app.Log.Info($"Draw: no shape for mesh '{name}', drawing a box");
    }

    /// <summary>The camera the last frame was drawn with, or null when the scene had none.</summary>
    public EngineCamera? LastCamera { get; private set; }

    /// <summary>Renders of the cars for the buy buttons, from the first drawn frame on.</summary>
    public ModelIcons? ModelIcons { get; private set; }

    /// <summary>Figures, bases and shots of the last frame with what happened to them, for the battle overlay.</summary>
    public BattleMarks Marks => _marks;

    /// <summary>The cell whose car the mouse is over: that car is lit up.</summary>
    public CellMark? HoveredCell { get; set; }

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
        _particles.Clear();
        _marks.BeginFrame();

        // Made at the start of a frame: render textures need the window's GL context, and a finished target
        // first. The seven renders cost more than the rest of a first frame, so a first frame that shows none
        // (the loading screen) goes out without them and the next one makes them.
        if (ModelIcons is null && (_framesDrawn > 0 || ShowsModelIcon()))
        {
            ModelIcons = new ModelIcons(_app, _lit, _meshes);
        }

        _framesDrawn++;

        var biome = CurrentBiome();
        var bg = cam is null || cam.BackgroundColor == EngineDefaultBackground ? ToRaylib(biome.Sky) : ToRaylib(cam.BackgroundColor);
        Raylib.ClearBackground(bg);
        if (cam is null)
        {
            _marks.EndFrame();
            return;
        }

        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ProjectionFor(cam, w / MathF.Max(1f, h)));
        Rlgl.SetMatrixModelView(ViewFor(cam));
        (_viewT, _projectionT) = InstancedPieces.Transposed(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        // The z flip mirrors triangle winding; the low-poly shapes are closed, so drawing both sides is safe.
        Rlgl.DisableBackfaceCulling();

        _lit.Draw(_meshes.Cube, Matrix4x4.CreateScale(600f, 0.02f, 600f) * Matrix4x4.CreateTranslation(0, -0.08f, 0), new SurfaceLook(biome.Ground, biome.GroundAlt, 0f, 0f, 0f, GroundTile));
        DrawScene(_app.Scenes.Persistent);
        if (_app.Scenes.Active is { } active)
        {
            DrawScene(active);
        }

        _pieces.Flush();
        foreach (var (r, world) in _translucent)
        {
            DrawRenderer(r, world, batched: false);
        }

        DrawGroundMarks();
        DrawParticles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _marks.EndFrame();
    }

    public static RlColor ToRaylib(Vector4 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f));

    /// <summary>The biome the game asks for (the first before any level has started).</summary>
    public BiomeLook CurrentBiome() => BiomeLook.For(_app.GetService<Backdrop>().Biome);

    public void Dispose()
    {
        ModelIcons?.Dispose();
        _pieces.Dispose();
        _outline.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
    }

    /// <summary>Whether an interface image of a loaded scene, shown or not, names a registered model.</summary>
    private bool ShowsModelIcon()
    {
        var models = _app.GetService<IconModels>().All;
        foreach (var scene in Scenes())
        {
            foreach (var image in scene.FindObjectsOfType<LaneMerge.Engine.Ui.Image>(includeInactive: true))
            {
                if (image.Sprite is { } sprite && models.ContainsKey(sprite))
                {
                    return true;
                }
            }
        }

        return false;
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

    /// <summary>
    /// When the scene gained objects (a level loaded, a pool grew), makes their marks and room for all of them in
    /// the frame's lists at once, so the frames drawn after allocate nothing as they come out of their pools.
    /// </summary>
    private void Prepare(Scene scene)
    {
        int count = scene.Objects.Count;
        if (_prepared.TryGetValue(scene, out int seen) && seen == count)
        {
            return;
        }

        foreach (var (s, _) in _prepared)
        {
            if (s.IsUnloaded)
            {
                _prepared.Remove(s);
            }
        }

        _prepared[scene] = count;
        _marks.Prepare(scene);
        int total = 0;
        foreach (var (s, _) in _prepared)
        {
            total += s.Objects.Count;
        }

        _renderers.EnsureCapacity(total);
        _translucent.EnsureCapacity(total);
        _particles.EnsureCapacity(total);
        ReservePieces();
    }

    /// <summary>Room for every piece of every renderer of the prepared scenes, should all show in one frame.</summary>
    private void ReservePieces()
    {
        Array.Clear(_piecesPerSlot);
        foreach (var (scene, _) in _prepared)
        {
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var parts = objects[i].Parts;
                for (int p = 0; p < parts.Count; p++)
                {
                    if (parts[p] is MeshRenderer r)
                    {
                        var pieces = _meshes.Pieces(r.Mesh);
                        for (int k = 0; k < pieces.Count; k++)
                        {
                            _piecesPerSlot[_meshes.SlotOf(pieces[k].Mesh)]++;
                        }
                    }
                }
            }
        }

        for (int slot = 0; slot < _piecesPerSlot.Length; slot++)
        {
            _pieces.EnsureCapacity(slot, _piecesPerSlot[slot]);
        }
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
        Prepare(scene);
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
                    var root = BattleMarks.RootOf(o);
                    var mark = root is null ? null : _marks.Visit(root);
                    if (mark is not null && r.Material.HasFloat(MaterialProperties.Health))
                    {
                        mark.HealthRenderer = r;
                    }

                    if (mark is { Kind: MarkKind.Projectile } && r.Material.Color.A >= 0.999f)
                    {
                        mark.Tint = ToVector(r.Material.Color);
                    }

                    var world = PosedWorld(o, mark);
                    _renderers.Add(r);
                    if (r.Material.Color.A < 0.999f)
                    {
                        _translucent.Add((r, world));
                    }
                    else
                    {
                        DrawRenderer(r, world, batched: _pieces.IsValid, mark);
                    }
                }
            }
        }
    }

    /// <summary>
    /// World matrix with the pose of the nearest animator (figures drawn a size up), or a just-arrived car's hop on the object or above it: the pose moves the
    /// animated object in its own space, and everything under it along.
    /// </summary>
    private static Matrix4x4 PosedWorld(SceneObject o, BattleMark? mark)
    {
        var world = o.Transform.LocalToWorldMatrix;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetPart<Animator>() is { IsActiveAndEnabled: true } anim)
            {
                var kind = ProceduralPose.FromAnimator(anim);
                float phase = mark is not null && ReferenceEquals(mark.Root, t.SceneObject) ? mark.Phase : (ClipPhase(t.SceneObject) % 1000) / 1000f;
                var pose = ProceduralPose.Evaluate(kind, anim.StateTime, anim.StateTime, phase);
                var poseMatrix = Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Offset);

                // Figures are drawn larger than they collide: at phone size a true-scale soldier is a few pixels tall.
                if (mark is not null && ReferenceEquals(mark.Root, t.SceneObject) && mark.Kind is MarkKind.FriendlyUnit or MarkKind.EnemyUnit)
                {
                    poseMatrix = Matrix4x4.CreateScale(FigureScale) * poseMatrix;
                }

                var animWorld = t.LocalToWorldMatrix;
                return Matrix4x4.Invert(animWorld, out var inv) ? world * inv * poseMatrix * animWorld : world;
            }
        }

        if (mark is { Kind: MarkKind.FriendlyBase } && mark.SinceArrival < BattleMarks.RiseSeconds)
        {
            // A car that just arrived (bought or merged) hops up and settles.
            float lift = BattleMarks.Lift(mark.SinceArrival);
            var rootWorld = mark.Root.Transform.LocalToWorldMatrix;
            if (Matrix4x4.Invert(rootWorld, out var inv))
            {
                float pop = 1f + (0.25f * lift);
                return world * inv * Matrix4x4.CreateScale(pop) * rootWorld * Matrix4x4.CreateTranslation(0f, lift, 0f);
            }
        }

        return world;
    }

    private static uint ClipPhase(SceneObject o) => (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    /// <summary>Particles as small unlit cubes that shrink and fade with age; a merge also sends a gold ring over the ground.</summary>
    private void DrawParticles()
    {
        for (int k = 0; k < _particles.Count; k++)
        {
            var ps = _particles[k];
            // A burst's sparks are born together, so the first one's age is the effect's.
            if (BattleMarks.IsMergeBurst(ps.SceneObject) && ps.Particles[0].Age < MergeRingSeconds)
            {
                float u = ps.Particles[0].Age / MergeRingSeconds;
                var at = ps.Transform.Position;
                Annulus(new Vector3(at.X, 0.16f, at.Z), 0.6f + (1.4f * u), 0.9f + (1.6f * u), new RlColor((byte)255, (byte)215, (byte)70, (byte)(255 * (1f - u))));
            }

            var list = ps.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                float age = p.NormalizedAge;

                // A touch larger than simulated: bursts must read at phone size.
                float size = p.Size * 1.4f * (1f - (0.6f * age));
                var (r, g, b, a) = p.Color.ToBytes();
                Raylib.DrawCube(p.Position, size, size, size, new RlColor(r, g, b, (byte)(a * (1f - age))));
            }
        }
    }

    /// <summary>A ring on the ground under every figure in its side's colour: in a crowd the sides stay apart.</summary>
    private void DrawGroundMarks()
    {
        var marks = _marks.Visible;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (m.Kind is not (MarkKind.FriendlyUnit or MarkKind.EnemyUnit) || m.IsFallingBack)
            {
                continue;
            }

            var at = m.Root.Transform.Position;
            bool friendly = m.Kind == MarkKind.FriendlyUnit;
            var centre = new Vector3(at.X, at.Y + 0.13f, at.Z);
            Annulus(centre, 0f, 0.36f, new RlColor((byte)10, (byte)14, (byte)30, (byte)120));
            Annulus(centre, 0.3f, 0.42f, friendly ? new RlColor((byte)120, (byte)220, (byte)255, (byte)255) : new RlColor((byte)255, (byte)120, (byte)60, (byte)255));
        }
    }

    private static void Annulus(Vector3 centre, float inner, float outer, RlColor c)
    {
        const int Segments = 20;
        Rlgl.Begin(4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int s = 0; s < Segments; s++)
        {
            float a0 = s * MathF.Tau / Segments, a1 = (s + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vertex(centre + (d0 * inner));
            Vertex(centre + (d0 * outer));
            Vertex(centre + (d1 * outer));
            Vertex(centre + (d0 * inner));
            Vertex(centre + (d1 * outer));
            Vertex(centre + (d1 * inner));
        }

        Rlgl.End();
    }

    /// <summary>Draws a renderer's pieces at once, or gathers them (opaque ones) for the frame's instanced draws.</summary>
    private void DrawRenderer(MeshRenderer r, Matrix4x4 world, bool batched, BattleMark? mark = null)
    {
        var pieces = _meshes.Pieces(r.Mesh);
        var look = LookOf(r.Material);
        if (mark is not null)
        {
            look = Marked(look, mark);
        }

        bool rim = mark is { Kind: not (MarkKind.None or MarkKind.Projectile) } && r.Material.Color.A >= 0.999f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var pieceWorld = piece.Local * world;
            var s = new Vector4(piece.Shade, piece.Shade, piece.Shade, 1f);
            var pieceLook = look with { Color = look.Color * s, FillColor = look.FillColor * s };
            bool rimmed = rim && Thickness(pieceWorld) > 0.09f;
            if (batched)
            {
                int slot = _meshes.SlotOf(piece.Mesh);
                _pieces.AddLit(slot, pieceWorld, _viewT, _projectionT, pieceLook);
                if (rimmed)
                {
                    var (width, color) = RimOf(mark!);
                    _pieces.AddRim(slot, pieceWorld, width, color);
                }

                continue;
            }

            _lit.Draw(piece.Mesh, pieceWorld, pieceLook);
            if (rimmed)
            {
                DrawRim(piece.Mesh, pieceWorld, mark!);
            }
        }
    }

    /// <summary>A hit base flashes white; a frozen one is iced over; the car under the mouse brightens.</summary>
    private SurfaceLook Marked(SurfaceLook look, BattleMark mark)
    {
        if (IsHovered(mark))
        {
            look = look with { Blink = MathF.Max(look.Blink, 0.22f) };
        }

        if (mark.Kind is MarkKind.FriendlyBase or MarkKind.EnemyBase)
        {
            // Hit: a white flash. Arrived (bought or merged): a softer one as it pops up.
            float arrival = mark.Kind == MarkKind.FriendlyBase ? 0.6f * BattleMarks.Flash(mark.SinceArrival * 0.5f) : 0f;
            look = look with { Flash = MathF.Max(look.Flash, MathF.Max(0.85f * BattleMarks.Flash(mark.SinceHit), arrival)) };
        }

        if (mark.IsFrozen)
        {
            look = look with { Color = Vector4.Lerp(look.Color, Ice, 0.6f) with { W = look.Color.W }, Blink = MathF.Max(look.Blink, 0.15f) };
        }

        return look;
    }

    private (float Width, Vector4 Color) RimOf(BattleMark mark)
    {
        bool friendly = mark.Kind is MarkKind.FriendlyUnit or MarkKind.FriendlyBase;
        var color = IsHovered(mark) ? HoverRim : mark.IsFrozen ? IceRim : friendly ? FriendlyRim : EnemyRim;
        float width = mark.Kind is MarkKind.FriendlyUnit or MarkKind.EnemyUnit ? 0.045f : 0.06f;
        return (width, color);
    }

    private void DrawRim(RlMesh mesh, Matrix4x4 pieceWorld, BattleMark mark)
    {
        var (width, color) = RimOf(mark);

        // The view's z flip turns the winding around: culling "back" faces here hides the faces towards the eye.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _outline.Draw(mesh, _meshes.CentreOf(mesh), pieceWorld, width, color);
        Rlgl.DisableBackfaceCulling();
    }

    private bool IsHovered(BattleMark mark) =>
        mark.Kind == MarkKind.FriendlyBase && HoveredCell is { Car: { } car } && ReferenceEquals(car, mark.Look);

    /// <summary>The smallest extent of a piece in world units: rims would swamp thin parts like stripes and barrels.</summary>
    private static float Thickness(Matrix4x4 m) =>
        MathF.Min(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Min(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
