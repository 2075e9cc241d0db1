namespace LaneMerge.Game.Spawning;

/// <summary>
/// Chooses the leading unit of one side on one line when a unit joins or leaves it: the one furthest
/// forward, ties going to the later one in the line's list.
/// </summary>
public sealed class SetFirstUnitOnLineSystem : IEcsInitSystem, IEcsRunSystem
{
    private GameState _state = null!;
    private EcsFilter _eventFilter = null!;
    private EcsPool<SetFirstUnitOnLineEvent> _eventPool = null!;
    private EcsPool<Grid> _gridPool = null!;
    private EcsPool<IsFirst> _isFirstPool = null!;
    private EcsPool<View> _viewPool = null!;

    public void Init(EcsSystems systems)
    {
        var world = systems.World;
        _state = systems.GetShared<GameState>();
        _eventFilter = world.Filter<SetFirstUnitOnLineEvent>().End();
        _eventPool = world.GetPool<SetFirstUnitOnLineEvent>();
        _gridPool = world.GetPool<Grid>();
        _isFirstPool = world.GetPool<IsFirst>();
        _viewPool = world.GetPool<View>();
    }

    public void Run(EcsSystems systems)
    {
        foreach (int entity in _eventFilter)
        {
            var ev = _eventPool.Get(entity);
            if (_gridPool.Has(_state.GridEntity))
            {
                ref var grid = ref _gridPool.Get(_state.GridEntity);
                switch (ev.EventSpawnType)
                {
                    case SetFirstUnitOnLineEvent.EventSpawnTypes.Friendly:
                        ElectLeader(grid.FriendlyUnitOnLine, ev.LineNumber, forwardIsUp: true);
                        break;
                    case SetFirstUnitOnLineEvent.EventSpawnTypes.Enemy:
                        ElectLeader(grid.EnemyUnitOnLine, ev.LineNumber, forwardIsUp: false);
                        break;
                    default:
                        break;
                }
            }

            _eventPool.Del(entity);
        }
    }

    // Friendly units advance towards larger z, enemy units towards smaller z.
    private void ElectLeader(Dictionary<int, List<UnitMB>>? lines, int line, bool forwardIsUp)
    {
        if (lines is null || !lines.TryGetValue(line, out var units) || units.Count == 0)
        {
            return;
        }

        int leader = -1;

        // The furthest z among the units before the one looked at.
        float seen = 0f;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            int e = unit._entity;
            float z = _viewPool.Has(e) && _viewPool.Get(e).Transform is { } t ? t.Position.Z : unit.Transform.Position.Z;
            if (i == 0 || (forwardIsUp ? z >= seen : z <= seen))
            {
                leader = e;
            }

            seen = i == 0 ? z : forwardIsUp ? MathF.Max(seen, z) : MathF.Min(seen, z);
            _isFirstPool.Del(e);
        }

        if (leader >= 0 && !_isFirstPool.Has(leader))
        {
            _isFirstPool.Add(leader);
        }
    }
}
