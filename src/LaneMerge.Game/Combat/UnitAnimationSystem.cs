/*
 * Applies the animation requests that other systems attach to units, UnitMoveSystem among them.
 * Run walks the entities that carry a request, a unit and an animator, passes the requested
 * animation to Switch, then deletes the request so that it acts once. Switch is static and touches
 * only the animator it is given, so it can also be called without a request.
 */
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Switches a living unit's animator for its pending animation request and consumes the request. The
/// animator runs when all four flags are false; the flag that turns on is set before the others turn off.
/// </summary>
public sealed class UnitAnimationSystem : IEcsRunSystem
{
    public const string IdleParameter = "Idle";
    public const string ShootParameter = "Shoot";
    public const string WinParameter = "Win";
    public const string DefeatParameter = "Defeat";

    /// <summary>
    /// A dead unit drops out of this filter, so a request still on it at death is neither applied
    /// nor removed here.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(AnimationSwitchEvent), typeof(Unit), typeof(UnitAnimator))]
    [EcsExc(typeof(Dead))]
    private EcsFilter _animationSwitchEventFilter = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<UnitAnimator> _unitAnimatorPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (var row in _animationSwitchEventFilter.Walk(_animationSwitchEventPool, _unitAnimatorPool))
        {
            int e = row.Entity;
            var switcher = row.Item1.AnimationSwitcher;
            // A missing animator skips only the switch. The request is still deleted below,
            // otherwise the entity would match again on the next run and block senders that add a
            // request only when none is pending.
            if (row.Item2.Animator is { } animator)
            {
                Switch(animator, switcher);
            }

            _animationSwitchEventPool.Del(e);
        }
    }

    /// <summary>Sets the four flags for an animation; an unknown animation leaves them as they are.</summary>
    public static void Switch(Animator animator, AnimationType switcher)
    {
        // Each case writes all four flags, so the result does not depend on the previous
        // animation. StayShoot after Win, for example, leaves Shoot true and the other three
        // false.
        switch (switcher)
        {
            case AnimationType.Idle:
                animator.SetBool(IdleParameter, true);
                animator.SetBool(WinParameter, false);
                animator.SetBool(ShootParameter, false);
                animator.SetBool(DefeatParameter, false);
                break;
            case AnimationType.StayShoot:
                animator.SetBool(ShootParameter, true);
                animator.SetBool(WinParameter, false);
                animator.SetBool(IdleParameter, false);
                animator.SetBool(DefeatParameter, false);
                break;
            case AnimationType.Win:
                animator.SetBool(WinParameter, true);
                animator.SetBool(ShootParameter, false);
                animator.SetBool(IdleParameter, false);
                animator.SetBool(DefeatParameter, false);
                break;
            // Running has no flag of its own, so this case only clears.
            case AnimationType.DefaultRun:
                animator.SetBool(WinParameter, false);
                animator.SetBool(ShootParameter, false);
                animator.SetBool(IdleParameter, false);
                animator.SetBool(DefeatParameter, false);
                break;
            case AnimationType.Defeat:
                animator.SetBool(DefeatParameter, true);
                animator.SetBool(WinParameter, false);
                animator.SetBool(ShootParameter, false);
                animator.SetBool(IdleParameter, false);
                break;
        }
    }
}
