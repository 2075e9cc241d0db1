/*
 * Checks how a group of systems is run by phase, has its marked fields filled, and clears one
 * component type at a chosen step. A test builds an EcsSystems over a world, with an optional
 * shared state object, and then calls Inject, Init, Run or Destroy as the case needs. Inject must
 * come before any phase that reads an injected field, because those fields start as null. The
 * small nested systems record what they saw, in a shared list or in their own properties, and the
 * tests compare that with the expected order, instances or counts.
 */
using LaneMerge.Engine.Ecs;

namespace LaneMerge.Engine.Tests.Ecs;

public sealed class EcsSystemsTests
{
    private readonly EcsWorld _world = new();
    private readonly List<string> _log = new();

    [Fact]
    public void Phases_MixedSystems_CallOnlyOfferedOperationsInListOrder()
    {
        // The log list is passed as the group's shared state, which is how the systems below reach
        // it through GetShared and append their names in call order.
        var systems = new EcsSystems(_world, _log)
            .Add(new InitRunDestroy("a"))
            .Add(new RunOnly("b"))
            .Add(new InitOnly("c"))
            .DelHere<PingEvent>()
            .Add(new InitRunDestroy("d"));

        systems.Inject();
        systems.Init();
        Assert.Equal(new[] { "a.init", "c.init", "d.init" }, _log);

        _log.Clear();
        systems.Run();
        systems.Run();
        Assert.Equal(new[] { "a.run", "b.run", "d.run", "a.run", "b.run", "d.run" }, _log);

        _log.Clear();
        // A system may be added after Init and earlier runs. It joins the end of the run order,
        // and its Init is not called for it.
        systems.Add(new RunOnly("e"));
        systems.Run();
        Assert.Equal(new[] { "a.run", "b.run", "d.run", "e.run" }, _log);

        _log.Clear();
        systems.Destroy();
        Assert.Equal(new[] { "a.destroy", "d.destroy" }, _log);
    }

    [Fact]
    public void Inject_DeclaredFields_AreFilledBeforeInit()
    {
        var state = new DerivedState();
        var system = new Injected();
        var systems = new EcsSystems(_world, state).Add(system);

        systems.Inject();
        systems.Init();

        Assert.True(system.SawEverythingAtInit);
        Assert.Same(_world, system.World);
        Assert.Same(_world.GetPool<Position>(), system.Positions);
        // Asking again for the same include and exclude sets returns the existing filter, so the
        // comparison can be by reference.
        Assert.Same(_world.Filter<Position>().Inc<Velocity>().Exc<Frozen>().End(), system.Moving);
        Assert.Same(_world.Filter<Frozen>().End(), system.Stuck);
        Assert.Same(state, system.State);
        Assert.Same(state, system.BaseState);
        Assert.Same(_world, system.InheritedWorld);
        Assert.Null(system.NotMarked);
        Assert.Same(state, systems.GetShared<DerivedState>());
    }

    [Fact]
    public void Inject_FiltersOfTwoSystems_ShareOneLiveFilter()
    {
        var first = new Injected();
        var second = new Injected();
        var systems = new EcsSystems(_world, new DerivedState()).Add(first).Add(second);
        int e = _world.NewEntity();
        _world.GetPool<Position>().Add(e);
        _world.GetPool<Velocity>().Add(e);

        systems.Inject();

        Assert.Same(first.Moving, second.Moving);
        Assert.Equal(e, first.Moving!.First());
        // The entity matched until now. Gaining the excluded component removes it at once from the
        // filter both systems hold, so the count falls from 1 to 0.
        _world.GetPool<Frozen>().Add(e);
        Assert.Equal(0, second.Moving!.Count);
    }

