/*
 * Checks the camera's conversions between screen and world, and the lookup of the main camera. The
 * conversion tests take an explicit screen size and mostly work as round trips: a screen point
 * becomes a ray, a point on the ray is projected back, and the result must match the start.
 * TiltedCamera gives them a moved and rotated camera, so errors in the view transform cannot hide
 * behind an identity pose. Objects go into the persistent scene, so no scene has to be loaded
 * first.
 */
using System.Numerics;
using LaneMerge.Engine.Rendering;

namespace LaneMerge.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private const float W = 1080f;
    private const float H = 1920f;

    /// <summary>
    /// Runs a test once with perspective and once with orthographic projection.
    /// </summary>
    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void ScreenPointToRay_ScreenCentre_RunsAlongForward(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = TiltedCamera(host, orthographic);

        var ray = camera.ScreenPointToRay(new Vector2(W / 2, H / 2), W, H);

        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f);
        // Rays begin on the near plane, not at the camera's position.
        var expectedOrigin = camera.Transform.Position + (camera.Transform.Forward * camera.NearClip);
        Assert.True(Vector3.Distance(expectedOrigin, ray.Origin) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void WorldToScreenPoint_PointOnAScreenRay_GivesThatScreenPointBack(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = TiltedCamera(host, orthographic);
        var screen = new Vector2(200, 1500);

        var ray = camera.ScreenPointToRay(screen, W, H);
        // 37 is a distance along the ray from the near plane. The returned Z is the depth from the
        // camera, which ScreenToWorldPoint needs to find the same world point again.
        var back = camera.WorldToScreenPoint(ray.GetPoint(37f), W, H);

        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.True(back.Z > camera.NearClip);
        var world = camera.ScreenToWorldPoint(back, W, H);
        Assert.True(Vector3.Distance(ray.GetPoint(37f), world) < 1e-3f);
    }

    [Fact]
    public void WorldToScreenPoint_KnownFrustumEdges_LandOnScreenEdges()
    {
        // Vertical field of view of 90°: at depth 10 the top edge is 10 up and the right edge 10 × aspect across.
        using var host = new HeadlessHost();
        var camera = host.Application.Scenes.Persistent.CreateObject("cam").AddPart<Camera>();
        camera.FieldOfView = 90f;

        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 10), W, H);
        // The half width at depth 10 is 10 × 1080 / 1920 = 5.625, which must land on X = 1080.
        // Screen Y grows upwards, so the top edge is H and not 0.
        var right = camera.WorldToScreenPoint(new Vector3(10 * W / H, 0, 10), W, H);

        Assert.Equal(H, top.Y, 2);
        Assert.Equal(W / 2, top.X, 2);
        Assert.Equal(W, right.X, 2);
        Assert.Equal(10f, right.Z, 4);
    }

    [Fact]
    public void FindMain_TaggedCamera_IsFoundAndUsesTheApplicationScreen()
    {
        using var host = new HeadlessHost();
        var scene = host.Application.Scenes.Persistent;
        // Created first and left untagged, so a lookup that just takes the first camera would
        // fail.
        scene.CreateObject("other").AddPart<Camera>();
        var obj = scene.CreateObject("main");
        obj.Tag = Camera.MainCameraTag;
        var main = obj.AddPart<Camera>();

        Assert.Same(main, Camera.FindMain(scene));
        var p = main.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(new Vector2(W / 2, H / 2), new Vector2(p.X, p.Y));
    }

    private static Camera TiltedCamera(HeadlessHost host, bool orthographic)
    {
        var obj = host.Application.Scenes.Persistent.CreateObject("cam");
        obj.Transform.Position = new Vector3(2, 14, -8);
        obj.Transform.EulerAngles = new Vector3(55, 10, 0);
        var camera = obj.AddPart<Camera>();
        camera.FieldOfView = 50f;
        camera.Orthographic = orthographic;
        return camera;
    }
}
