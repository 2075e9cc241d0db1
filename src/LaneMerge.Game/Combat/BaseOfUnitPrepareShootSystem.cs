using LaneMerge.Game.Input;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Rate of fire of bases: the timer keeps running below zero while the line is empty, so a base fires
/// the moment the first enemy steps onto its line. Only friendly bases above level 1 ever fire.
/// </summary>
public sealed class BaseOfUnitPrepareShootSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(BaseOfUnit), typeof(View))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(BeingDraggedComponent), typeof(GameEnded))]
    private EcsFilter _baseOfUnitFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<TransitionToShootingEvent> _transitionToShootingEventPool = null!;

    public void Run(EcsSystems systems)
    {
        if (!_gridPool.Has(_state.GridEntity))
        {
            return;
        }

        var enemyLines = _gridPool.Get(_state.GridEntity).EnemyUnitOnLine;
        float dt = _state.App.Time.DeltaTime;
        foreach (var row in _baseOfUnitFilter.Walk(_baseOfUnitPool))
        {
            int e = row.Entity;
            ref var baseOfUnit = ref row.Item1;
            var mb = baseOfUnit.BaseOfUnitMB!;
            bool enemiesOnLine = enemyLines is not null && enemyLines.TryGetValue(mb.x, out var list) && list.Count > 0;

            baseOfUnit.RateOfFireTimer -= dt;
            if (baseOfUnit.RateOfFireTimer <= 0f
                && baseOfUnit.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits
                && enemiesOnLine
                && baseOfUnit.BaseOfUnitLvl != 1)
            {
                // Bases have no shot cooldown, so the factor stays 0.
                _transitionToShootingEventPool.GetOrAdd(e).Multiply = 0;
                baseOfUnit.RateOfFireTimer = mb.BaseOfUnitParameterConfig!.RateOfFire;
            }
        }
    }
}
