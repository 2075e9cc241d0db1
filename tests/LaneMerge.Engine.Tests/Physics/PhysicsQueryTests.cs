/*
 * Pins the exact results of PhysicsWorld queries on small hand-placed scenes: nearest hit,
 * distance limit, layer mask, inside starts, turned shapes, hit order and overlaps. Each test
 * places colliders through PhysicsFixture and queries at once, with no physics step, so newly
 * added colliders must be visible immediately. Expected distances follow from the centre position
 * minus the radius or half the box size.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    [Fact]
    public void Raycast_SeveralCollidersOnTheRay_ReturnsNearestWithPointNormalAndDistance()
    {
        using var f = new PhysicsFixture();
        var far = f.Sphere("far", new Vector3(0, 0, 10), 1f);
        // The edge is 2, so the face towards the ray is at 5 - 1 = 4.
        var near = f.Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));

        // The far one was registered first, so a "first found" bug would show.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.All, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, 4), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);

        near.Enabled = false;
        // The direction has length 3, yet the distance must come out in world units: 10 - 1 = 9,
        // not 3.
        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 3f), 100f, LayerMask.All, out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        AssertClose(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The mask is a bit set with one bit per layer. The value -1 has all bits set, and 1 &lt;&lt;
    /// 3 selects only layer 3.
    /// </summary>
    [Theory]
    [InlineData(8.9f, -1, false)] // sphere surface at 9: just out of reach
    [InlineData(9.1f, -1, true)]
    [InlineData(100f, 1 << 3, true)] // mask with the sphere's layer
    [InlineData(100f, ~(1 << 3), false)] // every layer but the sphere's
    public void Raycast_DistanceAndMask_DecideWhetherTheSphereIsHit(float maxDistance, int mask, bool expected)
    {
        using var f = new PhysicsFixture();
        f.Sphere("target", new Vector3(0, 0, 10), 1f, layer: 3);

        Assert.Equal(expected, f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, mask, out _));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_IgnoresItAndFindsTheNextOne()
    {
        // A unit's look-ahead ray starts inside its own volume and must find the ally in front, not itself.
        using var f = new PhysicsFixture();
        // Both shapes enclose the ray's start, so the rule is checked for a sphere and for a box.
        f.Sphere("self", Vector3.Zero, 0.5f);
        f.Box("selfBox", Vector3.Zero, Vector3.One);
        var ally = f.Sphere("ally", new Vector3(0, 0, 2), 0.5f);

        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 5f, LayerMask.All, out var hit));
        Assert.Same(ally, hit.Collider);
    }

    [Fact]
    public void Raycast_RotatedScaledBoxAndInactiveObject_UseWorldShapeAndSkipInactive()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 10), Vector3.One);
        // The scale makes the box 4 long in z. After the quarter turn it spans x from -2 to 2 and
        // its near face is at 9.5. Without the turn the face would be at 8, and the ray at x = 1.9
        // would miss.
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // Turned a quarter: its long side lies along x now, so it is only 1 deep along the ray.
        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.All, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(f.World.Raycast(new Ray(new Vector3(1.9f, 0, 0), Vector3.UnitZ), 100f, LayerMask.All, out _));

        box.SceneObject.SetActive(false);
        Assert.False(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.All, out _));
    }

    [Fact]
    public void RaycastAll_ManyHits_ListsThemNearestFirst()
    {
        using var f = new PhysicsFixture();
        // Created in the order c, a, b, so listing by creation would fail. Being a trigger does
        // not hide c from the ray.
        var c = f.Sphere("c", new Vector3(0, 0, 9), 0.5f, trigger: true);
        var a = f.Sphere("a", new Vector3(0, 0, 3), 0.5f);
        var b = f.Box("b", new Vector3(0, 0, 6), Vector3.One);
        // Starts with a leftover entry, which RaycastAll must clear instead of appending to it.
        var results = new List<RaycastHit> { default };

        Assert.Equal(3, f.World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 20f, LayerMask.All, results));
        Assert.Equal([a, b, c], results.Select(h => h.Collider));
    }

    [Fact]
    public void OverlapSphere_MixedShapesAndLayers_FindsTouchingOnesOnMaskOnly()
    {
        using var f = new PhysicsFixture();
        // The nearest point is at 1.4 - 0.5 = 0.9, inside the query radius of 1. The box below
        // also comes to 0.9, while tooFar stays at 1.1.
        var touchingSphere = f.Sphere("s", new Vector3(1.4f, 0, 0), 0.5f, layer: 12, trigger: true);
        var touchingBox = f.Box("b", new Vector3(0, 0, -1.4f), Vector3.One, layer: 12);
        f.Sphere("tooFar", new Vector3(1.6f, 0, 0), 0.5f, layer: 12);
        f.Box("boxCornerOut", new Vector3(1.3f, 0, 1.3f), Vector3.One, layer: 12); // corner at 0.8,0.8: 1.13 away
        // Sits right on the query centre, so only the mask can keep it out.
        f.Sphere("otherLayer", Vector3.Zero, 0.5f, layer: 10);
        var results = new List<Collider>();

        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(12), results));
        Assert.Contains(touchingSphere, results);
        Assert.Contains(touchingBox, results);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, since computed points and normals carry
    /// float rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
