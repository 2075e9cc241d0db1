/*
 * Stores a world box as centre and half-size, so point and box tests need one absolute difference
 * per axis; both count touching faces as inside.
 */
using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>An axis-aligned box in world space (centre and half-size).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public bool Contains(Vector3 point) =>
        MathF.Abs(point.X - Center.X) <= Extents.X
        && MathF.Abs(point.Y - Center.Y) <= Extents.Y
        && MathF.Abs(point.Z - Center.Z) <= Extents.Z;

    /// <summary>
    /// Overlap needs all three axes: centres 3 apart on x with half-sizes 1 and 2 still meet, since
    /// 3 &lt;= 3.
    /// </summary>
    public bool Intersects(in Bounds other) =>
        MathF.Abs(Center.X - other.Center.X) <= Extents.X + other.Extents.X
        && MathF.Abs(Center.Y - other.Center.Y) <= Extents.Y + other.Extents.Y
        && MathF.Abs(Center.Z - other.Center.Z) <= Extents.Z + other.Extents.Z;
}
