using System.Numerics;

namespace LaneMerge.Engine.Tests.Scenes;

public sealed class TransformTests
{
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
        float R() => (random.NextSingle() * 8f) - 4f;
        for (int step = 0; step < 60; step++)
        {
            var moved = step % 2 == 0 ? parent : child;
            switch (step % 3)
            {
                case 0: moved.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: moved.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                default: moved.LocalScale = new Vector3(R(), R(), R()); break;
            }

            static Matrix4x4 Local(Transform t) =>
                Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

            Assert.Equal(Local(parent), parent.LocalToWorldMatrix);
            Assert.Equal(Local(child) * Local(parent), child.LocalToWorldMatrix);
        }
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
        Near(new Vector3(10 + 4, 0, -2), leaf.Position);
        Near(Vector3.Transform(Vector3.UnitZ, root.LocalRotation), leaf.Forward);
        Near(new Vector3(2, 2, 2), leaf.LossyScale);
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

        kept.SetParent(parent, true);
        local.SetParent(parent, false);

        Near(new Vector3(1, 2, 3), kept.Position);
        Near(new Vector3(5 - 1, 2, -3), local.Position);

        kept.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, kept.Position);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_RefusedWithError()
    {
        using var s = new SceneHost();
        var root = s.Scene.CreateObject("Root").Transform;
        var child = s.Scene.CreateObject("Child", root).Transform;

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
        foreach (var missing in new[] { "A/C", "B", "A/B/C", "A/", "", "/A" })
        {
            Assert.Null(root.FindChild(missing));
        }
    }
}
