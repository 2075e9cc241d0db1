/*
 * Subtracts the frame's game time from each living unit's Immortality timer and removes the
 * component once the time is used up; units that are dead or marked GameEnded keep their remaining
 * time.
 */
namespace LaneMerge.Game.Combat;

/// <summary>Counts down the shot protection of freshly spawned immortal units, in game time.</summary>
public sealed class UnitImmortalityTimerSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(Immortality))]
    [EcsExc(typeof(Dead), typeof(GameEnded))]
    private EcsFilter _immortalityUnitFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Immortality> _immortalityPool = null!;

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (var row in _immortalityUnitFilter.Walk(_immortalityPool))
        {
            int e = row.Entity;
            ref var immortality = ref row.Item1;
            immortality.ImmortalityTimer -= dt;
            // Exactly zero counts as over, so a timer that starts at zero or below is gone after
            // its first pass.
            if (immortality.ImmortalityTimer <= 0f)
            {
                _immortalityPool.Del(e);
            }
        }
    }
}
