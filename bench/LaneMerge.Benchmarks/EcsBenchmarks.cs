using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace LaneMerge.Benchmarks;

/// <summary>
/// Hot paths of the world against a hand-written loop over plain struct arrays holding the same data (the
/// baseline of each group): filter iteration over one, two and three records, adding and deleting a record
/// that a filter excludes, and a one-frame event entity made and deleted. Each iteration is measured both
/// ways systems iterate: a foreach getting each record from its pool, and a filter walk handing out the
/// records (what the per-frame unit systems use). The walks update records the way systems do; none
/// carries a running total from entity to entity.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EcsBenchmarks
{
    private const int EntityCount = 10_000;
    private const float Dt = 1f / 60f;

    private readonly BenchPosition[] _loopPositions = new BenchPosition[EntityCount];
    private readonly BenchVelocity[] _loopVelocities = new BenchVelocity[EntityCount];
    private readonly BenchHealth[] _loopHealth = new BenchHealth[EntityCount];
    private readonly bool[] _loopTagged = new bool[EntityCount];
    private readonly int[] _loopTagSet = new int[EntityCount];
    private readonly int[] _loopTagWhere = new int[EntityCount]; // index + 1 in the set, 0 = untagged
    private int _loopTagCount;
    private readonly int[] _loopFree = new int[EntityCount];
    private int _loopFreeCount;

    private EcsWorld _world = null!;
    private EcsPool<BenchPosition> _positions = null!;
    private EcsPool<BenchVelocity> _velocities = null!;
    private EcsPool<BenchHealth> _health = null!;
    private EcsPool<BenchTag> _tags = null!;
    private EcsPool<BenchEvent> _events = null!;
    private EcsFilter _one = null!;
    private EcsFilter _two = null!;
    private EcsFilter _three = null!;
    private EcsFilter _untagged = null!;
    private int _churned;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EcsWorld();
        _positions = _world.GetPool<BenchPosition>();
        _velocities = _world.GetPool<BenchVelocity>();
        _health = _world.GetPool<BenchHealth>();
        _tags = _world.GetPool<BenchTag>();
        _events = _world.GetPool<BenchEvent>();
        _one = _world.Filter<BenchPosition>().End();
        _two = _world.Filter<BenchPosition>().Inc<BenchVelocity>().End();
        _three = _world.Filter<BenchPosition>().Inc<BenchVelocity>().Inc<BenchHealth>().End();
        _untagged = _world.Filter<BenchPosition>().Inc<BenchVelocity>().Exc<BenchTag>().End();
        _world.Filter<BenchEvent>().End(); // a consumer's filter, kept up to date on every event
        for (int i = 0; i < EntityCount; i++)
        {
            int e = _world.NewEntity();
            _positions.Add(e).X = i;
            _velocities.Add(e).X = 1;
            _health.Add(e).Amount = 100;
            _loopPositions[i].X = i;
            _loopVelocities[i].X = 1;
            _loopHealth[i].Amount = 100;
        }

        _churned = _untagged.First();
        for (int i = 0; i < EntityCount; i++)
        {
            _loopFree[i] = EntityCount - 1 - i;
        }

        _loopFreeCount = EntityCount;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Iterate1")]
    public float Iterate1Loop()
    {
        var positions = _loopPositions;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i].X += Dt;
        }

        return positions[^1].X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate1")]
    public float Iterate1Ecs()
    {
        int last = -1;
        foreach (int e in _one)
        {
            _positions.Get(e).X += Dt;
            last = e;
        }

        return _positions.Get(last).X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate1")]
    public float Iterate1EcsWalk()
    {
        int last = -1;
        foreach (var row in _one.Walk(_positions))
        {
            row.Item1.X += Dt;
            last = row.Entity;
        }

        return _positions.Get(last).X;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Iterate2")]
    public float Iterate2Loop()
    {
        var positions = _loopPositions;
        var velocities = _loopVelocities;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i].X += velocities[i].X * Dt;
        }

        return positions[^1].X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate2")]
    public float Iterate2Ecs()
    {
        int last = -1;
        foreach (int e in _two)
        {
            _positions.Get(e).X += _velocities.Get(e).X * Dt;
            last = e;
        }

        return _positions.Get(last).X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate2")]
    public float Iterate2EcsWalk()
    {
        int last = -1;
        foreach (var row in _two.Walk(_positions, _velocities))
        {
            row.Item1.X += row.Item2.X * Dt;
            last = row.Entity;
        }

        return _positions.Get(last).X;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Iterate3")]
    public float Iterate3Loop()
    {
        var positions = _loopPositions;
        var velocities = _loopVelocities;
        var health = _loopHealth;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i].X += velocities[i].X * Dt * health[i].Amount;
        }

        return positions[^1].X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate3")]
    public float Iterate3Ecs()
    {
        int last = -1;
        foreach (int e in _three)
        {
            _positions.Get(e).X += _velocities.Get(e).X * Dt * _health.Get(e).Amount;
            last = e;
        }

        return _positions.Get(last).X;
    }

    [Benchmark]
    [BenchmarkCategory("Iterate3")]
    public float Iterate3EcsWalk()
    {
        int last = -1;
        foreach (var row in _three.Walk(_positions, _velocities, _health))
        {
            row.Item1.X += row.Item2.X * Dt * row.Item3.Amount;
            last = row.Entity;
        }

        return _positions.Get(last).X;
    }

    /// <summary>A hand-kept set of tagged entities: append, then swap the last one into the hole.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("AddAndDel")]
    public bool AddAndDelLoop()
    {
        int e = _churned;
        _loopTagSet[_loopTagCount] = e;
        _loopTagWhere[e] = ++_loopTagCount;
        int i = _loopTagWhere[e] - 1;
        int last = _loopTagSet[--_loopTagCount];
        _loopTagSet[i] = last;
        _loopTagWhere[last] = i + 1;
        _loopTagWhere[e] = 0;
        return _loopTagWhere[e] != 0;
    }

    /// <summary>A record that a filter excludes: the filter is updated on both changes.</summary>
    [Benchmark]
    [BenchmarkCategory("AddAndDel")]
    public bool AddAndDelEcs()
    {
        _tags.Add(_churned);
        _tags.Del(_churned);
        return _untagged.Contains(_churned);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("EventRoundTrip")]
    public int EventRoundTripLoop()
    {
        int e = _loopFree[--_loopFreeCount];
        _loopTagged[e] = true;
        _loopTagged[e] = false;
        _loopFree[_loopFreeCount++] = e;
        return e;
    }

    /// <summary>An entity made for one event and deleted with it, as the game's requests are.</summary>
    [Benchmark]
    [BenchmarkCategory("EventRoundTrip")]
    public int EventRoundTripEcs()
    {
        int e = _world.NewEntity();
        _events.Add(e).Value = 1;
        _events.Del(e);
        return e;
    }

    private struct BenchPosition
    {
        public float X;
    }

    private struct BenchVelocity
    {
        public float X;
    }

    private struct BenchHealth
    {
        public float Amount;
    }

    private struct BenchTag
    {
    }

    private struct BenchEvent
    {
        public int Value;
    }
}
