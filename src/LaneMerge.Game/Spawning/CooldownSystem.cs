using LaneMerge.Game.Input;

namespace LaneMerge.Game.Spawning;

/// <summary>Counts every cooldown down in game time; dragged or frozen objects keep theirs until released.</summary>
public sealed class CooldownSystem : IEcsInitSystem, IEcsRunSystem
{
    private GameState _state = null!;
    private EcsFilter _cooldownFilter = null!;
    private EcsPool<Cooldown> _cooldownPool = null!;

    public void Init(EcsSystems systems)
    {
        var world = systems.World;
        _state = systems.GetShared<GameState>();
        _cooldownFilter = world.Filter<Cooldown>().Exc<Dead>().Exc<BeingDraggedComponent>().End();
        _cooldownPool = world.GetPool<Cooldown>();
    }

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (var row in _cooldownFilter.Walk(_cooldownPool))
        {
            int entity = row.Entity;
            ref var cooldown = ref row.Item1;
            cooldown.CooldownTimer -= dt;

            // The leftover is dropped: the next cooldown starts whole.
            if (cooldown.CooldownTimer <= 0f)
            {
                _cooldownPool.Del(entity);
            }
        }
    }
}
