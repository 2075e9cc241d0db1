/*
 * Checks EcsFilter.Walk, which steps through a filter's entities and hands out references to their
 * records, against a plain foreach over the same filter. The cases cover visiting order, pools
 * that grow mid-walk, changes held back while the filter is locked, reused entity numbers, wrong
 * pools, exceptions and allocation. Most use the shared _moving filter: the Move helper puts
 * entities into it, and Entities reads its list back in foreach order for comparison.
 */
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>
/// xUnit builds a new instance for each case, so every case starts with an empty world and entity
/// numbers from 0.
/// </summary>
public sealed class EcsWalkTests
{
    private readonly EcsWorld _world = new();
    private readonly EcsPool<Position> _positions;
    private readonly EcsPool<Velocity> _velocities;
    private readonly EcsPool<Frozen> _frozen;
    private readonly EcsFilter _moving;

    public EcsWalkTests()
    {
        _positions = _world.GetPool<Position>();
        _velocities = _world.GetPool<Velocity>();
        _frozen = _world.GetPool<Frozen>();
        // An entity is listed while it has Position and Velocity and lacks Frozen, so the tests
        // can make it leave by a removal or by an addition.
        _moving = _world.Filter<Position>().Inc<Velocity>().Exc<Frozen>().End();
    }

    [Fact]
    public void Walk_AfterEntriesAndSwapRemovals_VisitsForeachOrderWithEachEntitysOwnRecords()
    {
        var e = Enumerable.Range(0, 8).Select(_ => _world.NewEntity()).ToArray();
        foreach (int i in new[] { 5, 2, 7, 0, 3, 6, 1 })
        {
            // Values follow the index, and a fresh world numbers from 0, so e[i] is i. A record
            // handed out for the wrong entity therefore shows up as a mismatch below.
            Move(e[i], x: i, speed: i * 10);
        }

        // 5 2 7 0 3 6 1: each one leaving has its place taken by the last.
        _velocities.Del(e[2]); // 5 1 7 0 3 6
        _frozen.Add(e[0]); // 5 1 7 6 3: leaving through the exclude list swaps too
        _positions.Del(e[1]); // 5 3 7 6
        Move(e[4], x: 4, speed: 40);
        // Entity 0 kept its Position and Velocity while frozen, so losing Frozen is enough to list
        // it again: 5 3 7 6 4 0.
        _frozen.Del(e[0]); // re-entry goes to the end

        var order = new List<int>();
        foreach (int x in _moving)
        {
            order.Add(x);
        }

        var walked = new List<int>();
        foreach (var row in _moving.Walk(_positions, _velocities))
        {
            walked.Add(row.Entity);
            Assert.Equal(row.Entity, (int)row.Item1.X);
            Assert.Equal(row.Entity * 10, row.Item2.X);
            // Writes through the reference; the pool is read again after the walk to prove the
            // write reached it. Entity 5 has speed 50, so its Y must be 51.
            row.Item1.Y = row.Item2.X + 1;
        }

        Assert.Equal(order, walked);
        Assert.Equal(new[] { e[5], e[3], e[7], e[6], e[4], e[0] }, walked);
        Assert.All(walked, x => Assert.Equal((x * 10) + 1, _positions.Get(x).Y));
    }

