namespace LaneMerge.Game.Combat;

/// <summary>
/// Keeps a unit that ran into a barricade standing there and shooting at a tenth of its normal rate.
/// Dead units are left out: their requests would never be taken and would keep the entity alive.
/// </summary>
public sealed class AtBarricadeSystem : IEcsRunSystem
{
    // Cooldown factor of a unit held at a barricade.
    private const int SlowShooting = 10;

    [EcsInject]
    [EcsInc(typeof(AtBarricadeComponent))]
    [EcsExc(typeof(Dead))]
    private EcsFilter _atBarricadeFilter = null!;

    [EcsInject]
    private EcsPool<AtBarricadeComponent> _atBarricadePool = null!;

    [EcsInject]
    private EcsPool<IsMoving> _isMovingPool = null!;

    [EcsInject]
    private EcsPool<TransitionToShootingEvent> _transitionToShootingEventPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (var row in _atBarricadeFilter.Walk(_atBarricadePool))
        {
            int e = row.Entity;
            ref var a = ref row.Item1;
            if (!a.Init)
            {
                a.Init = true;
                _isMovingPool.Del(e);
                if (!_animationSwitchEventPool.Has(e))
                {
                    _animationSwitchEventPool.Add(e).AnimationSwitcher = AnimationSwitchEvent.AnimationType.StayShoot;
                }
            }

            if (!_transitionToShootingEventPool.Has(e))
            {
                _transitionToShootingEventPool.Add(e).Multiply = SlowShooting;
            }
        }
    }
}
