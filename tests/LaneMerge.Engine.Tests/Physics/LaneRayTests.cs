using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Tests.Physics;

/// <summary>
/// Short rays on lane layers are answered from per-column z order instead of the cell walk; the answer
/// must be the cell walk's for every collider that moves, switches, grows or leaves between queries.
/// </summary>
public sealed class LaneRayTests
{
    private const int Friendly = 10;
    private const int Enemy = 12;
    private const int Other = 3;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RaycastAny_RandomBattleOverManyFrames_SameAnswersAsWithoutLanes(int seed)
    {
        using var lanes = new PhysicsFixture();
        using var plain = new PhysicsFixture();
        lanes.World.LaneLayers = LayerMask.Of(Friendly, Enemy);
        var random = new Random(seed);
        var a = new List<SphereCollider>();
        var b = new List<SphereCollider>();
        for (int i = 0; i < 120; i++)
        {
            int layer = (i % 3) switch { 0 => Friendly, 1 => Enemy, _ => Other };
            var at = new Vector3((random.Next(5) * 2f) + 1f + Jitter(random, 0.3f), Jitter(random, 0.5f), random.NextSingle() * 30f);
            float radius = 0.2f + (random.NextSingle() * 0.5f);
            a.Add(lanes.Sphere($"u{i}", at, radius, layer));
            b.Add(plain.Sphere($"u{i}", at, radius, layer));
        }

        int hits = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < a.Count; i++)
            {
                Change(random, a[i], b[i], frame);
            }

            if (frame % 7 == 0)
            {
                lanes.Host.Step();
                plain.Host.Step();
            }

            for (int r = 0; r < 200; r++)
            {
                var origin = new Vector3(random.NextSingle() * 11f, Jitter(random, 0.5f), random.NextSingle() * 32f);
                var direction = new Vector3(Jitter(random, 0.05f), 0f, random.Next(2) == 0 ? 1f : -1f);
                float length = random.NextSingle() * 3f;
                LayerMask mask = random.Next(3) switch { 0 => LayerMask.Of(Friendly), 1 => LayerMask.Of(Enemy), _ => LayerMask.Of(Friendly, Enemy) };
                int self = random.Next(a.Count);
                bool expected = plain.World.RaycastAny(new Ray(origin, direction), length, mask, b[self].Transform);
                Assert.Equal(expected, lanes.World.RaycastAny(new Ray(origin, direction), length, mask, a[self].Transform));
                hits += expected ? 1 : 0;
            }
        }

        // The rays must meet something often enough for the comparison to mean anything.
        Assert.InRange(hits, 300, 11_000);
    }

    [Fact]
    public void RaycastAny_UnitSwitchesToALayerOutsideTheLanesAndMoves_NoLongerFound()
    {
        using var f = new PhysicsFixture();
        f.World.LaneLayers = LayerMask.Of(Friendly);
        var unit = f.Sphere("unit", new Vector3(1, 0, 3), 0.4f, Friendly);
        var ray = new Ray(new Vector3(1, 0, 2), Vector3.UnitZ);
        Assert.True(f.World.RaycastAny(ray, 1f, LayerMask.Of(Friendly)));

        unit.SceneObject.Layer = Other;
        unit.Transform.Position = new Vector3(1, 0, 2.8f);
        Assert.False(f.World.RaycastAny(ray, 1f, LayerMask.Of(Friendly)));
        Assert.True(f.World.RaycastAny(ray, 1f, LayerMask.Of(Other)));

        // Set after colliders exist: those already live are filed at once.
        using var late = new PhysicsFixture();
        late.Sphere("unit", new Vector3(1, 0, 3), 0.4f, Friendly);
        late.Host.Step();
        late.World.LaneLayers = LayerMask.Of(Friendly);
        Assert.True(late.World.RaycastAny(ray, 1f, LayerMask.Of(Friendly)));
    }

    private static float Jitter(Random random, float size) => (random.NextSingle() * 2f - 1f) * size;

    private static void Change(Random random, SphereCollider a, SphereCollider b, int frame)
    {
        switch (random.Next(40))
        {
            case < 30:
                // Walking along the lane, either way.
                var step = new Vector3(0f, 0f, (a.SceneObject.Layer == Enemy ? -1f : 1f) * random.NextSingle() * 0.3f);
                a.Transform.Position += step;
                b.Transform.Position += step;
                break;
            case < 33:
                var to = new Vector3(random.NextSingle() * 11f, 0f, random.NextSingle() * 30f);
                a.Transform.Position = to;
                b.Transform.Position = to;
                break;
            case < 36:
                bool on = !a.SceneObject.ActiveSelf;
                a.SceneObject.SetActive(on);
                b.SceneObject.SetActive(on);
                break;
            case < 38:
                // Now and then one grows wide enough to span many columns, then shrinks back.
                float radius = frame % 2 == 0 ? 6f : 0.4f;
                a.Radius = radius;
                b.Radius = radius;
                break;
            default:
                var scale = Vector3.One * (0.5f + random.NextSingle());
                a.Transform.LocalScale = scale;
                b.Transform.LocalScale = scale;
                break;
        }
    }
}
