/*
 * Checks the calculations that turn engine scene data into what the renderer draws, comparing
 * numbers instead of pixels. The matrix tests hold the renderer's view and projection to the
 * engine camera's screen points, and the instanced drawing matrices to raylib's own product. The
 * remaining tests cover how material properties become a look and how animator flags choose a
 * pose. No state is shared between tests; only the camera test needs a host with a loaded scene.
 */
using System.Numerics;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Desktop.Tests;

public sealed class SceneRendererTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 0f, 7f)]
    [InlineData(-2f, 1.5f, 3f)]
    public void GlMatrices_ProjectLikeTheEngineCamera(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        // Assigned inside the scene's build callback, so the scene must be loaded before the
        // camera is used.
        Camera cam = null!;
        host.Application.Scenes.SetBuildList([new SceneDefinition("View", s =>
        {
            var o = s.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            cam = o.AddPart(new Camera { FieldOfView = 55f });
            o.Transform.Position = new Vector3(2f, 12f, -6f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.9f, 0f);
        })]);
        host.Application.Scenes.LoadSceneNow(0);
        const float W = 540f, H = 960f;

        // raylib matrices act on column vectors: transpose back to multiply a System.Numerics row vector.
        var clip = Vector4.Transform(new Vector4(x, y, z, 1f), Matrix4x4.Transpose(SceneRenderer.ViewFor(cam)) * Matrix4x4.Transpose(SceneRenderer.ProjectionFor(cam, W / H)));
        // Dividing by W gives -1 to 1 on each axis, then scaled to pixels: 0 lands at 270 across
        // and 480 up. Y is not flipped, as engine screen points start at the bottom left.
        var drawn = new Vector2(((clip.X / clip.W) + 1f) * 0.5f * W, ((clip.Y / clip.W) + 1f) * 0.5f * H);
        var model = cam.WorldToScreenPoint(new Vector3(x, y, z), W, H);

        Assert.Equal(model.X, drawn.X, 1);
        Assert.Equal(model.Y, drawn.Y, 1);
    }

    [Fact]
    public void InstancedPieces_Compose_GivesRaylibsOwnModelViewProjectionBitForBit()
    {
        // Any rounding apart moves a vertex by a fraction of a pixel, and edge pixels change against one draw a piece.
        var random = new Random(7);
        // Values run from -10 up to but not including 10. The fixed seed repeats the same
        // sequence, so adding or reordering calls changes every later matrix.
        float R() => (random.NextSingle() * 20f) - 10f;
        var view = Matrix4x4.CreateLookAt(new Vector3(R(), 12f, R()), Vector3.Zero, Vector3.UnitY);
        var projection = Raylib_cs.Raymath.MatrixPerspective(0.9, 540.0 / 960.0, 0.3, 300.0);
        var (viewT, projectionT) = InstancedPieces.Transposed(view, projection);
        for (int i = 0; i < 200; i++)
        {
            // The X and Y scales can be negative, so mirrored pieces are covered too.
            var world = Matrix4x4.CreateScale(R() * 0.3f, R() * 0.2f, 1.45f)
                * Matrix4x4.CreateFromYawPitchRoll(R(), R(), R())
                * Matrix4x4.CreateTranslation(R(), R() * 0.1f, R() * 3f);

            // What raylib's DrawMesh uploads as mvp: model times view, times projection, in its column layout.
            var raylib = Raylib_cs.Raymath.MatrixMultiply(Raylib_cs.Raymath.MatrixMultiply(Matrix4x4.Transpose(world), view), projection);

            // Compared without tolerance: regrouping the products inside Compose could round
            // differently and fail here.
            Assert.Equal(Matrix4x4.Transpose(raylib), InstancedPieces.Compose(world, viewT, projectionT));
        }

    }

    [Theory]
    [InlineData(0f, 0.22f, 0.95f)]
    [InlineData(1f, 0.92f, 0.2f)]
    public void LookOf_FillBlendsFriendlyToEnemy(float fill, float red, float blue)
    {
        var m = new Material("GridCell");
        m.SetFloat(MaterialProperties.Fill, fill);
        m.SetFloat(MaterialProperties.Blink, 0.4f);

        var look = SceneRenderer.LookOf(m);
        // LookOf returns both colours and the fill separately, so the blend is done here: fill 0
        // gives Color, 1 gives FillColor.
        var shown = Vector4.Lerp(look.Color, look.FillColor, look.Fill);

        Assert.Equal(red, shown.X, 2);
        Assert.Equal(blue, shown.Z, 2);
        Assert.Equal(0.4f, look.Blink);
    }

    [Fact]
    public void LookOf_PlainMaterial_KeepsColourAndDamageFlash()
    {
        var m = new Material("Unit", new Color(0.1f, 0.2f, 0.3f));
        m.SetFloat(MaterialProperties.Damage, 0.75f);

        var look = SceneRenderer.LookOf(m);

        Assert.Equal((new Vector4(0.1f, 0.2f, 0.3f, 1f), 0f, 0.75f), (look.Color, look.Fill, look.Flash));
    }

    /// <summary>
    /// The rows also fix precedence: Win beats Shoot, Defeat beats Win, and no flag at all means
    /// Run.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, ProceduralPose.Kind.Run)]
    [InlineData(true, false, false, false, ProceduralPose.Kind.Idle)]
    [InlineData(true, true, false, false, ProceduralPose.Kind.Shoot)]
    [InlineData(false, true, true, false, ProceduralPose.Kind.Win)]
    [InlineData(false, false, true, true, ProceduralPose.Kind.Defeat)]
    public void ProceduralPose_FromAnimatorBools(bool idle, bool shoot, bool win, bool defeat, ProceduralPose.Kind expected)
    {
        var values = new Dictionary<string, bool> { ["Idle"] = idle, ["Shoot"] = shoot, ["Win"] = win, ["Defeat"] = defeat };
        // Asking for a name outside these four throws, failing the test.
        Assert.Equal(expected, ProceduralPose.FromParameters(n => values[n]));
    }
}
