using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Turns a decision to shoot into the one-frame shooting state. A unit's decision waits on it while it
/// is not leading or still cooling down.
/// </summary>
public sealed class TransitionToShootingSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(TransitionToShootingEvent), typeof(IsFirst))]
    [EcsExc(typeof(Dead), typeof(Cooldown), typeof(OnClosedLine), typeof(GameEnded))]
    private EcsFilter _unitFilter = null!;

    [EcsInject]
    [EcsInc(typeof(BaseOfUnit), typeof(View), typeof(TransitionToShootingEvent))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(GameEnded))]
    private EcsFilter _baseOfUnitFilter = null!;

    [EcsInject]
    private EcsPool<TransitionToShootingEvent> _transitionToShootingEventPool = null!;

    [EcsInject]
    private EcsPool<IsShooting> _isShootingPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _unitFilter)
        {
            Transition(e);
        }

        foreach (int e in _baseOfUnitFilter)
        {
            Transition(e);
        }
    }

    private void Transition(int entity)
    {
        int multiply = _transitionToShootingEventPool.Get(entity).Multiply;
        _isShootingPool.GetOrAdd(entity).Multiply = multiply;
        _transitionToShootingEventPool.Del(entity);
    }
}
