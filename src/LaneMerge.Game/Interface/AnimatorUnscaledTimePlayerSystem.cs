namespace LaneMerge.Game.Interface;

/// <summary>
/// Keeps a shown preview animator running in real time while game time stands still, and hands it back to
/// normal time once it is hidden.
/// </summary>
public sealed class AnimatorUnscaledTimePlayerSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(AnimatorUnscaledTimePlayerComponent))]
    private EcsFilter _filter = null!;

    [EcsInject]
    private EcsPool<AnimatorUnscaledTimePlayerComponent> _pool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _filter)
        {
            var animator = _pool.Get(e).Animator;
            if (animator is { IsActiveAndEnabled: true })
            {
                animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                continue;
            }

            if (animator is not null)
            {
                animator.UpdateMode = AnimatorUpdateMode.Normal;
            }

            _pool.Del(e);
        }
    }
}
