namespace LaneMerge.Game.Combat;

/// <summary>
/// Arms the scene's turrets from the configured progress on: one turret group with a shared shot budget,
/// whose first shot comes one cooldown after the match starts. Below that progress the turrets are hidden.
/// </summary>
public sealed class InitTurrets : IEcsInitSystem
{
    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TurretComponent> _turretPool = null!;

    [EcsInject]
    private EcsPool<Cooldown> _cooldownPool = null!;

    public void Init(EcsSystems systems)
    {
        var turrets = _state.Scene.FindObjectsOfType<TurretMB>().ToArray();
        if (_state.LevelProgressIndex < _state.GameConfig.TurretsSpawnLevel)
        {
            foreach (var turret in turrets)
            {
                turret.SceneObject.SetActive(false);
            }

            return;
        }

        // A shot picks one of the turrets at random: a scene without any has nothing to fire from.
        if (turrets.Length == 0)
        {
            return;
        }

        int e = _world.NewEntity();
        ref var group = ref _turretPool.Add(e);
        group.TurretMBs = turrets;
        group.TurretCooldown = _state.GameConfig.TurretCooldown;
        group.ShootsCount = _state.GameConfig.ShootsCount;
        _cooldownPool.Add(e).CooldownTimer = group.TurretCooldown;
    }
}
