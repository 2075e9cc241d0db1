using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward axis (+Z local) with the
/// transform's up. Screen points are pixels with a bottom-left origin; the field of view is vertical, in
/// degrees, and the aspect is width / height. Screen x grows along the transform's right axis.
/// </summary>
public sealed class Camera : Part
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public bool Enabled { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>World to camera space: x right, y up, z depth along forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var right = Transform.Right;
            var up = Transform.Up;
            var fwd = Transform.Forward;
            var p = Transform.Position;
            return new Matrix4x4(
                right.X, up.X, fwd.X, 0f,
                right.Y, up.Y, fwd.Y, 0f,
                right.Z, up.Z, fwd.Z, 0f,
                -Vector3.Dot(right, p), -Vector3.Dot(up, p), -Vector3.Dot(fwd, p), 1f);
        }
    }

    /// <summary>The camera of the active object tagged "MainCamera", if any.</summary>
    public static Camera? FindMain(Scene scene) => scene.FindWithTag(MainCameraTag)?.GetPart<Camera>();

    /// <summary>Ray from the near plane through a screen point, on this application's screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Application.Screen.Width, Application.Screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPoint, float screenWidth, float screenHeight)
    {
        var (nx, ny) = ToNdc(screenPoint, screenWidth, screenHeight);
        float aspect = Aspect(screenWidth, screenHeight);
        var right = Transform.Right;
        var up = Transform.Up;
        var fwd = Transform.Forward;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var origin = pos + (right * (nx * OrthographicSize * aspect)) + (up * (ny * OrthographicSize)) + (fwd * NearClip);
            return new Ray(origin, fwd);
        }

        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

        // Direction with unit depth, so scaling by the near distance lands on the near plane.
        var dir = fwd + (right * (nx * tanHalf * aspect)) + (up * (ny * tanHalf));
        return new Ray(pos + (dir * NearClip), dir);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Application.Screen.Width, Application.Screen.Height);

    /// <summary>Screen pixels (bottom-left origin) of a world point; z is its depth in world units along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = world - Transform.Position;
        float x = Vector3.Dot(v, Transform.Right);
        float y = Vector3.Dot(v, Transform.Up);
        float z = Vector3.Dot(v, Transform.Forward);
        float aspect = Aspect(screenWidth, screenHeight);
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (OrthographicSize * aspect);
            ny = y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

            // A point in the camera's plane has no projection; keep the numbers finite.
            float depth = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
            nx = x / (depth * tanHalf * aspect);
            ny = y / (depth * tanHalf);
        }

        return new Vector3((nx + 1f) * 0.5f * screenWidth, (ny + 1f) * 0.5f * screenHeight, z);
    }

    /// <summary>World point at a screen position and depth (z, world units along forward).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, float screenWidth, float screenHeight)
    {
        var (nx, ny) = ToNdc(new Vector2(screen.X, screen.Y), screenWidth, screenHeight);
        float aspect = Aspect(screenWidth, screenHeight);
        float halfH = Orthographic ? OrthographicSize : screen.Z * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return Transform.Position + (Transform.Right * (nx * halfH * aspect)) + (Transform.Up * (ny * halfH)) + (Transform.Forward * screen.Z);
    }

    private static float Aspect(float w, float h) => h > 0f ? w / h : 1f;

    private static (float X, float Y) ToNdc(Vector2 p, float w, float h) =>
        ((w > 0f ? (2f * p.X / w) : 1f) - 1f, (h > 0f ? (2f * p.Y / h) : 1f) - 1f);
}
