/*
 * Checks that transforms report correct world positions, directions, scales and matrices through
 * changes, and that an identity parent gives no different result from the general arithmetic.
 * Tests build short parent chains in a SceneHost, read world values, change a local value or the
 * parent, and read again to catch stale caches. Comparison comes in three strengths: Near allows
 * for rounding in rotations, Assert.Equal wants equal floats, and Bits wants equal bit patterns.
 * Re-parenting, LookAt and lookup by path are covered at the end.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance of 0.0001, meant for small coordinates that have
    /// passed through a rotation such as MathF.PI / 2, which is not exact in floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>The cached, written-out local matrix gives exactly the three-matrix product, through every change.</summary>
    [Fact]
    public void LocalToWorld_AfterEachKindOfChange_EqualsTheFullMatrixProduct()
    {
        using var s = new SceneHost();
        var parent = s.Scene.CreateObject("Parent").Transform;
        var child = s.Scene.CreateObject("Child", parent).Transform;
        var random = new Random(7);
        // Gives values from -4 up to but not including 4, so negative scales and angles beyond
        // half a turn occur; the fixed seed repeats them from run to run.
        float R() => (random.NextSingle() * 8f) - 4f;
        for (int step = 0; step < 60; step++)
        {
            // Target alternates by 2 and kind of change by 3, so six steps cover all pairs: parent
            // position, child rotation, parent scale, child position, parent rotation, child
            // scale.
            var moved = step % 2 == 0 ? parent : child;
            switch (step % 3)
            {
                case 0: moved.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: moved.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                default: moved.LocalScale = new Vector3(R(), R(), R()); break;
            }

            // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
            // rotation, then translation, and then the parent's matrix.
            static Matrix4x4 Local(Transform t) =>
                Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

            // Both matrices are read on every step, so the next change always meets values that
            // have already been computed.
            Assert.Equal(Local(parent), parent.LocalToWorldMatrix);
            Assert.Equal(Local(child) * Local(parent), child.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Compares bit patterns because == cannot do this job: it takes -0 and 0 as equal, and a NaN,
    /// which infinity times zero yields, as unequal to itself.
    /// </summary>
    private static void Bits(Vector3 expected, Vector3 actual, string what)
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(
                BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]),
                $"{what}[{i}]: expected {expected[i]:R} ({BitConverter.SingleToInt32Bits(expected[i]):X8}), got {actual[i]:R} ({BitConverter.SingleToInt32Bits(actual[i]):X8})");
        }
    }

    /// <summary>
    /// The same bit comparison for the 16 cells of a matrix, naming the row and column that differ.
    /// </summary>
    private static void Bits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.True(
                    BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                    $"{what}[{r},{c}]: expected {expected[r, c]:R}, got {actual[r, c]:R}");
            }
        }
    }

    /// <summary>
    /// Eight values, used for x, y and z alike, give 512 positions per case. 1e-40 is below the
    /// smallest normal float, so it is held with reduced precision.
    /// </summary>
    private static readonly float[] Awkward = [-0f, 0f, 5.5f, -3f, 1e-40f, -1e-40f, 1e30f, float.PositiveInfinity];

    /// <summary>
    /// Pairs of local rotation and scale for the child; negative zeros, a negative scale and a
    /// subnormal one are mixed in because a skipped multiplication or addition can change the sign
    /// of a zero.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> AwkwardLocals => new()
    {
        { Quaternion.Identity, Vector3.One },
        { new Quaternion(-0f, -0f, -0f, 1f), new Vector3(-0f, 1f, -2f) },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(0.5f, -0f, 3f) },
        { new Quaternion(-0f, 1f, -0f, -0f), new Vector3(-1f, -1f, -1f) },
        { Quaternion.CreateFromYawPitchRoll(0.3f, -1.2f, 2.9f), new Vector3(1e-40f, 2f, -0f) },
    };

    /// <summary>
    /// Under a parent at exactly zero, no turn and scale one (a pool root), a child gets the same bits as
    /// under a parent whose matrix is the identity but goes the general way (its rotation is the negated identity), and a
    /// point placed under it the bits of the general inverse: signed zeros, tiny, huge and infinite values included.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwkwardLocals))]
    public void IdentityParent_GivesTheBitsOfTheGeneralArithmetic(Quaternion rotation, Vector3 scale)
    {
        using var s = new SceneHost();
        var exact = s.Scene.CreateObject("Pool").Transform;
        var general = s.Scene.CreateObject("Turned").Transform;
        general.LocalRotation = new Quaternion(0f, 0f, 0f, -1f);
        // A precondition for the comparison: the negated rotation must still produce the identity
        // matrix to the bit, or differences below could come from the parent itself.
        Bits(Matrix4x4.Identity, general.LocalToWorldMatrix, "general parent");
        var a = s.Scene.CreateObject("A", exact).Transform;
        var b = s.Scene.CreateObject("B", general).Transform;
        foreach (float x in Awkward)
        {
            foreach (float y in Awkward)
            {
                foreach (float z in Awkward)
                {
                    var local = new Vector3(x, y, z);
                    foreach (var t in new[] { a, b })
                    {
                        t.LocalPosition = local;
                        t.LocalRotation = rotation;
                        t.LocalScale = scale;
                    }

                    // Position first and the matrix later, then the other way round: both orders of reading.
                    Bits(b.Position, a.Position, $"position of {local}");
                    Bits(b.LocalToWorldMatrix, a.LocalToWorldMatrix, $"matrix of {local}");
                    // Writing the position again makes earlier world values outdated before the
                    // second order of reading. Negation also brings in negative infinity, which
                    // Awkward lacks.
                    a.LocalPosition = b.LocalPosition = -local;
                    Bits(b.LocalToWorldMatrix, a.LocalToWorldMatrix, $"matrix of {-local}");
                    Bits(b.Position, a.Position, $"position of {-local}");
                    Bits(b.TransformPoint(local), a.TransformPoint(local), $"point {local}");

                    // The general inverse written out for position zero, identity rotation and
                    // scale one: subtract, turn back, divide. It is not shortened to local, since
                    // the claim is about the bits of this arithmetic.
                    var inverse = Vector3.Transform(local - Vector3.Zero, Quaternion.Inverse(Quaternion.Identity)) / Vector3.One;
                    Bits(inverse, exact.InverseTransformPoint(local), $"inverse of {local}");
                    // Setting a world position goes through the parent's inverse, so the local
                    // position must match the same bits. Only a is moved; the next round sets both
                    // children again.
                    a.Position = local;
                    Bits(inverse, a.LocalPosition, $"placing at {local}");
                }
            }
        }
    }

    /// <summary>The shortcut follows the parent: it ends when the parent moves, turns or scales, and comes back.</summary>
    [Fact]
    public void IdentityParent_ThatStopsBeingOne_MovesItsChildren()
    {
        using var s = new SceneHost();
        var root = s.Scene.CreateObject("Root").Transform;
        var pool = s.Scene.CreateObject("Pool", root).Transform;
        var piece = s.Scene.CreateObject("Piece", pool).Transform;
        piece.LocalPosition = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), piece.Position);

        // The pool's own local values stay at identity, but its world placement does not: 10 + 1
        // gives x = 11. A check of the pool's local values alone would miss this.
        root.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 2, 3), piece.Position);
        piece.Position = new Vector3(10, 0, 0);
        Assert.Equal(Vector3.Zero, piece.LocalPosition);

        root.LocalPosition = Vector3.Zero;
        // A quarter turn about Y takes +Z to +X, so the piece at (0, 0, 1) lands at (1, 0, 0), and
        // the inverse takes it back.
        pool.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        piece.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(1, 0, 0), piece.Position);
        Near(new Vector3(0, 0, 1), pool.InverseTransformPoint(new Vector3(1, 0, 0)));

        pool.LocalRotation = Quaternion.Identity;
        // Scaling by 2 doubles the piece's z from 1 to 2, while the inverse halves 1 to 0.5.
        // Powers of two are exact in floats, so strict equality holds.
        pool.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(0, 0, 2), piece.Position);
        Assert.Equal(new Vector3(0, 0, 2), Vector3.Transform(Vector3.Zero, piece.LocalToWorldMatrix));
        Assert.Equal(new Vector3(0, 0, 0.5f), pool.InverseTransformPoint(new Vector3(0, 0, 1)));

        // The pool is back at exact identity, so the doubled values must be gone from both
        // position and matrix.
        pool.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(0, 0, 1), piece.Position);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0, 1), piece.LocalToWorldMatrix);
    }

    /// <summary>One world value read before a change must not leave the others stale.</summary>
    [Fact]
    public void WorldValues_ReadOneAtATime_FollowChangesMadeBetweenReads()
    {
        using var s = new SceneHost();
        var parent = s.Scene.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(0, 0, 5);
        var child = s.Scene.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 5), child.Position);

        // Only the position was read; the rotation, scale and matrix are asked for after the parent changed.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The child's offset (1, 0, 0) becomes (3, 0, 0) by scale and (-3, 0, 0) by the half turn;
        // adding the parent's (0, 0, 5) gives (-3, 0, 5). Forward turns but keeps length one.
        parent.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(0, 0, -1), child.Forward);
        Near(new Vector3(3, 3, 3), child.LossyScale);
        Near(new Vector3(-3, 0, 5), Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
        Near(new Vector3(-3, 0, 5), child.Position);

        // Re-parented under a fresh pool root after its old parent was last read.
        var pool = s.Scene.CreateObject("Pool").Transform;
        // With keepWorldPosition false the local values stay, so under a parent at the origin the
        // world position equals the local (1, 0, 0).
        child.SetParent(pool, keepWorldPosition: false);
        Assert.Equal(new Vector3(1, 0, 0), child.Position);
        Assert.Equal(child.LocalRotation, child.Rotation);
        Assert.Equal(Vector3.One, child.LossyScale);
    }

    [Fact]
    public void Position_NestedChain_FollowsEveryAncestorChange()
    {
        using var s = new SceneHost();
        var root = s.Scene.CreateObject("Root").Transform;
        var mid = s.Scene.CreateObject("Mid", root).Transform;
        var leaf = s.Scene.CreateObject("Leaf", mid).Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        mid.LocalPosition = new Vector3(0, 0, 2);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(11, 0, 2), leaf.Position);

        // Read, then change the top: the cached world values must not go stale.
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        root.LocalScale = new Vector3(2, 2, 2);
        // In the root's space the leaf sits at (1, 0, 2). Scaling gives (2, 0, 4), the quarter
        // turn (4, 0, -2), and the root's position adds 10 to x.
        Near(new Vector3(10 + 4, 0, -2), leaf.Position);
        Near(Vector3.Transform(Vector3.UnitZ, root.LocalRotation), leaf.Forward);
        Near(new Vector3(2, 2, 2), leaf.LossyScale);
        // The same place reached by other routes: through the leaf's matrix, and through its
        // parent's point conversion forwards and back.
        Near(leaf.Position, Vector3.Transform(Vector3.Zero, leaf.LocalToWorldMatrix));
        Near(leaf.Position, mid.TransformPoint(leaf.LocalPosition));
        Near(leaf.LocalPosition, mid.InverseTransformPoint(leaf.Position));
    }

    [Fact]
    public void SetParent_KeepWorldOrLocal_PlacesChildAccordingly()
    {
        using var s = new SceneHost();
        var parent = s.Scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var kept = s.Scene.CreateObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        var local = s.Scene.CreateObject("Local").Transform;
        local.Position = new Vector3(1, 2, 3);

        // The two objects start at the same world position, so only the flag separates their
        // results. The half turn sends the local (1, 2, 3) to (-1, 2, -3), and the parent adds 5
        // to x.
        kept.SetParent(parent, true);
        local.SetParent(parent, false);

        Near(new Vector3(1, 2, 3), kept.Position);
        Near(new Vector3(5 - 1, 2, -3), local.Position);

        // The setter takes a world position even under a moved and turned parent, so it has to
        // convert it to a local one.
        kept.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, kept.Position);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_RefusedWithError()
    {
        using var s = new SceneHost();
        var root = s.Scene.CreateObject("Root").Transform;
        var child = s.Scene.CreateObject("Child", root).Transform;

        // Would close a loop in the hierarchy. The call returns without throwing, leaves both
        // parent links as they were, and logs an error naming the object.
        root.SetParent(child);

        Assert.Null(root.Parent);
        Assert.Same(root, child.Parent);
        Assert.Contains(s.App.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Root", StringComparison.Ordinal));
    }

    [Fact]
    public void LookAt_Target_PointsForwardAtIt()
    {
        using var s = new SceneHost();
        var t = s.Scene.CreateObject("Eye").Transform;
        t.Position = new Vector3(0, 0, 0);

        t.LookAt(new Vector3(3, 0, 3));

        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        // The target is level with the eye, so looking at it needs a turn about Y only and up must
        // stay exactly upright within the tolerance.
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Find_Path_ReachesNestedChild()
    {
        using var s = new SceneHost();
        var root = s.Scene.CreateObject("Root");
        var a = s.Scene.CreateObject("A", root.Transform);
        var b = s.Scene.CreateObject("B", a.Transform);

        Assert.Same(b, root.FindChild("A/B"));
        Assert.Same(a, root.FindChild("A"));
        // A path is matched one direct child per segment: "B" is not found from the root though it
        // exists deeper. An empty segment matches nothing, and an empty path does not mean the
        // object itself.
        foreach (var missing in new[] { "A/C", "B", "A/B/C", "A/", "", "/A" })
        {
            Assert.Null(root.FindChild(missing));
        }
    }
}
