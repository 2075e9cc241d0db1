namespace LaneMerge.Game.Combat;

/// <summary>
/// Flies base projectiles along their curves in game time; a projectile that reaches the end of its curve
/// without a hit lands there (the clamped curve parameter puts it exactly on the end point first).
/// </summary>
public sealed class ProjectileMoveSystem : IEcsRunSystem
{
    // Nothing is excluded: shots fired before the match is decided keep flying in lose mode.
    [EcsInject]
    [EcsInc(typeof(Projectile), typeof(View))]
    private EcsFilter _projectileFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Projectile> _projectilePool = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (var row in _projectileFilter.Walk(_projectilePool, _viewPool))
        {
            ref var projectile = ref row.Item1;
            var mb = projectile.ProjectileMB!;
            if (mb.ProjectileType is not (ProjectileTypes.FriendlyBaseOfUnitProjectile or ProjectileTypes.EnemyBaseOfUnitProjectile))
            {
                continue;
            }

            projectile.Timer += dt;

            // A zero duration lands at once instead of dividing by zero.
            float t = projectile.Duration > 0f ? projectile.Timer / projectile.Duration : 1f;
            Bezier.BezierFly(projectile.StartPoint, projectile.MiddlePoint, projectile.EndPoint, t, row.Item2.Transform!);
            if (projectile.Timer >= projectile.Duration)
            {
                mb.DestroyProjectile();
            }
        }
    }
}
