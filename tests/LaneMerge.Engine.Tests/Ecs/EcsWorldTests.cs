/*
 * Checks how an ECS world hands out, tracks and recycles entity numbers while components come and
 * go. Tests reach components through pools and matching entities through filters, and changing a
 * pool must keep both the entity's life and the filters in step. An entity that has held a
 * component dies with its last one, whereas one that never had any lives until DelEntity. xUnit
 * builds a new instance of the class for each test case, so each starts with an empty world and
 * can rely on which numbers come out.
 */
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Engine.Tests.Ecs;

public sealed class EcsWorldTests
{
    private readonly EcsWorld _world = new();

    [Fact]
    public void NewEntity_WithoutComponents_KeepsItsNumberUntilDeleted()
    {
        int bare = _world.NewEntity();
        int other = _world.NewEntity();
        // Adding and then removing its only component kills `other`, which puts its number up for
        // reuse.
        _world.GetPool<Position>().Add(other);
        _world.GetPool<Position>().Del(other);

        // The recycled number goes to the next entity, never to the bare one still alive.
        Assert.True(_world.IsAlive(bare));
        Assert.Equal(other, _world.NewEntity());
        Assert.NotEqual(bare, _world.NewEntity());
        Assert.True(_world.IsAlive(bare));

        _world.DelEntity(bare);

        Assert.False(_world.IsAlive(bare));
        Assert.Equal(bare, _world.NewEntity());
    }

    // Past the first room for numbers, so the grown part is checked too.
    [Theory]
    [InlineData(199, true)]
    [InlineData(150, false)]
    [InlineData(200, false)]
    [InlineData(300, false)]
    [InlineData(100_000, false)]
    [InlineData(-1, false)]
    public void IsAlive_AfterTheWorldGrew_OnlyIssuedNumbersNotDeleted(int entity, bool alive)
    {
        // 200 entities take numbers 0 to 199, so 199 is the last one issued and 200 the first one
        // not.
        var velocities = _world.GetPool<Velocity>();
        for (int i = 0; i < 200; i++)
        {
            velocities.Add(_world.NewEntity());
        }

        _world.DelEntity(150);

        Assert.Equal(alive, _world.IsAlive(entity));
        // A number that is dead, negative or far out of range must count as zero components, not
        // throw.
        Assert.Equal(alive ? 1 : 0, _world.GetComponentCount(entity));
        if (!alive)
        {
            Assert.Throws<InvalidOperationException>(() => velocities.Add(entity));
            // 200 made less one deleted; the refused Add must not have brought an entity to life.
            Assert.Equal(199, _world.EntityCount);
        }
    }

    [Theory]
    [InlineData("last component deleted")]
    [InlineData("entity deleted")]
    public void Entity_LosesItsLastComponentOrIsDeleted_VanishesAndNumberIsReused(string how)
    {
        var positions = _world.GetPool<Position>();
        var velocities = _world.GetPool<Velocity>();
        // The keeper holds a velocity throughout, so the final counts of 1 show that only e's data
        // went.
        int keeper = _world.NewEntity();
        velocities.Add(keeper);
        int e = _world.NewEntity();
        positions.Add(e);
        velocities.Add(e);

        if (how == "entity deleted")
        {
            _world.DelEntity(e);
        }
        else
        {
            positions.Del(e);
            Assert.True(_world.IsAlive(e)); // one component left
            velocities.Del(e);
        }

        Assert.False(_world.IsAlive(e));
        Assert.False(positions.Has(e));
        Assert.False(velocities.Has(e));
        Assert.Equal(1, _world.EntityCount);
        Assert.Equal(1, velocities.Count);
        Assert.Equal(e, _world.NewEntity());
        // A reused number must not inherit the component count of its former owner.
        Assert.Equal(0, _world.GetComponentCount(e));
    }

    [Fact]
    public void EventEntities_ConsumerDeletesEvents_LeaveNoEntityBehind()
    {
        var pings = _world.GetPool<PingEvent>();
        var events = _world.Filter<PingEvent>().End();
        int unit = _world.NewEntity();
        // Add returns a reference into the pool, so this sets the stored component.
        _world.GetPool<Position>().Add(unit).X = 7;

        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < 5; i++)
            {
                pings.Add(_world.NewEntity()).Value = i;
            }

            pings.Add(unit).Value = 99; // an event on the entity it concerns

            // Each Del takes the current entity out of the very filter being walked, so iteration
            // has to tolerate removal.
            foreach (int e in events)
            {
                pings.Del(e);
            }

            Assert.Equal(1, _world.EntityCount);
            Assert.Equal(0, pings.Count);
            Assert.Equal(0, events.Count);
        }

        // The concerned entity keeps its other data; event numbers were reused, not piled up.
        Assert.True(_world.IsAlive(unit));
        Assert.Equal(7, _world.GetPool<Position>().Get(unit).X);
        Assert.Equal(1, _world.GetComponentCount(unit));
        // The unit took number 0 and each frame's five events reuse 1 to 5; without reuse the next
        // number would be 16.
        Assert.InRange(_world.NewEntity(), 1, 5);
    }

    [Fact]
    public void DelEntity_WithComponents_LeavesEveryFilterAndPool()
    {
        var positions = _world.GetPool<Position>();
        var frozen = _world.GetPool<Frozen>();
        var moving = _world.Filter<Position>().Exc<Frozen>().End();
        var stuck = _world.Filter<Position>().Inc<Frozen>().End();
        int a = _world.NewEntity();
        positions.Add(a);
        int b = _world.NewEntity();
        positions.Add(b);
        // This moves b from `moving` to `stuck`, so each filter holds one entity before the
        // deletions.
        frozen.Add(b);

        _world.DelEntity(a);
        _world.DelEntity(b);

        Assert.Equal(0, moving.Count);
        Assert.Equal(0, stuck.Count);
        Assert.Equal(0, positions.Count);
        Assert.Equal(0, frozen.Count);
        Assert.Equal(0, _world.EntityCount);
    }
}
