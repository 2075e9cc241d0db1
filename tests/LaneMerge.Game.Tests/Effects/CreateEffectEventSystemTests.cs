/*
 * Checks how CreateEffectEventSystem turns a request entity into a playing pool object. Each test
 * builds an EffectFixture, files requests with RequestEffect, steps the game, and then reads the
 * pools, the log and the request's entity. The cases cover placement, rotation, reuse of a pool
 * that has run out of idle objects, unknown types and objects without particles.
 */
using System.Numerics;
using LaneMerge.Game.Scenes;

namespace LaneMerge.Game.Tests.Effects;

public sealed class CreateEffectEventSystemTests
{
    /// <summary>
    /// The three coordinates differ from each other and none is zero, so a swapped axis or an
    /// object left at the origin cannot pass for a match.
    /// </summary>
    private static readonly Vector3 Point = new(2f, 0.5f, 7f);

    [Theory]
    [MemberData(nameof(EffectFixture.EffectPools), MemberType = typeof(EffectFixture))]
    public void EffectRequest_EachType_PlaysAnObjectOfItsPoolAtThePointAndIsConsumed(EffectType type, string poolName)
    {
        using var f = new EffectFixture();
        int request = f.RequestEffect(type, Point);
        // Taken before the step, so that an object created on top of the pool would show in the
        // later comparison.
        int poolSize = f.PoolOf(poolName).Count;

        f.Step();

        // All effect pools are searched, not just the expected one, so playing from a wrong or a
        // second pool fails too.
        var active = f.EffectObjects().Where(x => x.Obj.ActiveSelf).ToList();
        var (pool, obj) = Assert.Single(active);
        Assert.Equal(poolName, pool);
        Assert.Equal(Point, obj.Transform.Position);
        Assert.True(obj.GetPart<ParticleSystem>()!.IsPlaying);

        // Handed straight back, still playing, to the tail of its queue; nothing new was made.
        Assert.Same(obj, f.PoolOf(poolName).ObjectPool!.Last());
        Assert.Equal(poolSize, f.PoolOf(poolName).Count);

        // The whole entity must be gone, not only its event component; otherwise every effect
        // played would leave an empty entity behind.
        Assert.False(f.World.IsAlive(request));
        Assert.Equal(0, f.PendingEffects);
        Assert.DoesNotContain(f.Game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -3f)]
    public void UnitShootEffect_Direction_FacesAlongItOrIdentityWhenZero(float x, float y, float z)
    {
        using var f = new EffectFixture();
        var pool = f.PoolOf("UnitShootEffectPool");
        var obj = pool.ObjectPool!.Peek();
        // Turning the head object by one radian first proves that the system writes the rotation:
        // in the zero case, identity cannot simply be left over.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var direction = new Vector3(x, y, z);

        f.RequestEffect(EffectType.UnitShootEffectPool, Point, direction);
        f.Step();

        if (direction == Vector3.Zero)
        {
            Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        }
        else
        {
            var forward = obj.Transform.Forward;
            // Only the direction counts, not its length: (0, 0, -3) is normalised to (0, 0, -1)
            // before comparing. The small tolerance absorbs rounding in the quaternion.
            Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-4f, $"forward {forward}");
        }
    }

    [Fact]
    public void OtherEffects_Direction_LeaveTheRotationAlone()
    {
        using var f = new EffectFixture();
        var obj = f.PoolOf("MergeEffectPool").ObjectPool!.Peek();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        obj.Transform.Rotation = turned;

        // A non-zero direction is passed on purpose, since the system has to ignore it for this
        // type.
        f.RequestEffect(EffectType.BaseOfUnitSpawnMergeEffect, Point, Vector3.UnitX);
        f.Step();

        Assert.True(obj.ActiveSelf);
        Assert.Equal(turned, obj.Transform.Rotation);
    }

    /// <summary>
    /// With n objects, n requests take each object once and bring the queue round, so the first
    /// object is at the head again and request n + 1 has to reuse it while it is still active.
    /// </summary>
    [Fact]
    public void UnitShots_OneMoreThanThePoolHolds_TheFirstObjectJumpsToTheNewPointAndRestarts()
    {
        using var f = new EffectFixture();
        var pool = f.PoolOf("UnitShootEffectPool");
        int size = pool.Count;
        var first = pool.ObjectPool!.Peek();
        for (int i = 0; i < size; i++)
        {
            f.RequestEffect(EffectType.UnitShootEffectPool, new Vector3(i, 0f, 0f));
        }

        f.Step(3);
        // Request 0 asked for (0, 0, 0), so the head object being there shows that requests are
        // served in the order they were made.
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(size, f.EffectObjects().Count(x => x.Pool == "UnitShootEffectPool" && x.Obj.ActiveSelf));

        var last = new Vector3(0f, 0f, 9f);
        f.RequestEffect(EffectType.UnitShootEffectPool, last);
        f.Step();

        var particles = first.GetPart<ParticleSystem>()!;
        Assert.Equal(last, first.Transform.Position);
        Assert.True(particles.IsPlaying);
        // The limit is 1.5 frames, or 0.025 s. A restarted system has run for about one frame,
        // whereas one that merely moved would carry on from the three frames stepped before.
        Assert.True(particles.Time <= 1.5f / 60f, $"not restarted: {particles.Time}");
        Assert.Equal(size, pool.Count);
        Assert.Equal(0, f.PendingEffects);
    }

    [Fact]
    public void EffectRequest_UnknownType_LogsAndIsConsumedWithoutPlaying()
    {
        using var f = new EffectFixture();
        // C# does not check enum casts, so this hands the system a value that it has no case for.
        int request = f.RequestEffect((EffectType)9, Point);

        f.Step();

        Assert.Contains(f.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == CreateEffectEventSystem.UnknownEffectTypeMessage);
        Assert.False(f.World.IsAlive(request));
        Assert.DoesNotContain(f.EffectObjects(), x => x.Obj.ActiveSelf);
    }

    [Theory]
    [InlineData(EffectType.UnitShootEffectPool, "ShootEffect object from UnitShootEffectPool haven't ParticleSystem!")]
    [InlineData(EffectType.EnemyUnitDeadEffectPool, "hitEffect object from UnitHitEffectPool haven't ParticleSystem!")]
    [InlineData(EffectType.FriendlyUnitDeadEffectPool, "hitEffect object from UnitHitEffectPool haven't ParticleSystem!")]
    [InlineData(EffectType.FriendlyBaseOfUnitShootPool, "shootEffect object from shootEffectPatricle haven't ParticleSystem!")]
    [InlineData(EffectType.BaseOfUnitProjectileHitEffectOnGroundPool, "hitEffect object from hitEffectParticle haven't ParticleSystem!")]
    [InlineData(EffectType.BaseOfUnitProjectileHitEffectOnTargetPool, "hitEffect object from hitEffectParticle haven't ParticleSystem!")]
    [InlineData(EffectType.BaseOfUnitSpawnMergeEffect, "spawnMergeEffect object from spawnMergeParticle haven't ParticleSystem!")]
    [InlineData(EffectType.ExplosionBaseOfUnitRideEffect, "explosionEffect object from explosionParticle haven't ParticleSystem!")]
    public void EffectRequest_ObjectWithoutParticles_LogsItsWarningPlacesItAndIsConsumed(EffectType type, string warning)
    {
        // These templates give the effect pools objects without a ParticleSystem, which leads each
        // type into its warning branch.
        using var f = new EffectFixture(PlaceholderTemplates.For);
        int request = f.RequestEffect(type, Point);

        f.Step();

        var warnings = f.Game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // Comparing the whole list pins the exact text and also fails on a repeated warning or an
        // additional error.
        Assert.Equal([warning], warnings);
        Assert.False(f.World.IsAlive(request));
        Assert.Single(f.EffectObjects(), x => x.Obj.ActiveSelf && x.Obj.Transform.Position == Point);
    }
}
