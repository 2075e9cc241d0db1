/*
 * Exercises PhysicsWorld raycasts and sphere overlaps while colliders move, switch on and off,
 * change shape or outlive a scene load. Each test builds its own PhysicsFixture, steps once where
 * a collider must first be filed at its old place, then changes it and queries again. Hand-placed
 * scenes pin single behaviours. The crowded test compares the world's answers with a plain scan
 * over the colliders, using Hit and Touches as the reference.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Tests.Physics;

/// <summary>
/// Queries look only at colliders filed near them, so every way a collider can move, switch or change
/// shape must reach the filing before the next query, without a physics step in between.
/// </summary>
public sealed class BroadPhaseTests
{
    /// <summary>
    /// Layer numbers given to the fixture and to LayerMask.Of. Tests that need contacts between the
    /// two enable the pair in the collision matrix first.
    /// </summary>
    private const int Units = 10;
    private const int Bases = 14;

    public static TheoryData<string> Moves => new() { "teleport", "parent moves", "parent turns", "grows", "re-parented" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Query_ColliderMovedAcrossCells_FoundAtItsNewPlaceOnly(string move)
    {
        using var f = new PhysicsFixture();
        var holder = f.Scene.CreateObject("holder");
        var target = f.Sphere("target", new Vector3(0, 0, 3), 0.4f, Units);
        target.Transform.SetParent(holder.Transform);
        var other = f.Scene.CreateObject("other");
        other.Transform.Position = new Vector3(20, 0, 0);
        var results = new List<Collider>();
        // The step and the hit below settle the sphere at its old place first. Without them a
        // stale filing could go unnoticed, because the sphere might be filed for the first time
        // after the move.
        f.Host.Step();
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.Of(Units), out _));

        // Every move ends with the sphere on the lane at x = 20, cells away from where it was.
        switch (move)
        {
            case "teleport": target.Transform.Position = new Vector3(20, 0, 3); break;
            case "parent moves": holder.Transform.Position = new Vector3(20, 0, 0); break;
            case "parent turns":
                // The holder's turn of -90 degrees about y carries local (3, 0, 0) to (0, 0, 3),
                // which added to the holder's (20, 0, 0) gives (20, 0, 3).
                holder.Transform.Position = new Vector3(20, 0, 0);
                target.Transform.LocalPosition = new Vector3(3, 0, 0);
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
                break;
            case "grows":
                target.Transform.Position = new Vector3(20, 0, 3);
                // Radius 2.5 stops 0.5 short of the ray start at (20, 0, 0), so that ray still
                // begins outside. It spans x from 17.5 to 22.5, so the last ray at x = 22.2 meets
                // it, while a radius of 0.4 leaves that ray empty.
                target.Radius = 2.5f;
                break;
            case "re-parented":
                // The world position is not kept, so the local offset set next counts from the
                // other parent at (20, 0, 0).
                target.Transform.SetParent(other.Transform, keepWorldPosition: false);
                target.Transform.LocalPosition = new Vector3(0, 0, 3);
                break;
        }

        // No step: the game's systems cast rays straight after moving units.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.Of(Units), out _));
        Assert.True(f.World.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 5f, LayerMask.Of(Units), out var hit));
        Assert.Same(target, hit.Collider);
        // The old place must be empty for overlaps as well as for rays, since the two are separate
        // queries.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 0, 3), 0.5f, LayerMask.Of(Units), results));
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(20, 0, 3), 0.5f, LayerMask.Of(Units), results));

        // Grown, it reaches into the next lane's cell too.
        Assert.Equal(move == "grows", f.World.Raycast(new Vector3(22.2f, 0, -5), Vector3.UnitZ, 10f, LayerMask.Of(Units), out _));
    }

    [Fact]
    public void Query_PooledObjectSwitchedOffMovedAndBackOn_FoundOnlyWhileOnWhereItIs()
    {
        using var f = new PhysicsFixture();
        var unit = f.Sphere("unit", new Vector3(0, 0, 3), 0.4f, Units);
        var results = new List<Collider>();
        f.Host.Step();

        // Back to the pool: gone from every query at once, and moved while it waits.
        unit.SceneObject.SetActive(false);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.All, out _));
        // Moving and stepping while switched off must not bring the collider back into query
        // results.
        unit.Transform.Position = new Vector3(8, 0, 30);
        f.Host.Step();
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(8, 0, 30), 1f, LayerMask.All, results));

        // Out of the pool at a spawn point: found there, and not where it was last active.
        unit.SceneObject.SetActive(true);
        // At the moment of activation it still stands at (8, 0, 30). The queries below must see
        // this later move although no step follows it.
        unit.Transform.Position = new Vector3(4, 0, 10);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.All, out _));
        Assert.True(f.World.Raycast(new Vector3(4, 0, 8), Vector3.UnitZ, 5f, LayerMask.All, out var hit));
        Assert.Same(unit, hit.Collider);
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(4, 0, 10), 0.1f, LayerMask.All, results));
    }

    [Fact]
    public void KeptAcrossALoad_ActiveAndPooledColliders_LiveInTheKeptScenesWorld()
    {
        using var f = new PhysicsFixture();
        var kept = f.Host.Application.Scenes.Persistent.GetService<PhysicsWorld>();
        // Contacts are looked for in the kept scene's world once the objects move there, so the
        // layer pair is enabled on that world and not on f.World.
        kept.Matrix.SetCollision(Units, Bases, true);
        var unit = f.Sphere("unit", new Vector3(0, 0, 3), 0.5f, Units, trigger: true);
        var log = unit.SceneObject.AddPart<ContactRecorder>();
        // The box's near face is at z = 3.3 and the unit reaches z = 3.5, so they overlap by 0.2
        // as soon as both are active. Until then only the pooled state keeps the log empty.
        var pooled = f.Box("pooled", new Vector3(0, 0, 3.8f), Vector3.One, Bases);
        pooled.SceneObject.SetActive(false);
        // Both colliders were created in the fixture's scene. This hands them to the persistent
        // scene, and the inactive one must change worlds just as the active one does.
        f.Host.Application.Scenes.DontDestroyOnLoad(unit.SceneObject);
        f.Host.Application.Scenes.DontDestroyOnLoad(pooled.SceneObject);
        f.Host.Application.Scenes.LoadScene(0);
        f.Host.Step(2);

        Assert.True(kept.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.All, out var hit));
        Assert.Same(unit, hit.Collider);
        Assert.Empty(log.Contacts);

        // Taken out of the pool after the load: it touches the kept unit there.
        pooled.SceneObject.SetActive(true);
        f.Host.Step();
        Assert.Equal([pooled], log.Contacts);
        // Looked up again because f.Scene and f.World were fetched before the load. The newly
        // active scene's world must not see the kept colliders.
        var fresh = f.Host.Application.Scenes.Active!.GetService<PhysicsWorld>();
        Assert.False(fresh.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, LayerMask.All, out _));
    }

    [Fact]
    public void Contact_ColliderDisabledMidContact_LeavesQueriesAndIsReportedOnceWhenBack()
    {
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var unit = f.Sphere("unit", Vector3.Zero, 0.5f, Units, trigger: true);
        // The near face is at z = 0.3, inside the unit's radius of 0.5, so the pair touches from
        // the first step without any movement.
        var bunker = f.Box("bunker", new Vector3(0, 0, 0.8f), Vector3.One, Bases);
        var log = unit.SceneObject.AddPart<ContactRecorder>();
        var results = new List<Collider>();
        f.Host.Step();
        Assert.Equal([bunker], log.Contacts);

        bunker.Enabled = false;
        // Queried before any step: disabling alone must take the collider out of the results.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 0, 0.8f), 0.1f, LayerMask.Of(Bases), results));
        f.Host.Step(3);
        // The pair must also be dropped from the current contacts. If it lingered, switching the
        // bunker back on would not count as a new contact.
        Assert.Equal(0, f.World.ContactCount);

        // Back on, still touching: a new contact, once, however many steps follow.
        bunker.Enabled = true;
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0, 0, 0.8f), 0.1f, LayerMask.Of(Bases), results));
        f.Host.Step(3);
        // One entry from the first step and one from the return; the two extra steps add none.
        Assert.Equal([bunker, bunker], log.Contacts);
    }

    [Fact]
    public void Raycast_VeryLongRays_FindTheNearestFarAwayAndEndOutsideTheField()
    {
        using var f = new PhysicsFixture();

        // A field stretched wide by one far-off object, with targets far down the lane behind a gap.
        f.Sphere("outpost", new Vector3(4000, 0, -4000), 1f);
        // The sphere's near surface is at 900 - 1 = 899, the distance expected below.
        var far = f.Sphere("far", new Vector3(0, 0, 900), 1f);
        f.Sphere("farther", new Vector3(0, 0, 1500), 1f);
        // Lies behind the start of the first ray, which must not report it although it is much
        // closer than the far sphere.
        f.Sphere("behind", new Vector3(0, 0, -50), 1f);
        // The top face is at y = -0.75, so the level rays at y = 0 pass above it. It reaches 2500
        // each way in x and z, which covers the point (1234, -777) used below.
        var floor = f.Box("floor", new Vector3(0, -1, 0), new Vector3(5000, 0.5f, 5000));

        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), LayerMask.All, out var hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(899f, hit.Distance, 3);

        // From far outside every filed cell, heading in.
        Assert.True(f.World.Raycast(new Ray(new Vector3(0, 0, 1e7f), -Vector3.UnitZ), float.MaxValue, LayerMask.All, out hit));
        // Coming from the other end, the sphere at 1500 is met before the one at 900.
        Assert.Equal("farther", hit.Collider.Name);

        // Straight down onto the floor, as a pointer ray from the camera, anywhere on it.
        Assert.True(f.World.Raycast(new Ray(new Vector3(1234, 50, -777), -Vector3.UnitY), LayerMask.All, out hit));
        Assert.Same(floor, hit.Collider);

        // Along the diagonal out of the field: nothing, and the walk ends.
        Assert.False(f.World.Raycast(new Ray(new Vector3(10, 0, 10), new Vector3(1, 0, 1)), 1e9f, LayerMask.All, out _));
    }

    [Fact]
    public void Queries_CrowdedShiftingField_MatchEveryColliderTestedOneByOne()
    {
        using var f = new PhysicsFixture();
        // A fixed seed repeats the same field and moves on each run, so a failure can be
        // reproduced.
        var random = new Random(11);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var pos = new Vector3((float)(random.NextDouble() * 12), (float)random.NextDouble(), (float)(random.NextDouble() * 40));
            // Shape follows i % 3 and layer follows i % 2, so both layers hold boxes as well as
            // spheres.
            var c = i % 3 == 0
                ? (Collider)f.Box("b" + i, pos, new Vector3(0.3f + (float)random.NextDouble()), i % 2 == 0 ? Units : Bases)
                : f.Sphere("s" + i, pos, 0.2f + (float)random.NextDouble(), i % 2 == 0 ? Units : Bases);
            all.Add(c);
        }

        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        for (int round = 0; round < 20; round++)
        {
            foreach (var c in all)
            {
                // Shifts each collider by up to 1.5 in x and z, and about one in ten also flips
                // its active state, so moves happen while switched off too.
                c.Transform.Position += new Vector3((float)(random.NextDouble() - 0.5) * 3, 0, (float)(random.NextDouble() - 0.5) * 3);
                if (random.Next(10) == 0)
                {
                    c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
                }
            }

            // Steps run only in rounds 0, 4, 8, 12 and 16. In the other rounds the queries must
            // pick up the moves on their own.
            if (round % 4 == 0)
            {
                f.Host.Step();
            }

            for (int q = 0; q < 20; q++)
            {
                var origin = new Vector3((float)(random.NextDouble() * 12), 0.5f, (float)(random.NextDouble() * 40));
                var dir = new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5) * 0.2f, (float)(random.NextDouble() - 0.5));
                var ray = new Ray(origin, dir);
                float length = (float)(random.NextDouble() * 30);
                LayerMask mask = q % 3 == 0 ? LayerMask.All : LayerMask.Of(q % 2 == 0 ? Units : Bases);

                // The reference answer: each enabled collider on the mask is tested by its own
                // shape, without the world's filing, and the hits are sorted by distance.
                var expected = all
                    .Where(c => c.IsActiveAndEnabled && mask.Contains(c.Layer))
                    .Select(c => (c, ok: Hit(c, ray, out float d), d))
                    .Where(x => x.ok && x.d <= length)
                    .OrderBy(x => x.d)
                    .ToList();
                f.World.RaycastAll(ray, length, mask, hits);
                // Compares the order as well as the members, so RaycastAll must list hits nearest
                // first.
                Assert.Equal(expected.Select(x => x.c), hits.Select(h => h.Collider));
                Assert.Equal(expected.Count > 0, f.World.Raycast(ray, length, mask, out var nearest));
                if (expected.Count > 0)
                {
                    Assert.Equal(expected[0].d, nearest.Distance, 4);
                }

                // Leaving out the nearest one's object (as a caster leaves out its own volume).
                var ignored = expected.Count > 0 && q % 2 == 0 ? expected[0].c.Transform : null;
                // True exactly when a hit remains after the ignored transform is left out. With
                // null nothing is left out, so any hit counts.
                Assert.Equal(expected.Any(x => x.c.Transform != ignored), f.World.RaycastAny(ray, length, mask, ignored));

                float radius = (float)(random.NextDouble() * 4);
                // This query is lazy and runs inside the assert below, after OverlapSphere has
                // filled its list.
                var inSphere = all.Where(c => c.IsActiveAndEnabled && mask.Contains(c.Layer) && Touches(c, origin, radius));
                f.World.OverlapSphere(origin, radius, mask, found);
                // Sequence equality makes the order part of the check: overlaps must come back by
                // ascending Id.
                Assert.Equal(inSphere.OrderBy(c => c.Id), found);
            }
        }
    }

    /// <summary>The battlefield's cells sit in a flat window; colliders thrown far beyond it are kept apart and still found.</summary>
    [Fact]
    public void Queries_CollidersFarBeyondTheField_FoundWhereverTheyGo()
    {
        using var f = new PhysicsFixture();
        var far = f.Sphere("far", new Vector3(0, 0, 90_000), 0.5f, Units);
        var near = f.Sphere("near", new Vector3(2, 0, 4), 0.5f, Units);
        var west = f.Sphere("west", new Vector3(-60_000, 0, 4), 0.5f, Units);
        var results = new List<Collider>();
        (Collider C, Vector3 At)[] moves =
        [
            (near, new Vector3(2, 0, 30)),
            (far, new Vector3(4, 0, 10)),
            (west, new Vector3(-40, 0, -40)),
            (near, new Vector3(0, 0, -70_000)),
            (far, new Vector3(0, 0, 90_000)),
        ];
        // The moves bring far in from z = 90,000 to 10, send near out to z = -70,000 and then
        // return far. All three are checked after each move, so a move that disturbs another
        // collider's filing shows as well.
        foreach (var (c, at) in moves)
        {
            c.Transform.Position = at;
            foreach (var other in new[] { far, near, west })
            {
                var p = other.Transform.Position;
                Assert.Equal(1, f.World.OverlapSphere(p, 0.1f, LayerMask.All, results));
                Assert.Same(other, results[0]);
                // Starts 3 before the centre, so the surface is met at 2.5, within the length of
                // 5.
                Assert.True(f.World.Raycast(p - new Vector3(0, 0, 3), Vector3.UnitZ, 5f, LayerMask.All, out var hit));
                Assert.Same(other, hit.Collider);
            }
        }
    }

    /// <summary>
    /// Asks the collider's own shape directly and bypasses the world, which makes it usable as an
    /// independent reference for raycasts.
    /// </summary>
    private static bool Hit(Collider c, Ray ray, out float distance)
    {
        _ = c.Bounds; // brings the cached shape up to date
        return c.RaycastShape(ray, out distance, out _);
    }

    /// <summary>
    /// The overlap counterpart of Hit; Bounds is read first for the same reason.
    /// </summary>
    private static bool Touches(Collider c, Vector3 center, float radius)
    {
        _ = c.Bounds;
        return c.OverlapsSphere(center, radius);
    }
}
