/*
 * Decides whether two colliders touch, reading only the world-space centres, radii, axes and half
 * extents they already hold, so those must be current before the call. Overlaps picks a test by
 * the runtime types of the pair, in either order for a sphere with a box. Two boxes go to Boxes,
 * which gives up at the first axis that separates them and reports overlap only after all 15 fail
 * to.
 */
using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>Exact overlap tests between the cached world shapes of two colliders.</summary>
internal static class ShapeOverlap
{
    public static bool Overlaps(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider sa, SphereCollider sb) => Vector3.DistanceSquared(sa.ShapeCenter, sb.ShapeCenter) <= Square(sa.ShapeRadius + sb.ShapeRadius),
        (SphereCollider s, BoxCollider x) => x.OverlapsSphere(s.ShapeCenter, s.ShapeRadius),
        (BoxCollider x, SphereCollider s) => x.OverlapsSphere(s.ShapeCenter, s.ShapeRadius),
        (BoxCollider xa, BoxCollider xb) => Boxes(xa, xb),
        _ => false,
    };

    private static float Square(float v) => v * v;

    /// <summary>Separating-axis test for two oriented boxes (face axes of both, then the nine edge cross products).</summary>
    private static bool Boxes(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> au = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bu = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ae = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> be = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(au[i], bu[j]);
                // The padding matters when edges are nearly parallel: their cross product shrinks
                // towards zero, and rounding alone could then pass for a separation.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + eps;
            }
        }

        var d = b.ShapeCenter - a.ShapeCenter;
        // The centre offset in a's own axes, the frame the tests below work in.
        Span<float> t = [Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = (be[0] * absR[i * 3]) + (be[1] * absR[(i * 3) + 1]) + (be[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ae[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            // Column j of r is b's axis j in a's frame, hence the stride of 3.
            float ra = (ae[0] * absR[j]) + (ae[1] * absR[3 + j]) + (ae[2] * absR[6 + j]);
            float tb = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tb) > ra + be[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                // The axis is a's edge i crossed with b's edge j. For i = j = 0 the offset along
                // it is t[2] * r[3] - t[1] * r[6]. It isn't normalised, as both sides scale alike.
                float ra = (ae[i1] * absR[(i2 * 3) + j]) + (ae[i2] * absR[(i1 * 3) + j]);
                float rb = (be[j1] * absR[(i * 3) + j2]) + (be[j2] * absR[(i * 3) + j1]);
                float tl = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
