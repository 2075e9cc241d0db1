/*
 * Compares the z position of each living friendly leader with the enemy bases on its line every
 * run, and marks a base NoSpawn once the gap falls below the configured distance. Leaders are the
 * units carrying IsFirst, which SetFirstUnitOnLineSystem assigns, so a friendly unit further back
 * has no effect here.
 */
namespace LaneMerge.Game.Spawning;

/// <summary>Switches off, for good, an enemy base that a friendly leader of its line has come close to (or passed).</summary>
public sealed class CheckUnitsDistanceSystem : IEcsInitSystem, IEcsRunSystem
{
    private GameState _state = null!;
    private EcsFilter _leaderFilter = null!;
    private EcsPool<Unit> _unitPool = null!;
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;
    private EcsPool<View> _viewPool = null!;
    private EcsPool<NoSpawn> _noSpawnPool = null!;

    public void Init(EcsSystems systems)
    {
        var world = systems.World;
        _state = systems.GetShared<GameState>();
        _leaderFilter = world.Filter<Unit>().Inc<IsFirst>().Exc<Dead>().End();
        _unitPool = world.GetPool<Unit>();
        _baseOfUnitPool = world.GetPool<BaseOfUnit>();
        _viewPool = world.GetPool<View>();
        _noSpawnPool = world.GetPool<NoSpawn>();
    }

    public void Run(EcsSystems systems)
    {
        foreach (var row in _leaderFilter.Walk(_unitPool))
        {
            int entity = row.Entity;
            ref var unit = ref row.Item1;
            if (unit.UnitType != UnitTypes.FriendlyUnit || !_viewPool.Has(entity) || _viewPool.Get(entity).Transform is not { } unitView)
            {
                continue;
            }

            foreach (int e in _state.EnemyBaseEntities)
            {
                // The NoSpawn check also guards the Add below, so a base marked by an earlier
                // leader or run is not given the component twice.
                if (!_baseOfUnitPool.Has(e) || _baseOfUnitPool.Get(e).BaseOfUnitMB is not { } mb || mb.x != unit.XLineNumber || _noSpawnPool.Has(e))
                {
                    continue;
                }

                if (!_viewPool.Has(e) || _viewPool.Get(e).Transform is not { } baseView)
                {
                    continue;
                }

                // Signed: a leader that has passed the base switches it off too.
                if (_state.GameConfig.NoSpawnDistanceToBase > baseView.Position.Z - unitView.Position.Z)
                {
                    // With a distance of 10 and a base at z 50, a leader at 41 leaves a gap of 9
                    // and marks the base; at 40 the gap equals the distance and does not.
                    _noSpawnPool.Add(e);
                }
            }
        }
    }
}
