/*
 * Checks how UnitAnimationSystem turns a request on a unit into animator flags and then removes
 * it. Units come from EffectFixture, mostly with a bare animator whose flags are read directly,
 * and once with a pooled object's animator whose resulting state is read. The remaining cases
 * cover unknown values, dead units and units without an animator.
 */
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Tests.Effects;

public sealed class UnitAnimationSystemTests
{
    /// <summary>
    /// Running has no flag of its own: it is the case where all four are false.
    /// </summary>
    private static readonly string[] Parameters = ["Idle", "Shoot", "Win", "Defeat"];

    /// <summary>
    /// A null flagOn equals none of the names, so those rows expect all four flags off.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.Idle, AnimationType.StayShoot, "Idle")]
    [InlineData(AnimationType.StayShoot, AnimationType.Idle, "Shoot")]
    [InlineData(AnimationType.Win, AnimationType.StayShoot, "Win")]
    [InlineData(AnimationType.DefaultRun, AnimationType.StayShoot, null)]
    [InlineData(AnimationType.DefaultRun, AnimationType.Defeat, null)]
    [InlineData(AnimationType.Defeat, AnimationType.Win, "Defeat")]
    public void AnimationRequest_AfterAnother_SetsOnlyItsOwnFlagAndIsConsumed(AnimationType wanted, AnimationType before, string? flagOn)
    {
        using var f = new EffectFixture();
        var (unit, animator) = f.AddUnit();
        // The earlier request raises another flag first, which proves that the second one clears
        // it. For Idle after StayShoot, Shoot goes from true to false while Idle becomes true.
        f.RequestAnimation(unit, before);
        f.Step();
        f.RequestAnimation(unit, wanted);

        f.Step();

        foreach (var p in Parameters)
        {
            // Separates a flag written as false from one that the system never touched.
            Assert.True(animator.HasParameter(p), $"{p} never set");
            Assert.Equal(p == flagOn, animator.GetBool(p));
        }

        Assert.False(f.World.GetPool<AnimationSwitchEvent>().Has(unit));
    }

    [Theory]
    [InlineData(AnimationType.Idle, "Idle")]
    [InlineData(AnimationType.StayShoot, "Shoot")]
    [InlineData(AnimationType.Win, "Win")]
    [InlineData(AnimationType.DefaultRun, "Run")]
    [InlineData(AnimationType.Defeat, "Defeat")]
    public void AnimationRequest_OnAPooledUnit_PutsItsAnimatorInTheState(AnimationType wanted, string state)
    {
        using var f = new EffectFixture();
        var obj = f.State.ActivePools.FriendlyUnitsPool[0].GetFromPool()!;
        var (unit, animator) = f.AddUnit(obj.GetPart<Animator>()!);
        // Starting from Win makes the other rows leave a different state, so a default state
        // cannot pass as the result.
        f.RequestAnimation(unit, AnimationType.Win);
        f.Step();
        f.RequestAnimation(unit, wanted);

        // The first frame consumes the request; the second leaves the animator time to follow the
        // new flags.
        f.Step(2);

        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void AnimationRequest_UnknownValue_ChangesNothingAndIsConsumed()
    {
        using var f = new EffectFixture();
        var (unit, animator) = f.AddUnit();
        f.RequestAnimation(unit, AnimationType.StayShoot);
        f.Step();
        f.RequestAnimation(unit, (AnimationType)7);

        f.Step();

        // The flag from the earlier request must survive, so an unknown value may not reset the
        // flags before it is recognised.
        Assert.True(animator.GetBool("Shoot"));
        Assert.False(f.World.GetPool<AnimationSwitchEvent>().Has(unit));
    }

    [Fact]
    public void AnimationRequest_OnADeadUnit_IsNeitherPlayedNorDeleted()
    {
        using var f = new EffectFixture();
        var (unit, animator) = f.AddUnit();
        f.World.GetPool<Dead>().Add(unit);
        f.RequestAnimation(unit, AnimationType.StayShoot);

        f.Step(3);

        // The parameter was never even created, which shows that the animator was left alone
        // through all three frames.
        Assert.False(animator.HasParameter("Shoot"));
        Assert.True(f.World.GetPool<AnimationSwitchEvent>().Has(unit));
    }

    [Fact]
    public void AnimationRequest_UnitWithoutAnimator_IsConsumed()
    {
        using var f = new EffectFixture();
        int unit = f.World.NewEntity();
        f.World.GetPool<Unit>().Add(unit);
        // The component is present but no Animator is assigned, so the system meets the unit and
        // must still remove the request, or it would wait there every frame.
        f.World.GetPool<UnitAnimator>().Add(unit);
        f.RequestAnimation(unit, AnimationType.Win);

        f.Step();

        Assert.False(f.World.GetPool<AnimationSwitchEvent>().Has(unit));
    }
}
