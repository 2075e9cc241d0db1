/*
 * Checks how units and bases fire and what a base's projectile does in flight. Unit shots are
 * started by adding TransitionToShootingEvent by hand, base shots by letting RateOfFireTimer run
 * out while an enemy stands on the line. Tests then step the fixture at 60 frames a second and
 * read damage events, blinks, effects and pools. Where hits or blinks must still be there after
 * the step that made them, the fixture drops the systems that would use them up.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Combat;

public sealed class ShootingSystemTests
{
    /// <summary>
    /// Immortality takes away the damage and the blink but not the cost of the shot: the shooter
    /// still gets its effect and its cooldown.
    /// </summary>
    [Fact]
    public void UnitShot_ImmortalLeader_NoDamageNoBlinkButCooldownAndEffect()
    {
        using var f = new CombatFixture();
        var still = CombatFixture.UnitStats(speed: 0f, cooldown: 0.5f);
        var (shooter, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 1, 3f, still, first: true);
        var (target, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 1, 0f, still, first: true);
        f.World.GetPool<Immortality>().Add(target).ImmortalityTimer = 100f;
        // The cooldown is the unit's own value times Multiply, here 0.5 * 10 = 5.
        f.World.GetPool<TransitionToShootingEvent>().Add(shooter).Multiply = 10;

        f.Step();

        // The check names the target because the two leaders face each other, and the target may
        // fire back.
        Assert.DoesNotContain(f.All<DamageEvent>(), d => d.EntityTarget == target);
        Assert.False(f.Has<Flicker>(target));
        Assert.Equal(5f, f.Get<Cooldown>(shooter).CooldownTimer);
        Assert.Contains(f.All<CreateEffectEvent>(), c => c.EffectType == EffectType.UnitShootEffectPool);
        // IsShooting does not outlast the step in which the shot is fired.
        Assert.False(f.Has<IsShooting>(shooter));
    }

    [Fact]
    public void UnitShot_TargetAlreadyBlinking_RestartsTheBlink()
    {
        // The flickering system would set IsNotStart again in the same step and hide the restart,
        // so it is taken out.
        using var f = new CombatFixture(play: p => p.RemoveAll(s => s.Name == "UnitFlickeringSystem"));
        var still = CombatFixture.UnitStats(speed: 0f);
        var (shooter, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 1, 0f, still, first: true);
        var (target, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 1, 3f, CombatFixture.UnitStats(speed: 0f, damage: 0f), first: true);
        // IsNotStart = true marks a blink that is already running; the shot has to set it back to
        // false.
        f.World.GetPool<Flicker>().Add(target).IsNotStart = true;
        f.World.GetPool<TransitionToShootingEvent>().Add(shooter).Multiply = 1;

        f.Step();

        Assert.False(f.Get<Flicker>(target).IsNotStart);
        Assert.Equal(1, f.Count<Flicker>());
    }

    /// <summary>
    /// The rate of 0.01 s is shorter than one frame of about 0.017 s, so a single step is enough to
    /// fire. Level 1 fires nothing. Level 2 takes from pool index 0 and level 7 from index 5, with
    /// projectile levels 1 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(7, 1)]
    public void BaseShot_Level_OnlyAboveOneFiresFromPoolLevelMinusTwo(int level, int projectiles)
    {
        using var f = new CombatFixture();
        f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12f, CombatFixture.UnitStats(speed: 0f), first: true);
        f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(level: level, rateOfFire: 0.01f));

        f.Step();

        var all = f.All<Projectile>();
        Assert.Equal(projectiles, all.Count);
        if (projectiles > 0)
        {
            Assert.Equal(level - 1, all[0].ProjectileMB!.ProjectileParameterConfig!.ProjectileLvl);
            // One projectile is out, which leaves 11 in that pool.
            Assert.Equal(11, f.State.ActivePools.FriendlyBaseOfUnitProjectilesPool[level - 2].Count);
        }
    }

    [Fact]
    public void BaseTimer_EmptyLine_RunsBelowZeroAndFiresWhenEnemyArrives()
    {
        using var f = new CombatFixture();
        var (b, _) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(level: 3, rateOfFire: 0.5f));

        f.Step(60);

        // The timer starts at 0.5 and loses one second over 60 frames, giving -0.5. It is not
        // refilled while the line is empty, so the base is ready the moment an enemy appears.
        Assert.Equal(-0.5f, f.Get<BaseOfUnit>(b).RateOfFireTimer, 3);
        Assert.Equal(0, f.Count<Projectile>());

        f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12f, CombatFixture.UnitStats(speed: 0f), first: true);
        f.Step();

        Assert.Equal(1, f.Count<Projectile>());
        // Firing sets the timer to the full rate. Adding the rate to the overdue time would leave
        // it near zero.
        Assert.Equal(0.5f, f.Get<BaseOfUnit>(b).RateOfFireTimer, 3);
    }

    [Fact]
    public void Projectile_NothingInTheWay_LandsOnEndPointAfterDurationAndGoesBackToItsPool()
    {
        using var f = new CombatFixture();
        var (_, target) = f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12f, CombatFixture.UnitStats(speed: 0f), first: true);
        // The long rate of fire holds back a second shot, and the zeroed timer releases the first
        // on the next step. A second projectile would keep the wait loop below from ending.
        var (b, _) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(level: 2, rateOfFire: 100f));
        f.Get<BaseOfUnit>(b).RateOfFireTimer = 0f;
        f.Step();
        var projectile = f.All<Projectile>().Single();
        var mb = projectile.ProjectileMB!;
        var pool = f.State.ActivePools.FriendlyBaseOfUnitProjectilesPool[0];
        // Counted with the projectile already out, so its return adds exactly one.
        int queued = pool.Count;

        // The target walks off, so the shot lands where it stood.
        target.Transform.Position = new Vector3(2f, 0f, 40f);
        int frames = 0;
        // The cap of 120 frames makes a shot that never lands fail the test instead of hanging it.
        while (f.Count<Projectile>() > 0 && frames < 120)
        {
            f.Step();
            frames++;
        }

        // The flight lasts one second, 60 frames, with one frame allowed for the landing itself.
        Assert.InRange(frames, 60, 61);
        Assert.False(mb.SceneObject.ActiveSelf);
        Assert.Equal(projectile.EndPoint, mb.Transform.Position);
        Assert.Equal(queued + 1, pool.Count);
        Assert.Contains(f.All<CreateEffectEvent>(), c => c.EffectType == EffectType.BaseOfUnitProjectileHitEffectOnGroundPool && c.SpawnPoint == projectile.EndPoint);
        Assert.Equal(0, f.Count<DamageEvent>());
    }

    [Fact]
    public void Projectile_TwoEnemiesAtTarget_DamagesOnlyOneWithTheDamageCopiedAtFiring()
    {
        // With the beforePlay list empty nothing consumes damage events. They pile up over all 70
        // frames, so the count below covers the whole flight.
        using var f = new CombatFixture(beforePlay: b => b.Clear(), play: p => p.RemoveAll(s => s.Name == "UnitFlickeringSystem"));
        var still = CombatFixture.UnitStats(speed: 0f);
        var (a, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12f, still, first: true);
        var (b2, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12.1f, still);
        var stats = CombatFixture.BaseStats(level: 4, shootDamage: 7f, rateOfFire: 100f);
        var (b, _) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, stats);
        f.Get<BaseOfUnit>(b).RateOfFireTimer = 0f;
        f.Step();
        var mb = f.All<Projectile>().Single().ProjectileMB!;

        // A later merge or loss of the base does not change a shot in flight.
        stats.ShootDamage = 99f;
        f.Step(70);

        var hits = f.All<DamageEvent>();
        Assert.Single(hits);
        Assert.Equal(7f, hits[0].Damage);
        // Either enemy may be the one hit, since both stand within 0.1 of each other; only the
        // number of hits is fixed.
        Assert.Contains(hits[0].EntityTarget, new[] { a, b2 });
        Assert.False(mb.SceneObject.ActiveSelf);
        Assert.True(f.Has<Flicker>(hits[0].EntityTarget));
        Assert.Equal(0, f.Count<Projectile>());
    }

    /// <summary>
    /// A friendly unit in the path gets a blink and a hit effect but no damage event, and the
    /// projectile is not used up by it.
    /// </summary>
    [Fact]
    public void Projectile_FriendlyUnitOnTheWay_BlinksItAndFliesOn()
    {
        using var f = new CombatFixture(beforePlay: b => b.Clear(), play: p => p.RemoveAll(s => s.Name == "UnitFlickeringSystem"));
        var (_, target) = f.SpawnUnit(UnitTypes.EnemyUnit, 2, 12f, CombatFixture.UnitStats(speed: 0f), first: true);
        var (b, _) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(level: 2, rateOfFire: 100f));
        f.Get<BaseOfUnit>(b).RateOfFireTimer = 0f;
        f.Step();
        var projectile = f.All<Projectile>().Single();
        // With the enemy gone from the end point, the friend is the only unit the shot can meet
        // there.
        target.Transform.Position = new Vector3(2f, 0f, 40f);

        // A friend standing right on the curve's end.
        var (friend, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 2, projectile.EndPoint.Z, CombatFixture.UnitStats(speed: 0f));
        f.Step(70);

        Assert.True(f.Has<Flicker>(friend));
        Assert.Equal(0, f.Count<DamageEvent>());
        // The effect on the target comes from the friend, the one on the ground from the landing.
        // Having both shows that the shot went on after the touch.
        Assert.Contains(f.All<CreateEffectEvent>(), c => c.EffectType == EffectType.BaseOfUnitProjectileHitEffectOnTargetPool);
        Assert.Contains(f.All<CreateEffectEvent>(), c => c.EffectType == EffectType.BaseOfUnitProjectileHitEffectOnGroundPool);
    }
}
