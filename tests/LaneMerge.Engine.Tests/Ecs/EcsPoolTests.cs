/*
 * Checks that a component pool keeps a record tied to its entity through adds, reads, removals,
 * storage growth and slot reuse. The tests drive the pool and its world together, because removing
 * an entity's last component also deletes the entity and frees its number for reuse. xUnit builds
 * a new instance of the class per test case, so the world and position pool in the fields start
 * empty. Misuse is checked two ways: by the exception, and by the state left behind.
 */
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Engine.Tests.Ecs;

public sealed class EcsPoolTests
{
    private readonly EcsWorld _world = new();
    private readonly EcsPool<Position> _positions;

    public EcsPoolTests() => _positions = _world.GetPool<Position>();

    [Theory]
    [InlineData("recycled entity")]
    [InlineData("reused storage slot")]
    public void Add_OnPreviouslyUsedSlot_IsZeroInitialised(string reuse)
    {
        int first = _world.NewEntity();
        int keepAlive = _world.NewEntity();
        // Another component keeps this entity alive, so it can receive the storage slot that the
        // first entity is about to free.
        _world.GetPool<Velocity>().Add(keepAlive);
        ref var p = ref _positions.Add(first);
        p.X = 3;
        p.Y = 4;
        p.Owner = "old";
        // Position was the only component of this entity, so the removal also deletes it. That is
        // why the next new entity gets the same number back.
        _positions.Del(first);

        int target = reuse == "recycled entity" ? _world.NewEntity() : keepAlive;
        if (reuse == "recycled entity")
        {
            Assert.Equal(first, target);
        }

        // Without ref this is a copy of the record Add returned, so the later Get separately
        // checks what the pool stored.
        var added = _positions.Add(target);

        Assert.Equal(0f, added.X);
        Assert.Equal(0f, added.Y);
        Assert.Null(added.Owner);
        Assert.Null(_positions.Get(target).Owner);
    }

    [Fact]
    public void AddAndGet_WriteThroughReference_PersistsAcrossGrowthAndRemovals()
    {
        var entities = new List<int>();
        for (int i = 0; i < 100; i++)
        {
            int e = _world.NewEntity();
            _positions.Add(e).X = i;
            entities.Add(e);
        }

        foreach (int e in entities)
        {
            // Get returns a reference, so the assignment changes the stored record and not a copy.
            _positions.Get(e).Y = _positions.Get(e).X * 2;
        }

        // Removing some must leave every other record's values where its entity finds them.
        for (int i = 0; i < 100; i += 3)
        {
            _positions.Del(entities[i]);
        }

        for (int i = 0; i < 100; i++)
        {
            if (i % 3 == 0)
            {
                Assert.False(_positions.Has(entities[i]));
                continue;
            }

            Assert.Equal(i, _positions.Get(entities[i]).X);
            Assert.Equal(i * 2, _positions.Get(entities[i]).Y);
        }
    }

    [Theory]
    [InlineData("entity with other components")]
    [InlineData("entity with no components")]
    [InlineData("deleted entity")]
    [InlineData("never issued")]
    [InlineData("none")]
    public void Del_ComponentNotHeld_DoesNothing(string target)
    {
        var velocities = _world.GetPool<Velocity>();
        int holder = _world.NewEntity();
        _positions.Add(holder).X = 5;
        // 1000 lies beyond the issued numbers and -1 is below the valid range, so Del must cope
        // with both. The default arm makes a live entity that the code below may then alter.
        int e = target switch
        {
            "never issued" => 1000,
            "none" => -1,
            _ => _world.NewEntity(),
        };
        if (target == "entity with other components")
        {
            velocities.Add(e).X = 2;
        }
        else if (target == "deleted entity")
        {
            velocities.Add(e);
            // Losing its only component deletes the entity, so the later Del gets the number of a
            // dead one.
            velocities.Del(e);
        }

        int aliveBefore = _world.EntityCount;
        _positions.Del(e);

        Assert.Equal(aliveBefore, _world.EntityCount);
        Assert.Equal(1, _positions.Count);
        Assert.Equal(5, _positions.Get(holder).X);
        if (target == "entity with other components")
        {
            Assert.Equal(2, velocities.Get(e).X);
        }

        if (target == "entity with no components")
        {
            Assert.True(_world.IsAlive(e));
        }
    }

    [Fact]
    public void Add_ComponentAlreadyHeld_ThrowsAndKeepsTheRecord()
    {
        int e = _world.NewEntity();
        _positions.Add(e).X = 8;

        Assert.Throws<InvalidOperationException>(() => _positions.Add(e));

        Assert.Equal(8, _positions.Get(e).X);
        Assert.Equal(1, _positions.Count);
        Assert.Equal(1, _world.GetComponentCount(e));
        _positions.Del(e);
        Assert.False(_world.IsAlive(e)); // the count of components was not inflated by the failed add
    }

    [Theory]
    [InlineData("add to deleted entity")]
    [InlineData("add to never issued")]
    [InlineData("get absent")]
    public void Misuse_DeadEntityOrAbsentRecord_Throws(string misuse)
    {
        // This entity is alive but holds only a velocity, so getting its position fails on the
        // missing record and not on a dead entity.
        int live = _world.NewEntity();
        _world.GetPool<Velocity>().Add(live);
        int deleted = _world.NewEntity();
        _world.GetPool<Velocity>().Add(deleted);
        _world.DelEntity(deleted);

        Action act = misuse switch
        {
            "add to deleted entity" => () => _positions.Add(deleted),
            "add to never issued" => () => _positions.Add(500),
            _ => () => _positions.Get(live),
        };

        Assert.Throws<InvalidOperationException>(act);
        Assert.Equal(0, _positions.Count);
    }

    [Fact]
    public void GetOrAdd_PresentOrAbsent_ReturnsTheStoredRecord()
    {
        int e = _world.NewEntity();

        _positions.GetOrAdd(e).X = 1;
        // Were the record reset or added again here, X would end at 1; adding to the stored 1
        // gives 2.
        _positions.GetOrAdd(e).X += 1;

        Assert.Equal(2, _positions.Get(e).X);
        Assert.Equal(1, _positions.Count);
    }
}
