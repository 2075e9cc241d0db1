using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    private const int Units = 10;
    private const int Bases = 14;

    [Fact]
    public void Contact_PairStartsTouching_BothSidesToldOnceWithTheOtherCollider()
    {
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var unit = f.Sphere("unit", new Vector3(0, 0, -3), 0.5f, Units, trigger: true);
        var bunker = f.Box("bunker", Vector3.Zero, Vector3.One, Bases);
        var unitLog = unit.SceneObject.AddPart<ContactRecorder>();
        // A second recorder on the same object, since each part there must be told, not just the
        // first.
        var unitLog2 = unit.SceneObject.AddPart<ContactRecorder>();
        var bunkerLog = bunker.SceneObject.AddPart<ContactRecorder>();

        f.Host.Step();
        Assert.Empty(unitLog.Contacts);

        // The sphere now reaches z = -0.4, past the box face at -0.5. Of the five steps that
        // follow, only the first may report the pair.
        unit.Transform.Position = new Vector3(0, 0, -0.9f);
        f.Host.Step(5);

        Assert.Equal([bunker], unitLog.Contacts);
        Assert.Equal([bunker], unitLog2.Contacts);
        Assert.Equal([unit], bunkerLog.Contacts);
    }

    [Fact]
    public void Contact_PairSeparatesAndTouchesAgain_ReportedAgain()
    {
        using var f = new PhysicsFixture();
        // The pair is enabled within a single layer, and only one of the two is a trigger, which
        // is enough for a contact.
        f.World.Matrix.SetCollision(Units, Units, true);
        var a = f.Sphere("a", Vector3.Zero, 0.5f, Units, trigger: true);
        var b = f.Sphere("b", new Vector3(0, 0, 0.8f), 0.5f, Units);
        var log = a.SceneObject.AddPart<ContactRecorder>();

        f.Host.Step(2);
        b.Transform.Position = new Vector3(0, 0, 3);
        // This step lets the world see the pair apart. Without it the pair would be touching at
        // each step and no second contact would be due.
        f.Host.Step();
        b.Transform.Position = new Vector3(0, 0, 0.8f);
        f.Host.Step(2);

        Assert.Equal(2, log.Contacts.Count);
    }

    /// <summary>
    /// These names are also the keys the test compares against. "no trigger" and "layers do not
    /// meet" take effect when the colliders are created, the others in the switch.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "disabled collider", "inactive object", "no trigger", "layers do not meet", "disabled behaviour" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Contact_Blocked_NotReported(string blocker)
    {
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var unit = f.Sphere("unit", Vector3.Zero, 0.5f, Units, trigger: blocker != "no trigger");
        // The centres are 0.5 apart and the radii add up to 1, so the pair overlaps and only the
        // blocker can keep the log empty. In the layer case both are on Units, a pair the matrix
        // was not told to enable.
        var bunker = f.Sphere("bunker", new Vector3(0.5f, 0, 0), 0.5f, blocker == "layers do not meet" ? Units : Bases);
        var log = unit.SceneObject.AddPart<ContactRecorder>();
        switch (blocker)
        {
            case "disabled collider": bunker.Enabled = false; break;
            case "inactive object": bunker.SceneObject.SetActive(false); break;
            // Switches off the recorder and leaves both colliders alone: a disabled behaviour must
            // not be called.
            case "disabled behaviour": log.Enabled = false; break;
        }

        f.Host.Step(3);

        Assert.Empty(log.Contacts);
    }

    [Fact]
    public void Contact_ColliderReEnabledWhileTouching_ReportedAgain()
    {
        // Pooled objects are switched off and on in place; each reuse is a new contact.
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var unit = f.Sphere("unit", Vector3.Zero, 0.5f, Units, trigger: true);
        var bunker = f.Sphere("bunker", new Vector3(0.5f, 0, 0), 0.5f, Bases);
        var log = unit.SceneObject.AddPart<ContactRecorder>();

        f.Host.Step();
        bunker.SceneObject.SetActive(false);
        // The world must step once while the bunker is off, so that the pair ends before it starts
        // again.
        f.Host.Step();
        bunker.SceneObject.SetActive(true);
        f.Host.Step();

        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void Contact_HandlerDisablesTheOtherCollider_LaterPairsWithItNotReportedThisStep()
    {
        // Two units reach one bunker in the same step; the first switches the bunker off, so only it counts.
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var bunker = f.Box("bunker", Vector3.Zero, Vector3.One, Bases);
        // Each sphere reaches 0.4 into the box from its own side. The two are 1.2 apart with radii
        // adding up to 1, so they do not touch each other.
        var first = f.Sphere("first", new Vector3(-0.6f, 0, 0), 0.5f, Units, trigger: true);
        var second = f.Sphere("second", new Vector3(0.6f, 0, 0), 0.5f, Units, trigger: true);
        var firstLog = first.SceneObject.AddPart<ContactRecorder>();
        var secondLog = second.SceneObject.AddPart<ContactRecorder>();
        var bunkerLog = bunker.SceneObject.AddPart<ContactRecorder>();
        int closed = 0;
        void Close(Engine.Scenes.Part other)
        {
            closed++;
            ((Collider)other).Enabled = false;
        }

        // Both recorders share one handler, so the result does not depend on which pair is handled
        // first.
        firstLog.OnContact = Close;
        secondLog.OnContact = Close;

        f.Host.Step(3);

        Assert.Equal(1, closed);
        // The bunker's own recorder must hear of one unit only: the second pair is dropped for
        // both sides.
        Assert.Single(bunkerLog.Contacts);
    }

    /// <summary>
    /// Turned by 45 degrees, the boxes face each other along the diagonal and touch while the
    /// offset times the square root of 2 is at most 1: 0.65 gives 0.92, 0.75 gives 1.06.
    /// </summary>
    [Theory]
    [InlineData(0.65f, true)]
    [InlineData(0.75f, false)] // world boxes still overlap here; only the turned boxes are apart
    public void Contact_TwoTurnedBoxes_UsesTheirOrientedShapes(float diagonalOffset, bool expected)
    {
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var a = f.Box("a", Vector3.Zero, Vector3.One, Units, trigger: true);
        var b = f.Box("b", new Vector3(diagonalOffset, 0, diagonalOffset), Vector3.One, Bases);
        a.Transform.Rotation = turn;
        b.Transform.Rotation = turn;
        var log = a.SceneObject.AddPart<ContactRecorder>();

        f.Host.Step();

        // Each world box reaches about 0.71 from its centre, so they overlap up to an offset of
        // 1.41. This confirms that the miss at 0.75 comes from the turned shapes.
        Assert.True(a.Bounds.Intersects(b.Bounds));
        Assert.Equal(expected, log.Contacts.Count == 1);
    }

    [Fact]
    public void Contact_ChildColliderUnderScaledParent_UsesWorldPosition()
    {
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var parent = f.Scene.CreateObject("lane");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var unit = f.Sphere("unit", Vector3.Zero, 0.25f, Units, trigger: true);
        unit.Transform.SetParent(parent.Transform, false);
        unit.Transform.LocalPosition = new Vector3(1, 0, 0); // world (12, 0, 0), radius 0.5
        // The centres are 0.9 apart and the scaled radii add up to 1, so they touch. With the
        // parent's scale left out of the radius the sum would be 0.75, and the contact would be
        // missed.
        var bunker = f.Sphere("bunker", new Vector3(12.9f, 0, 0), 0.5f, Bases);
        var log = bunker.SceneObject.AddPart<ContactRecorder>();

        f.Host.Step();

        Assert.Equal([unit], log.Contacts);
    }

    [Fact]
    public void Contact_ManyMovingColliders_MatchesBruteForcePairCount()
    {
        // Checks the broad phase against the obvious all-pairs answer over a few busy frames.
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var random = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            // x is a whole number from 0 to 4 and later moves change only z, so colliders stay in
            // five rows and keep meeting their neighbours.
            var pos = new Vector3(random.Next(5), 0, (float)(random.NextDouble() * 30));
            all.Add(i % 2 == 0
                ? f.Sphere("u" + i, pos, 0.4f, Units, trigger: true)
                : f.Box("b" + i, pos, new Vector3(0.8f), Bases));
        }

        for (int frame = 0; frame < 10; frame++)
        {
            foreach (var c in all)
            {
                c.Transform.Position += new Vector3(0, 0, (float)(random.NextDouble() - 0.5));
            }

            f.Host.Step();
            int expected = 0;
            for (int i = 0; i < all.Count; i++)
            {
                // Starting at i + 1 counts each pair once and skips a collider paired with itself.
                for (int j = i + 1; j < all.Count; j++)
                {
                    // Only Units against Bases is enabled, so pairs on the same layer never count.
                    // Here a mixed pair is one trigger sphere and one box.
                    if (all[i].Layer != all[j].Layer && Touch(all[i], all[j]))
                    {
                        expected++;
                    }
                }
            }

            Assert.Equal(expected, f.World.ContactCount);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(30)]
    public void Contact_CrowdedLanesWithStraddlingAndWideVolumes_NewPairsReportedInZOrder(int lanes)
    {
        // Over many lanes they sweep apart, but the game hears of new contacts as one sweep along z would meet
        // them: by the nearer collider of each pair, then the other. Volumes straddle two lanes or span many.
        using var f = new PhysicsFixture();
        f.World.Matrix.SetCollision(Units, Bases, true);
        var random = new Random(5);
        var heard = new List<(Part To, Part Other)>();
        var all = new List<Collider>();
        for (int i = 0; i < 15 * lanes; i++)
        {
            float x = random.Next(lanes) + (i % 5 == 0 ? 0.5f : 0f);
            var pos = new Vector3(x, 0, (float)(random.NextDouble() * 25));
            Collider c = i % 3 == 0
                ? f.Box("b" + i, pos, i % 15 == 0 ? new Vector3(14f, 1f, 0.6f) : new Vector3(0.8f), Bases)
                : f.Sphere("u" + i, pos, 0.3f + (0.3f * (float)random.NextDouble()), Units, trigger: true);
            var recorder = c.SceneObject.AddPart<ContactRecorder>();
            recorder.OnContact = other => heard.Add((c, other));
            all.Add(c);
        }

        var before = new HashSet<(int, int)>();
        for (int frame = 0; frame < 12; frame++)
        {
            foreach (var c in all)
            {
                c.Transform.Position += new Vector3(0, 0, (float)(random.NextDouble() - 0.5) * 1.5f);
            }

            heard.Clear();
            f.Host.Step();

            var touching = new HashSet<(int, int)>();
            var expected = new List<(Part To, Part Other)>();
            var inOrder = all.OrderBy(c => c.SortKey).ToList();
            for (int i = 0; i < inOrder.Count; i++)
            {
                for (int j = i + 1; j < inOrder.Count; j++)
                {
                    var (a, b) = (inOrder[i], inOrder[j]);
                    if (a.Layer == b.Layer || !Touch(a, b))
                    {
                        continue;
                    }

                    var pair = (Math.Min(all.IndexOf(a), all.IndexOf(b)), Math.Max(all.IndexOf(a), all.IndexOf(b)));
                    touching.Add(pair);
                    if (!before.Contains(pair))
                    {
                        expected.Add((a, b));
                        expected.Add((b, a));
                    }
                }
            }

            Assert.Equal(touching.Count, f.World.ContactCount);
            Assert.Equal(expected, heard);
            before = touching;
        }
    }

    /// <summary>
    /// Plain geometry to check the world against. It expects at least one sphere, since two boxes
    /// would fail the cast, and it uses Radius as it stands, so the spheres must be unscaled.
    /// </summary>
    private static bool Touch(Collider a, Collider b)
    {
        var bounds = b.Bounds;
        if (a is SphereCollider s && b is SphereCollider t)
        {
            return Vector3.Distance(s.WorldCenter, t.WorldCenter) <= s.Radius + t.Radius;
        }

        var sphere = a as SphereCollider ?? (SphereCollider)b;
        // The world bounds equal the box itself only because the boxes in this test are never
        // turned.
        var box = a is BoxCollider ? a.Bounds : bounds;
        // Clamping the centre to the box gives the box point nearest to it; the shapes touch when
        // that point is within the radius.
        var p = Vector3.Clamp(sphere.WorldCenter, box.Min, box.Max);
        return Vector3.Distance(p, sphere.WorldCenter) <= sphere.Radius;
    }
}
