/*
 * Pins down how entity filters behave: which entities they hold, in what order, and when changes
 * made during a loop take effect. The tests add and remove components through the pools, and the
 * filters are expected to follow without being rebuilt. Entries join at the end, and a removal
 * moves the last entry into the gap. While a filter is being iterated its contents stay fixed, and
 * the changes are applied in order once the outermost loop ends. Visit reads a filter back for
 * most checks, while Apply and Build turn short strings into component changes and filter masks.
 */
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Engine.Tests.Ecs;

public sealed class EcsFilterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds, entities and pools
    /// are not shared between cases.
    /// </summary>
    private readonly EcsWorld _world = new();
    private readonly EcsPool<Position> _positions;
    private readonly EcsPool<Velocity> _velocities;
    private readonly EcsPool<Frozen> _frozen;

    public EcsFilterTests()
    {
        _positions = _world.GetPool<Position>();
        _velocities = _world.GetPool<Velocity>();
        _frozen = _world.GetPool<Frozen>();
    }

    // Steps on one entity: +P/-P position, +V/-V velocity, +F/-F frozen tag.
    [Theory]
    [InlineData("+P", false)]
    [InlineData("+P +V", true)]
    [InlineData("+V +P", true)]
    [InlineData("+P +V +F", false)]
    [InlineData("+F +P +V", false)]
    [InlineData("+P +V +F -F", true)]
    [InlineData("+P +V -V", false)]
    [InlineData("+P +V -P +P", true)]
    public void Membership_ComponentsChange_FollowsIncludeAndExclude(string steps, bool expected)
    {
        // Built before any entity exists, so membership has to come from the later component
        // changes and not from a scan at creation.
        var filter = _world.Filter<Position>().Inc<Velocity>().Exc<Frozen>().End();
        // Has only the excluded component, so it must stay out of the filter whatever the steps do
        // to the other entity.
        int bystander = _world.NewEntity();
        _frozen.Add(bystander);
        int e = _world.NewEntity();

        foreach (var step in steps.Split(' '))
        {
            Apply(e, step);
        }

        Assert.Equal(expected, filter.Contains(e));
        Assert.Equal(expected ? new[] { e } : Array.Empty<int>(), Visit(filter));
    }

    [Fact]
    public void Order_EntriesAndRemovals_IsEntryOrderWithSwapWithLast()
    {
        var filter = _world.Filter<Position>().Exc<Frozen>().End();
        var e = Enumerable.Range(0, 6).Select(_ => _world.NewEntity()).ToArray();

        // Entry order, not entity number.
        foreach (int i in new[] { 3, 0, 4, 1, 2 })
        {
            _positions.Add(e[i]);
        }

        // The entity made last, e[5], has no position yet and is absent until it gets one further
        // down.
        Assert.Equal(new[] { e[3], e[0], e[4], e[1], e[2] }, Visit(filter));

        _positions.Del(e[0]);
        // e[0] left slot 1, and the last entry, e[2], moved into it. The others kept their slots.
        Assert.Equal(new[] { e[3], e[2], e[4], e[1] }, Visit(filter));

        _frozen.Add(e[3]); // leaving through the exclude list swaps too
        // e[3] left slot 0 and e[1], then the last, took its place.
        Assert.Equal(new[] { e[1], e[2], e[4] }, Visit(filter));

        _positions.Del(e[4]); // the last one leaves without moving anybody
        Assert.Equal(new[] { e[1], e[2] }, Visit(filter));

        _frozen.Del(e[3]); // re-entry goes to the end
        _positions.Add(e[5]);
        Assert.Equal(new[] { e[1], e[2], e[3], e[5] }, Visit(filter));
        Assert.Equal(e[1], filter.First());
    }

    /// <summary>
    /// Compares the filter with a plain list that follows the same order rules, after each of 2000
    /// random steps. The fixed seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void Order_RandomOperations_MatchesEntryOrderModel()
    {
        var filter = _world.Filter<Position>().Inc<Velocity>().Exc<Frozen>().End();
        var model = new List<int>();
        var alive = new List<int>();
        var random = new Random(1234);
        string[] steps = { "+P", "-P", "+V", "-V", "+F", "-F" };

        for (int n = 0; n < 2000; n++)
        {
            // Keeps at least three entities to choose from, and otherwise adds one about every
            // eighth step.
            if (alive.Count < 3 || random.Next(8) == 0)
            {
                alive.Add(_world.NewEntity());
            }

            int e = alive[random.Next(alive.Count)];
            // Has to be read before the change, since the model is updated only when membership
            // differs between before and after.
            bool before = InModel(e);
            if (random.Next(20) == 0)
            {
                _world.DelEntity(e);
            }
            else
            {
                Apply(e, steps[random.Next(steps.Length)], tolerateDuplicate: true);
            }

            // Checked after both branches, because an entity also dies when it loses its last
            // component, not only through DelEntity.
            if (!_world.IsAlive(e))
            {
                alive.Remove(e);
            }

            bool after = InModel(e);
            if (before && !after)
            {
                // The same swap as in the filter. If the entity is already last, it is copied onto
                // itself and then removed.
                int index = model.IndexOf(e);
                model[index] = model[^1];
                model.RemoveAt(model.Count - 1);
            }
            else if (!before && after)
            {
                model.Add(e);
            }

            Assert.Equal(model, Visit(filter));
        }

        // Liveness is tested first, so the pools are not asked about a dead entity.
        bool InModel(int e) =>
            _world.IsAlive(e) && _positions.Has(e) && _velocities.Has(e) && !_frozen.Has(e);
    }

    [Fact]
    public void Iteration_ChangesDuringIt_AreHeldBackUntilItEnds()
    {
        var filter = _world.Filter<Position>().End();
        var e = Enumerable.Range(0, 5).Select(_ => _world.NewEntity()).ToArray();
        foreach (int x in e.Take(4))
        {
            _positions.Add(x);
        }

        var visited = new List<int>();
        foreach (int x in filter)
        {
            visited.Add(x);
            if (x == e[0])
            {
                _positions.Del(e[0]); // the current one
                _positions.Del(e[2]); // one not yet visited
                _positions.Add(e[4]); // a newcomer
                _velocities.Add(e[1]); // e[1] keeps its position, so it does not move
                // The count is held back as well: two removals and one addition are pending, yet
                // it still says 4.
                Assert.Equal(4, filter.Count);
            }
        }

        Assert.Equal(new[] { e[0], e[1], e[2], e[3] }, visited);
        // Applied in the order made: e0 out (e3 fills), e2 out, e4 in.
        Assert.Equal(new[] { e[3], e[1], e[4] }, Visit(filter));
    }

    [Fact]
    public void Iteration_EventConsumerRaisesSameKind_NewEventsWaitForNextPass()
    {
        var pings = _world.GetPool<PingEvent>();
        var filter = _world.Filter<PingEvent>().End();
        for (int i = 0; i < 3; i++)
        {
            pings.Add(_world.NewEntity()).Value = i;
        }

        // Each consumed event frees its entity, and the follow-up reuses that number at once.
        var seen = new List<int>();
        foreach (int e in filter)
        {
            // The value is copied before Del, because the follow-up event may take over the same
            // entity number and overwrite it.
            int value = pings.Get(e).Value;
            seen.Add(value);
            pings.Del(e);
            pings.Add(_world.NewEntity()).Value = value + 10;
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Equal(3, filter.Count);
        // Three events were consumed and three raised, so an unchanged count shows that the
        // consumed entities were freed.
        Assert.Equal(3, _world.EntityCount);
        // Sorted because this test is about which events remain, not about their order.
        Assert.Equal(new[] { 10, 11, 12 }, Visit(filter).Select(e => pings.Get(e).Value).OrderBy(v => v));
    }

    [Fact]
    public void Iteration_NestedOverSameFilter_BothSeeTheStartSetAndChangesApplyAfterOuter()
    {
        var filter = _world.Filter<Position>().End();
        var e = Enumerable.Range(0, 4).Select(_ => _world.NewEntity()).ToArray();
        foreach (int x in e.Take(3))
        {
            _positions.Add(x);
        }

        var outer = new List<int>();
        var inner = new List<string>();
        foreach (int a in filter)
        {
            outer.Add(a);
            var pass = new List<int>();
            foreach (int b in filter)
            {
                pass.Add(b);
                // True once, in the middle of the first inner loop. That inner loop then ends
                // while the outer one is still running, which must not release the changes.
                if (a == e[0] && b == e[1])
                {
                    _positions.Del(e[1]);
                    _positions.Add(e[3]);
                }
            }

            inner.Add(string.Join(",", pass));
        }

        string start = string.Join(",", e.Take(3));
        Assert.Equal(new[] { e[0], e[1], e[2] }, outer);
        Assert.Equal(new[] { start, start, start }, inner);
        // Removing e[1] moves e[2] into slot 1, and then e[3] joins at the end.
        Assert.Equal(new[] { e[0], e[2], e[3] }, Visit(filter));
    }

    [Fact]
    public void Iteration_EndedByException_StillAppliesHeldBackChanges()
    {
        var filter = _world.Filter<Position>().End();
        int a = _world.NewEntity();
        _positions.Add(a);
        int b = _world.NewEntity();

        // The loop never reaches its end, so the held-back addition can only be released by the
        // cleanup foreach performs when its body throws.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (int x in filter)
            {
                _positions.Add(b);
                throw new InvalidOperationException("system failed");
            }
        });

        Assert.Equal(new[] { a, b }, Visit(filter));
        // Shows that the filter is fully unlocked: a removal made outside a loop takes effect at
        // once.
        _positions.Del(a); // no longer held back
        Assert.Equal(new[] { b }, Visit(filter));
    }

    [Theory]
    [InlineData("P+V-F", "V+P-F", true)]
    [InlineData("P+V-F", "P+V", false)]
    [InlineData("P+V-F", "P+V+F", false)]
    [InlineData("P-F", "P-V", false)]
    [InlineData("P", "P", true)]
    [InlineData("P+P", "P", true)]
    [InlineData("P+P", "P+V", false)]
    [InlineData("P+V", "P+P", false)]
    public void Filter_SameOrDifferentMask_SharesOnlyEqualOnes(string first, string second, bool same)
    {
        // Compares references, not contents: equal masks must give the very same filter. The order
        // of terms and a repeated include make no difference, so "P+P" shares with "P".
        Assert.Equal(same, ReferenceEquals(Build(first), Build(second)));
    }

    [Fact]
    public void Filter_CreatedAfterEntitiesExist_SeesThemAndStaysLive()
    {
        var e = Enumerable.Range(0, 4).Select(_ => _world.NewEntity()).ToArray();
        _positions.Add(e[2]);
        _positions.Add(e[0]);
        _positions.Add(e[1]);
        _frozen.Add(e[1]);
        _velocities.Add(e[3]);

        // Here the filter has to pick up entities that already exist. e[1] is frozen and e[3] has
        // no position, so only two qualify.
        var filter = _world.Filter<Position>().Exc<Frozen>().End();

        // Sorted, so the test does not depend on the order in which existing entities are picked
        // up.
        Assert.Equal(new[] { e[0], e[2] }, Visit(filter).OrderBy(x => x));
        _frozen.Del(e[1]);
        Assert.Equal(3, filter.Count);
        // Once built, the filter follows changes as usual, and the newly freed e[1] joins at the
        // end.
        Assert.Equal(e[1], Visit(filter)[^1]);
    }

    [Fact]
    public void First_EmptyFilter_IsNone()
    {
        var filter = _world.Filter<Position>().End();
        int e = _world.NewEntity();
        _positions.Add(e);
        _positions.Del(e);

        // An entity number is never negative here, so -1 can stand for none. The filter has held
        // an entity before, so a stale first slot would show up.
        Assert.Equal(-1, filter.First());
        Assert.Equal(0, filter.Count);
    }

    [Fact]
    public void IterationAndEventRoundTrip_AfterWarmUp_AllocateNothing()
    {
        var filter = _world.Filter<Position>().Inc<Velocity>().End();
        var pings = _world.GetPool<PingEvent>();
        for (int i = 0; i < 1000; i++)
        {
            int e = _world.NewEntity();
            _positions.Add(e);
            _velocities.Add(e).X = 1;
        }

        // Called directly and never turned into a delegate, so capturing the locals costs no heap
        // allocation that would spoil the measurement.
        float Step()
        {
            float sum = 0;
            foreach (int e in filter)
            {
                // A reference into the pool, so the addition below changes the stored component
                // and not a copy.
                ref var p = ref _positions.Get(e);
                p.X += _velocities.Get(e).X;
                sum += p.X;
            }

            int ping = _world.NewEntity();
            pings.Add(ping).Value = 1;
            pings.Del(ping);
            return sum;
        }

        // The first run is left out of the measurement, so one-time growth and set-up are not
        // counted.
        Step();
        // Counts only this thread's allocations, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Collects the entities in iteration order and also checks that Count and the raw array agree
    /// with the loop. The raw array may be longer than the filter, so only its first Count entries
    /// are compared.
    /// </summary>
    private static int[] Visit(EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int e in filter)
        {
            list.Add(e);
        }

        Assert.Equal(filter.Count, list.Count);
        Assert.Equal(filter.GetRawEntities().Take(filter.Count), list);
        return list.ToArray();
    }

    // "P+V-F": starts with Position, then includes Velocity and excludes Frozen.
    private EcsFilter Build(string mask)
    {
        // Any first letter other than P starts from Velocity.
        var m = mask[0] == 'P' ? _world.Filter<Position>() : _world.Filter<Velocity>();
        // Reads a sign and a letter at a time: for "P+V-F" the pairs begin at 1 and 3. A pair the
        // switch does not know throws.
        for (int i = 1; i + 1 < mask.Length; i += 2)
        {
            m = (mask[i], mask[i + 1]) switch
            {
                ('+', 'P') => m.Inc<Position>(),
                ('+', 'V') => m.Inc<Velocity>(),
                ('+', 'F') => m.Inc<Frozen>(),
                ('-', 'V') => m.Exc<Velocity>(),
                ('-', 'F') => m.Exc<Frozen>(),
                _ => throw new ArgumentException(mask),
            };
        }

        return m.End();
    }

    /// <summary>
    /// Carries out one step such as "+P" or "-F". With tolerateDuplicate, adding a component the
    /// entity already has matches no case and does nothing, which the random test needs because it
    /// picks steps blindly. Removals are passed to the pool without checking whether the component
    /// is there.
    /// </summary>
    private void Apply(int e, string step, bool tolerateDuplicate = false)
    {
        bool add = step[0] == '+';
        switch (step[1])
        {
            case 'P' when add && !(tolerateDuplicate && _positions.Has(e)):
                _positions.Add(e);
                break;
            case 'V' when add && !(tolerateDuplicate && _velocities.Has(e)):
                _velocities.Add(e);
                break;
            case 'F' when add && !(tolerateDuplicate && _frozen.Has(e)):
                _frozen.Add(e);
                break;
            case 'P' when !add:
                _positions.Del(e);
                break;
            case 'V' when !add:
                _velocities.Del(e);
                break;
            case 'F' when !add:
                _frozen.Del(e);
                break;
        }
    }
}
