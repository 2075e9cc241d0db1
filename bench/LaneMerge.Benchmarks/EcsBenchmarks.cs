using BenchmarkDotNet.Attributes;
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Benchmarks;

/// <summary>Hot paths of the world: filter iteration, component churn and one-frame event entities.</summary>
[MemoryDiagnoser]
public class EcsBenchmarks
{
    private const int EntityCount = 10_000;

    private EcsWorld _world = null!;
    private EcsPool<BenchPosition> _positions = null!;
    private EcsPool<BenchVelocity> _velocities = null!;
    private EcsPool<BenchTag> _tags = null!;
    private EcsPool<BenchEvent> _events = null!;
    private EcsFilter _moving = null!;
    private int _churned;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EcsWorld();
        _positions = _world.GetPool<BenchPosition>();
        _velocities = _world.GetPool<BenchVelocity>();
        _tags = _world.GetPool<BenchTag>();
        _events = _world.GetPool<BenchEvent>();
        _moving = _world.Filter<BenchPosition>().Inc<BenchVelocity>().Exc<BenchTag>().End();
        _world.Filter<BenchEvent>().End(); // a consumer's filter, kept up to date on every event
        for (int i = 0; i < EntityCount; i++)
        {
            int e = _world.NewEntity();
            _positions.Add(e);
            _velocities.Add(e).X = 1;
        }

        _churned = _moving.First();
    }

    [Benchmark]
    public float IterateTwoComponents()
    {
        float sum = 0;
        foreach (int e in _moving)
        {
            ref var p = ref _positions.Get(e);
            p.X += _velocities.Get(e).X * (1f / 60f);
            sum += p.X;
        }

        return sum;
    }

    [Benchmark]
    public bool AddAndDelComponent()
    {
        _tags.Add(_churned);
        _tags.Del(_churned);
        return _moving.Contains(_churned);
    }

    [Benchmark]
    public int EventRoundTrip()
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

    private struct BenchTag
    {
    }

    private struct BenchEvent
    {
        public int Value;
    }
}
