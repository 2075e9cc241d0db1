/*
 * Keeps an oriented world box derived from the object's transform and answers ray and
 * nearest-point tests against it. UpdateWorldShape fills the cached centre, half-sizes, rotation
 * and axes and the enclosing world box; RaycastShape and ClosestPoint read only that cache, so it
 * must be refreshed after a move or resize before they run. Both project their input onto the
 * box's axes, which turns the problem into an axis-aligned box around zero, and the ray test then
 * narrows one distance interval through Slab, a pair of faces at a time.
 */
using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>A box collider, oriented and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal Vector3 ShapeCenter { get; private set; }

    internal Vector3 HalfExtents { get; private set; }

    internal Quaternion ShapeRotation { get; private set; } = Quaternion.Identity;

    internal Vector3 AxisX { get; private set; } = Vector3.UnitX;

    internal Vector3 AxisY { get; private set; } = Vector3.UnitY;

    internal Vector3 AxisZ { get; private set; } = Vector3.UnitZ;

    internal override void UpdateWorldShape()
    {
        ShapeCenter = WorldCenter;
        // Abs keeps mirrored scales usable: size 2 at scale -3 gives half-size 3. A negative
        // half-size would make Math.Clamp throw in ClosestPoint.
        HalfExtents = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        ShapeRotation = Transform.Rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, ShapeRotation);
        AxisY = Vector3.Transform(Vector3.UnitY, ShapeRotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, ShapeRotation);

        // World box around the oriented one: project each half-axis onto the world axes.
        var ext = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
        WorldBounds = new Bounds(ShapeCenter, ext);
    }

    internal override bool RaycastShape(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var rel = ray.Origin - ShapeCenter;
        var o = new Vector3(Vector3.Dot(rel, AxisX), Vector3.Dot(rel, AxisY), Vector3.Dot(rel, AxisZ));
        var d = new Vector3(Vector3.Dot(ray.Direction, AxisX), Vector3.Dot(ray.Direction, AxisY), Vector3.Dot(ray.Direction, AxisZ));
        var h = HalfExtents;
        // An origin inside the box or exactly on a face reports no hit.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        float tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        // The axis stays -1 if the direction is near zero on all three axes; a negative entry
        // means the box lies behind the origin.
        if (!Slab(o.X, d.X, h.X, 0, ref tEnter, ref tExit, ref axis, ref sign)
            || !Slab(o.Y, d.Y, h.Y, 1, ref tEnter, ref tExit, ref axis, ref sign)
            || !Slab(o.Z, d.Z, h.Z, 2, ref tEnter, ref tExit, ref axis, ref sign)
            || axis < 0 || tEnter < 0f || tEnter > tExit)
        {
            return false;
        }

        distance = tEnter;
        normal = axis switch
        {
            0 => AxisX * sign,
            1 => AxisY * sign,
            _ => AxisZ * sign,
        };
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 point)
    {
        var rel = point - ShapeCenter;
        float x = Math.Clamp(Vector3.Dot(rel, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(rel, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(rel, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return ShapeCenter + (AxisX * x) + (AxisY * y) + (AxisZ * z);
    }

    private static bool Slab(float o, float d, float h, int index, ref float tEnter, ref float tExit, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            // Parallel to this pair of faces: a miss unless the origin lies between them.
            return MathF.Abs(o) <= h;
        }

        // With h = 1, o = 5, d = -1 this gives t1 = 6 and t2 = 4; the swap makes 4 the entry,
        // through the positive face, hence sign 1.
        float t1 = (-h - o) / d;
        float t2 = (h - o) / d;
        float enterSign = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            enterSign = 1f;
        }

        // The latest entry over the axes is the real one; on a tie the earlier axis keeps the
        // normal.
        if (t1 > tEnter)
        {
            tEnter = t1;
            axis = index;
            sign = enterSign;
        }

        tExit = MathF.Min(tExit, t2);
        return tEnter <= tExit;
    }
}