    // A walk stops at a mark one place past the list's last entity: counts at and around the points where
    // the list grows, and lists shrunk by removals with stale entities left behind their end.
    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 0)]
    [InlineData(32, 0)]
    [InlineData(40, 9)]
    [InlineData(3, 3)]
    public void Walk_CountAroundTheListsRoom_VisitsExactlyTheListedEntities(int entered, int removed)
    {
        var e = Enumerable.Range(0, entered).Select(_ => _world.NewEntity()).ToArray();
        foreach (int x in e)
        {
            Move(x, x, 1);
        }

        // Removing from the front makes the last entities move forward, so the list shrinks and is
        // reordered. 40 less 9 leaves 31, and 3 less 3 leaves an empty list that must give no
        // step.
        foreach (int x in e.Take(removed))
        {
            _velocities.Del(x);
        }

        var one = new List<int>();
        foreach (var row in _moving.Walk(_positions))
        {
            one.Add(row.Entity);
        }

        // Walks with one pool and with two are separate calls, so both must stop at the same
        // place.
        var two = new List<int>();
        foreach (var row in _moving.Walk(_positions, _velocities))
        {
            two.Add(row.Entity);
        }

        Assert.Equal(entered - removed, one.Count);
        Assert.Equal(Entities(_moving), one);
        Assert.Equal(one, two);
    }

    // "grow": the first step adds the walked record to entities far beyond the pool's room, so the pool
    // moves its records while the walk holds where they started.
    [Theory]
    [InlineData("one walk")]
    [InlineData("nested walk grows")]
    [InlineData("plain foreach around")]
    [InlineData("pool bound after the filter")]
    public void Walk_PoolGrowsDuringIt_LaterStepsWriteIntoTheLiveRecords(string shape)
    {
        var positions = _positions;
        var filter = _moving;
        if (shape == "pool bound after the filter")
        {
            var world = new EcsWorld();
            // This shape uses its own world and builds the filter from pools looked up by Type;
            // the typed Position pool is fetched only afterwards.
            filter = world.GetFilter([world.GetPool(typeof(Position)), world.GetPool(typeof(Velocity))], []);
            positions = world.GetPool<Position>();
            Walked(world, world.GetPool<Velocity>(), positions, filter);
            return;
        }

        Walked(_world, _velocities, positions, filter);

        void Walked(EcsWorld world, EcsPool<Velocity> velocities, EcsPool<Position> pool, EcsFilter walked)
        {
            var start = Enumerable.Range(0, 10).Select(_ => world.NewEntity()).ToArray();
            foreach (int x in start)
            {
                pool.Add(x);
                // Position X starts at 0 and speed is 1, so one landed step gives exactly 1: a
                // lost write leaves 0 and a repeated one gives 2.
                velocities.Add(x).X = 1;
            }

            bool grown = false;
            var walkedEntities = new List<int>();
            var outerEntities = new List<int>();
            void Grow()
            {
                for (int i = 0; i < 500; i++)
                {
                    // The 500 newcomers get Position alone, so they enlarge the pool without ever
                    // matching the filter.
                    pool.Add(world.NewEntity()).X = -1;
                }

                grown = true;
            }

            void Step()
            {
                foreach (var row in walked.Walk(pool, velocities))
                {
                    walkedEntities.Add(row.Entity);
                    // Growth happens after the row is handed out and before its X is written,
                    // which puts the move in the middle of a step.
                    if (!grown && shape != "nested walk grows")
                    {
                        Grow();
                    }

                    if (!grown && shape == "nested walk grows")
                    {
                        // Runs during the first outer step alone, because grown is true
                        // afterwards. That single inner pass adds 1 to each Y, hence the expected
                        // 1 and not 10.
                        foreach (var inner in walked.Walk(pool))
                        {
                            if (!grown)
                            {
                                Grow();
                            }

                            inner.Item1.Y += 1;
                        }
                    }

                    row.Item1.X += row.Item2.X;
                }
            }

            if (shape == "plain foreach around")
            {
                foreach (int outer in walked)
                {
                    outerEntities.Add(outer);
                    // The whole walk runs inside the first step of the foreach, so the filter is
                    // iterated twice at once and the outer loop must still finish its list.
                    if (outer == start[0])
                    {
                        Step();
                    }
                }
            }
            else
            {
                Step();
            }

            // The first entity's step wrote through a reference taken before the move, which a get after
            // an add of the same kind is no safer from; every later step must land.
            Assert.All(start.Skip(1), x => Assert.Equal(1, pool.Get(x).X));
            if (shape == "nested walk grows")
            {
                // The inner walk looked its records up again after the move too.
                Assert.All(start.Skip(1), x => Assert.Equal(1, pool.Get(x).Y));
            }

            Assert.Equal(10, walked.Count); // the newcomers have no velocity
            Assert.Equal(start, walkedEntities); // every step, before and after the move, hands out the real entity
            Assert.Equal(shape == "plain foreach around" ? start : [], outerEntities);
        }
    }

    [Fact]
    public void Walk_ChangesDuringIt_AreHeldBackUntilItEnds()
    {
        // The fifth entity stays bare, to join the filter in the middle of the walk.
        var e = Enumerable.Range(0, 5).Select(_ => _world.NewEntity()).ToArray();
        foreach (int x in e.Take(4))
        {
            Move(x, x, 1);
        }

        var visited = new List<int>();
        foreach (var row in _moving.Walk(_positions, _velocities))
        {
            visited.Add(row.Entity);
            if (row.Entity == e[0])
            {
                _velocities.Del(e[0]); // the current one
                _frozen.Add(e[2]); // one not yet visited
                Move(e[4], 4, 1); // a newcomer
                Assert.True(_moving.IsLocked);
                // The count still shows the list as it was at the start, though one entity has
                // lost its Velocity, one is frozen and one has gained both records.
                Assert.Equal(4, _moving.Count);
            }
        }

        Assert.Equal(new[] { e[0], e[1], e[2], e[3] }, visited);
        Assert.False(_moving.IsLocked);
        // The held changes apply in the order they were made: 0 1 2 3 becomes 3 1 2, then 3 1,
        // then 3 1 4.
        Assert.Equal(new[] { e[3], e[1], e[4] }, Entities(_moving));
    }

    [Fact]
    public void Walk_EntityDeletedAndNumberReused_HandsOutTheNewRecordZeroedThenSet()
    {
        int old = _world.NewEntity();
        Move(old, x: 7, speed: 70);
        _world.DelEntity(old);

        int reused = _world.NewEntity();
        Assert.Equal(old, reused);
        // X is left unset on purpose: the old record held 7, so the 0 expected in the row proves
        // the number's former data is gone.
        _positions.Add(reused);
        ref var v = ref _velocities.Add(reused);

        Assert.Equal(0, v.X); // a record without references is not cleared on delete, so add must zero it
        v.X = 3;
        var rows = new List<(int, float, float)>();
        foreach (var row in _moving.Walk(_positions, _velocities))
        {
            rows.Add((row.Entity, row.Item1.X, row.Item2.X));
        }

        Assert.Equal(new[] { (reused, 0f, 3f) }, rows);
    }

    [Fact]
    public void Walk_ThreePools_EachReferenceIsItsOwnPools()
    {
        var pings = _world.GetPool<PingEvent>();
        var filter = _world.Filter<Position>().Inc<Velocity>().Inc<PingEvent>().End();
        for (int i = 0; i < 3; i++)
        {
            int e = _world.NewEntity();
            Move(e, x: i, speed: i * 10);
            // Each pool gets its own scale, so a swapped reference changes the sum: entity 1 gives
            // 1 + 10 + 100 = 111.
            pings.Add(e).Value = i * 100;
        }

        foreach (var row in filter.Walk(_positions, _velocities, pings))
        {
            row.Item1.Y = row.Item1.X + row.Item2.X + row.Item3.Value;
        }

        Assert.Equal(new[] { 0f, 111f, 222f }, Entities(filter).Select(e => _positions.Get(e).Y));
    }

    [Theory]
    [InlineData("excluded pool")]
    [InlineData("unrelated pool")]
    public void Walk_PoolTheFilterDoesNotInclude_ThrowsWithoutLocking(string which)
    {
        var filter = _world.Filter<Position>().Exc<Frozen>().End();
        int e = _world.NewEntity();
        _positions.Add(e);

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (which == "excluded pool")
            {
                // No foreach is needed: the call itself must throw, before any lock is taken.
                // Frozen is known to this filter, but only as an exclusion.
                filter.Walk(_frozen);
            }
            else
            {
                filter.Walk(_positions, _velocities);
            }
        });

        Assert.Contains("does not include", error.Message);
        Assert.False(filter.IsLocked);
    }

    [Fact]
    public void Walk_EndedByException_UnlocksAndAppliesHeldBackChanges()
    {
        int a = _world.NewEntity();
        Move(a, 1, 1);
        int b = _world.NewEntity();

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var row in _moving.Walk(_positions))
            {
                // The addition is held back by the lock, so b can appear in the list only if
                // leaving the foreach by exception still ends the walk.
                Move(b, 2, 2);
                throw new InvalidOperationException("system failed");
            }
        });

        Assert.False(_moving.IsLocked);
        Assert.Equal(new[] { a, b }, Entities(_moving));
    }

    [Fact]
    public void Walk_AfterWarmUp_AllocatesNothing()
    {
        for (int i = 0; i < 1000; i++)
        {
            Move(_world.NewEntity(), i, 1);
        }

        float Step()
        {
            float last = 0;
            foreach (var row in _moving.Walk(_positions, _velocities))
            {
                row.Item1.X += row.Item2.X;
                last = row.Item1.X;
            }

            return last;
        }

        // One pass before measuring keeps first-use costs out of the count.
        Step();
        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Copies the list with a plain foreach, giving the order that walks are compared with.
    /// </summary>
    private static int[] Entities(EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int e in filter)
        {
            list.Add(e);
        }

        return list.ToArray();
    }

    private void Move(int e, float x, float speed)
    {
        // Position goes first, so the entity enters _moving at the Velocity add, unless it is
        // frozen. Callers pass entities that have neither record.
        _positions.Add(e).X = x;
        _velocities.Add(e).X = speed;
    }
}
