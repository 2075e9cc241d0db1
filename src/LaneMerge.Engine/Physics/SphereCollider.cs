/*
 * Tests rays and points against a world-space sphere cached by UpdateWorldShape, so queries see a
 * new radius or position only after that method has run. RaycastShape takes its distance from
 * RaycastDistance and adds the normal. The quadratic omits its leading coefficient, which relies
 * on Ray's unit-length direction.
 */
using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>A ball-shaped collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal Vector3 ShapeCenter { get; private set; }

    internal float ShapeRadius { get; private set; }

    internal override void UpdateWorldShape()
    {
        ShapeCenter = WorldCenter;
        ShapeRadius = MathF.Abs(Radius) * MaxScale();
        WorldBounds = new Bounds(ShapeCenter, new Vector3(ShapeRadius));
    }

    internal override bool RaycastShape(in Ray ray, out float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        if (!RaycastDistance(ray, out distance))
        {
            return false;
        }

        var point = ray.GetPoint(distance);
        // With a zero radius the division would fail, so the normal faces back along the ray.
        normal = ShapeRadius > 0f ? (point - ShapeCenter) / ShapeRadius : -ray.Direction;
        return true;
    }

    internal override bool RaycastDistance(in Ray ray, out float distance)
    {
        distance = 0f;
        var m = ray.Origin - ShapeCenter;
        float c = m.LengthSquared() - (ShapeRadius * ShapeRadius);
        // An origin inside or on the sphere counts as a miss.
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, ray.Direction);
        if (b > 0f)
        {
            return false;
        }

        // From 5 units away, aimed at the centre of a radius 1 sphere: c = 24, b = -5, disc = 1,
        // distance = 4. A zero direction gives disc = -c, a miss.
        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - ShapeCenter;
        float len = d.Length();
        return len <= ShapeRadius ? point : ShapeCenter + (d * (ShapeRadius / len));
    }
}
