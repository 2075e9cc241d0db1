using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>The debug build's report of what a system leaves behind, read from the log as a player's log file would show it.</summary>
public sealed class EcsLeakCheckTests
{
    private readonly EcsWorld _world = new();
    private readonly Log _log = new();

    public EcsLeakCheckTests()
    {
        _world.Log = _log;

        // Scene setup outside any system: an empty entity here is not the first system's fault.
        _world.NewEntity();
        _world.GetPool<Position>().Add(_world.NewEntity());
    }

    public static TheoryData<string, string?> Cases => new()
    {
        { nameof(CreatesEmpty), "EcsSystems: CreatesEmpty left entity 2 with no components" },
        { nameof(CreatesTwoEmpty), "EcsSystems: CreatesTwoEmpty left entities 2, 3 with no components" },
        { nameof(ReusesNumberEmpty), "EcsSystems: ReusesNumberEmpty left entity 1 with no components" },
        { nameof(Leaky<Velocity>), "EcsSystems: Leaky<Velocity> left entity 2 with no components" },
        { nameof(LeavesIterationOpen), "EcsSystems: LeavesIterationOpen left filter [Position, Velocity] without [Frozen] locked" },
        { nameof(StripsLastComponent), null },
        { nameof(BreaksOutOfIteration), null },
        { nameof(SwallowsThrowInIteration), null },
        { nameof(Tidy), null },
    };

    [DebugOnlyTheory]
    [MemberData(nameof(Cases))]
    public void Run_EachSystem_ReportsWhatItLeftOnceAndTheGameGoesOn(string system, string? expected)
    {
        var after = new Tidy();
        var systems = new EcsSystems(_world).Add(Make(system)).Add(after);
        systems.Inject();

        for (int frame = 0; frame < 3; frame++)
        {
            systems.Run();
        }

        // One line however many frames repeat it, and the system after the leaky one is never blamed.
        Assert.Equal(expected is null ? [] : [expected], Errors());
        Assert.Equal(3, after.Runs);
    }

    [DebugOnlyFact]
    public void Run_StripsLastComponent_WorldDeletesTheEntitySoNothingLeaks()
    {
        var systems = new EcsSystems(_world).Add(new StripsLastComponent());

        systems.Run();

        Assert.False(_world.IsAlive(1));
        Assert.Empty(Errors());
    }

    [DebugOnlyFact]
    public void Init_SystemCreatingAnEmptyEntity_IsReportedToo()
    {
        var systems = new EcsSystems(_world).Add(new CreatesEmpty());

        systems.Init();

        Assert.Equal(["EcsSystems: CreatesEmpty left entity 2 with no components"], Errors());
    }

    private string[] Errors() => _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    private static IEcsSystem Make(string name) => name switch
    {
        nameof(CreatesEmpty) => new CreatesEmpty(),
        nameof(CreatesTwoEmpty) => new CreatesTwoEmpty(),
        nameof(ReusesNumberEmpty) => new ReusesNumberEmpty(),
        nameof(Leaky<Velocity>) => new Leaky<Velocity>(),
        nameof(LeavesIterationOpen) => new LeavesIterationOpen(),
        nameof(StripsLastComponent) => new StripsLastComponent(),
        nameof(BreaksOutOfIteration) => new BreaksOutOfIteration(),
        nameof(SwallowsThrowInIteration) => new SwallowsThrowInIteration(),
        _ => new Tidy(),
    };

    /// <summary>Raises an event entity and forgets to give it its record, once per frame.</summary>
    private sealed class CreatesEmpty : IEcsInitSystem, IEcsRunSystem
    {
        public void Init(EcsSystems systems) => systems.World.NewEntity();

        public void Run(EcsSystems systems) => systems.World.NewEntity();
    }

    private sealed class CreatesTwoEmpty : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            systems.World.NewEntity();
            systems.World.NewEntity();
        }
    }

    /// <summary>Deletes the setup entity's only record, then its number comes back empty from a new entity.</summary>
    private sealed class ReusesNumberEmpty : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            var pool = systems.World.GetPool<Position>();
            int made = systems.World.NewEntity();
            pool.Add(made);
            pool.Del(made);
            if (pool.Has(1))
            {
                pool.Del(1);
            }

            systems.World.NewEntity();
        }
    }

    private sealed class Leaky<T> : IEcsRunSystem
        where T : struct
    {
        public void Run(EcsSystems systems)
        {
            int e = systems.World.NewEntity();
            systems.World.GetPool<T>().Add(e);
            systems.World.GetPool<T>().Del(e);
            systems.World.NewEntity();
        }
    }

    /// <summary>Walks a filter by hand and stops at the first entity without disposing the walk.</summary>
    private sealed class LeavesIterationOpen : IEcsRunSystem
    {
        [EcsInject]
        [EcsInc(typeof(Position), typeof(Velocity))]
        [EcsExc(typeof(Frozen))]
        private readonly EcsFilter? _moving = null;


        public void Run(EcsSystems systems)
        {
            if (_moving!.Count == 0)
            {
                int e = systems.World.NewEntity();
                systems.World.GetPool<Position>().Add(e);
                systems.World.GetPool<Velocity>().Add(e);
            }

            var walk = _moving.GetEnumerator();
            walk.MoveNext();
        }
    }

    // A foreach disposes its walk on break and on a throw, so neither leaves the filter locked.
    private sealed class BreaksOutOfIteration : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            foreach (int e in systems.World.Filter<Position>().End())
            {
                if (e >= 0)
                {
                    break;
                }
            }
        }
    }

    private sealed class SwallowsThrowInIteration : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            try
            {
                foreach (int e in systems.World.Filter<Position>().End())
                {
                    throw new InvalidOperationException($"entity {e}");
                }
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    private sealed class StripsLastComponent : IEcsRunSystem
    {
        public void Run(EcsSystems systems) => systems.World.GetPool<Position>().Del(1);
    }

    /// <summary>What a well-behaved system does: new entities get records, iterations finish, deletions go through the world.</summary>
    private sealed class Tidy : IEcsRunSystem
    {
        public int Runs;

        public void Run(EcsSystems systems)
        {
            Runs++;
            var positions = systems.World.GetPool<Position>();
            positions.Add(systems.World.NewEntity()).X = Runs;
            foreach (int e in systems.World.Filter<Position>().End())
            {
                if (positions.Get(e).X < Runs - 1)
                {
                    systems.World.DelEntity(e);
                }
            }
        }
    }
}