    [Theory]
    [InlineData(typeof(NoIncludeList), "NoIncludeList._bare", "include list")]
    [InlineData(typeof(ExcludeOnly), "ExcludeOnly._onlyExcluded", "include list")]
    [InlineData(typeof(ClassInFilter), "ClassInFilter._wrong", "not a component record")]
    [InlineData(typeof(WrongShared), "WrongShared._other", "Cannot inject")]
    public void Inject_UnresolvableField_FailsNamingTheField(Type systemType, string field, string reason)
    {
        // Activator needs a parameterless constructor, so a type added to the cases above must
        // keep one.
        var systems = new EcsSystems(_world, new DerivedState()).Add((IEcsSystem)Activator.CreateInstance(systemType)!);

        var error = Assert.Throws<InvalidOperationException>(() => systems.Inject());

        Assert.Contains(field, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Inject_SharedStateWithoutGroupState_Fails()
    {
        // Injected has fields typed as the shared state, and this group was built without one, so
        // there is nothing to fill them with.
        var systems = new EcsSystems(_world).Add(new Injected());

        Assert.Throws<InvalidOperationException>(() => systems.Inject());
        Assert.Throws<InvalidOperationException>(() => systems.GetShared<DerivedState>());
    }

    [Fact]
    public void Inject_RecordFirstNamedByAFilterThenByAPoolField_OneLivePoolServesBoth()
    {
        // Nothing asked for the ping pool by its type before: the counter's filter names it first, the
        // raiser's field makes it, and the generic look-up afterwards finds that same pool.
        var counter = new PingCounter();
        var raiser = new PingRaiser(_world.NewEntity());
        _world.GetPool<Position>().Add(raiser.Unit);
        // The same counter sits on both sides of the raiser. In a single run it adds 0 before the
        // pings exist and 4 after, so Seen ends at 4.
        var systems = new EcsSystems(_world).Add(counter).Add(raiser).Add(counter);

        systems.Inject();
        systems.Run();

        Assert.Equal(4, counter.Seen);
        Assert.Same(raiser.Pings, _world.GetPool<PingEvent>());
        Assert.Equal(4, _world.GetPool<PingEvent>().Count);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void DelHere_AppendedStep_DeletesEveryComponentOfItsTypeAtItsPosition(bool beforeCounter, int counted)
    {
        var pings = _world.GetPool<PingEvent>();
        int unit = _world.NewEntity();
        // The position keeps the unit alive once its ping is deleted, while the three event
        // entities hold only a ping and vanish with it.
        _world.GetPool<Position>().Add(unit).X = 3;
        var counter = new PingCounter();
        var systems = new EcsSystems(_world).Add(new PingRaiser(unit));
        if (beforeCounter)
        {
            systems.DelHere<PingEvent>().Add(counter);
        }
        else
        {
            systems.Add(counter).DelHere<PingEvent>();
        }

        systems.Inject();
        systems.Init();
        systems.Run();

        Assert.Equal(counted, counter.Seen);
        Assert.Equal(0, pings.Count);
        Assert.Equal(1, _world.EntityCount); // fresh event entities vanished
        Assert.Equal(3, _world.GetPool<Position>().Get(unit).X);

        // The raiser adds a ping to the same unit again, and Add throws if one is already held, so
        // this run also proves that the earlier ping was removed.
        systems.Run(); // the step keeps working on later runs
        Assert.Equal(0, pings.Count);
        Assert.Equal(1, _world.EntityCount);
    }

    [Fact]
    public void DelHere_OtherTypes_AreLeftAlone()
    {
        int e = _world.NewEntity();
        _world.GetPool<PingEvent>().Add(e);
        _world.GetPool<Frozen>().Add(e);
        // The delete step gets no Inject or Init call here, so it has to work from Run alone.
        var systems = new EcsSystems(_world).DelHere<Frozen>();

        systems.Run();

        Assert.True(_world.IsAlive(e));
        Assert.True(_world.GetPool<PingEvent>().Has(e));
        Assert.False(_world.GetPool<Frozen>().Has(e));
    }

    private class BaseState
    {
    }

    /// <summary>
    /// Shared state is matched by assignability: one instance of this type fills fields declared as
    /// either the derived or the base class.
    /// </summary>
    private sealed class DerivedState : BaseState
    {
    }

    private sealed class InitRunDestroy : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
    {
        private readonly string _name;

        public InitRunDestroy(string name) => _name = name;

        public void Init(EcsSystems systems) => systems.GetShared<List<string>>().Add(_name + ".init");

        public void Run(EcsSystems systems) => systems.GetShared<List<string>>().Add(_name + ".run");

        public void Destroy(EcsSystems systems) => systems.GetShared<List<string>>().Add(_name + ".destroy");
    }

    private sealed class RunOnly : IEcsRunSystem
    {
        private readonly string _name;

        public RunOnly(string name) => _name = name;

        public void Run(EcsSystems systems) => systems.GetShared<List<string>>().Add(_name + ".run");
    }

    private sealed class InitOnly : IEcsInitSystem
    {
        private readonly string _name;

        public InitOnly(string name) => _name = name;

        public void Init(EcsSystems systems) => systems.GetShared<List<string>>().Add(_name + ".init");
    }

    private abstract class InjectedBase
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base class, so this
        /// one is filled only if the injector also visits base types.
        /// </summary>
        [EcsInject]
        private readonly EcsWorld? _inheritedWorld = null;

        public EcsWorld? InheritedWorld => _inheritedWorld;
    }

    private sealed class Injected : InjectedBase, IEcsInitSystem
    {
        [EcsInject]
        private readonly EcsWorld? _world = null;

        [EcsInject]
        private readonly EcsPool<Position>? _positions = null;

        [EcsInject]
        [EcsInc(typeof(Position), typeof(Velocity))]
        [EcsExc(typeof(Frozen))]
        private readonly EcsFilter? _moving = null;

        [EcsInject]
        [EcsInc(typeof(Frozen))]
        private readonly EcsFilter? _stuck = null;

        [EcsInject]
        private readonly DerivedState? _state = null;

        [EcsInject]
        private readonly BaseState? _baseState = null;

        /// <summary>
        /// This has an injectable type but no EcsInject attribute, so it must stay null. It shows
        /// that the mark, and not the type, selects a field.
        /// </summary>
        private readonly EcsWorld? _notMarked = null;

        public bool SawEverythingAtInit { get; private set; }

        public EcsWorld? World => _world;

        public EcsPool<Position>? Positions => _positions;

        public EcsFilter? Moving => _moving;

        public EcsFilter? Stuck => _stuck;

        public DerivedState? State => _state;

        public BaseState? BaseState => _baseState;

        public EcsWorld? NotMarked => _notMarked;

        /// <summary>
        /// The result is recorded inside Init because a check made afterwards could not tell
        /// whether the fields were filled before or after this call.
        /// </summary>
        public void Init(EcsSystems systems) =>
            SawEverythingAtInit = _world is not null && _positions is not null && _moving is not null
                && _stuck is not null && _state is not null && _baseState is not null && InheritedWorld is not null;
    }

    private sealed class NoIncludeList : IEcsRunSystem
    {
        /// <summary>
        /// A filter field needs EcsInc to say what it matches; the EcsInject mark alone makes
        /// Inject throw.
        /// </summary>
        [EcsInject]
        private readonly EcsFilter? _bare = null;

        public void Run(EcsSystems systems) => _ = _bare;
    }

    private sealed class ExcludeOnly : IEcsRunSystem
    {
        /// <summary>
        /// An exclude list does not stand in for an include list, so this fails for the same reason
        /// as a filter with neither.
        /// </summary>
        [EcsInject]
        [EcsExc(typeof(Frozen))]
        private readonly EcsFilter? _onlyExcluded = null;

        public void Run(EcsSystems systems) => _ = _onlyExcluded;
    }

    private sealed class ClassInFilter : IEcsRunSystem
    {
        /// <summary>
        /// Position is valid and string is a class, so the failure shows that entries after the
        /// first are checked as well.
        /// </summary>
        [EcsInject]
        [EcsInc(typeof(Position), typeof(string))]
        private readonly EcsFilter? _wrong = null;

        public void Run(EcsSystems systems) => _ = _wrong;
    }

    private sealed class WrongShared : IEcsRunSystem
    {
        /// <summary>
        /// The test's shared state is a DerivedState, which cannot be assigned to a list, so no
        /// value fits this field.
        /// </summary>
        [EcsInject]
        private readonly List<string>? _other = null;

        public void Run(EcsSystems systems) => _ = _other;
    }

    private sealed class PingRaiser : IEcsRunSystem
    {
        private readonly int _unit;

        [EcsInject]
        private readonly EcsPool<PingEvent>? _pings = null;

        public PingRaiser(int unit) => _unit = unit;

        public int Unit => _unit;

        public EcsPool<PingEvent>? Pings => _pings;

        /// <summary>
        /// Raises 4 pings per run: three on new entities that hold nothing else, and one on the
        /// unit. The unit must be alive and without a ping, or the last Add throws, so pings have
        /// to be cleared between runs.
        /// </summary>
        public void Run(EcsSystems systems)
        {
            for (int i = 0; i < 3; i++)
            {
                _pings!.Add(systems.World.NewEntity()).Value = i;
            }

            _pings!.Add(_unit).Value = 9;
        }
    }

    private sealed class PingCounter : IEcsRunSystem
    {
        [EcsInject]
        [EcsInc(typeof(PingEvent))]
        private readonly EcsFilter? _pings = null;

        /// <summary>
        /// Adds up over runs and over repeated places in the list, so it is a running total and not
        /// the latest count.
        /// </summary>
        public int Seen { get; private set; }

        public void Run(EcsSystems systems) => Seen += _pings!.Count;
    }
}
