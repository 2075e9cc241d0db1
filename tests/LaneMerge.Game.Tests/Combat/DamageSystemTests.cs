/*
 * Checks what damage and heal events do to units and bases: health, death, payout, return to the
 * pool and thawing. Each test spawns into a CombatFixture whose play list is emptied, queues hits
 * with Damage, runs Step and reads the components, pools and events left behind. Hits queued
 * before one Step are worked off in that step in the order they were queued, so where a test calls
 * Step decides whether hits share a frame. A dead unit reaches its pool only after its fall-back,
 * a dead base in the same step.
 */
using System.Numerics;
using EventSpawnTypes = LaneMerge.Game.Spawning.SetFirstUnitOnLineEvent.EventSpawnTypes;

namespace LaneMerge.Game.Tests.Combat;

public sealed class DamageSystemTests
{
    // Damage only: nothing else moves, shoots or blinks.
    private static CombatFixture DamageOnly() => new(play: p => p.Clear());

    /// <summary>
    /// Health runs 10, 6, 2, -2: the third hit kills, and the fourth finds no Health component left
    /// to lower, though its event is still used up.
    /// </summary>
    [Fact]
    public void Damage_ThreeHitsInOneFrame_KillsOnThirdAndDropsLaterEvents()
    {
        using var f = DamageOnly();
        var (enemy, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 3, 6f, CombatFixture.UnitStats(health: 10f), first: true);
        // Counted after the spawn, so the unit's own return is the change the later checks look
        // for.
        var pool = f.State.ActivePools.EnemyUnitsPool[0];
        int queued = pool.Count;
        f.Damage(enemy, 4f);
        f.Damage(enemy, 4f);
        f.Damage(enemy, 4f);
        f.Damage(enemy, 4f);

        f.Step();

        // Dead joins Unit on the entity while View, Health and IsFirst go. The entity has to
        // outlive the killing frame because its fall-back is still to come.
        Assert.True(f.Has<Dead>(enemy));
        Assert.True(f.Has<Unit>(enemy));
        Assert.False(f.Has<View>(enemy));
        Assert.False(f.Has<Health>(enemy));
        Assert.False(f.Has<IsFirst>(enemy));
        Assert.Empty(f.Grid.EnemyUnitOnLine![3]);
        Assert.Equal(queued, pool.Count); // still falling back: not yet handed back
        Assert.Equal(0, f.Count<DamageEvent>());

        // The last enemy of the line is gone, yet a new leader is still asked for.
        var request = Assert.Single(f.All<SetFirstUnitOnLineEvent>());
        Assert.Equal(EventSpawnTypes.Enemy, request.EventSpawnType);
        Assert.Equal(3, request.LineNumber);
        var effect = Assert.Single(f.All<CreateEffectEvent>());
        Assert.Equal(EffectType.EnemyUnitDeadEffectPool, effect.EffectType);
        Assert.Equal(new Vector3(3f, 0.1f, 6f), effect.SpawnPoint);

        // This hit aims at an entity that is Dead and has no Health. The single leader request is
        // the one from the first death, which stays in the world because the emptied play list has
        // nothing to consume it.
        f.Damage(enemy, 4f);
        f.Step();

        Assert.Equal(queued, pool.Count);
        Assert.Single(f.All<SetFirstUnitOnLineEvent>());

        // A later hit on the dead unit changes nothing; the fall-back hands it back once.
        f.Step(40);
        Assert.Equal(queued + 1, pool.Count);
    }

    /// <summary>
    /// Two hits in one frame add up: 10 - 4 - 4 = 2. With health left there is no death, so no new
    /// leader is asked for.
    /// </summary>
    [Fact]
    public void Damage_HitsBelowHealth_LowersHealthOnly()
    {
        using var f = DamageOnly();
        var (friend, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 1f, CombatFixture.UnitStats(health: 10f));
        f.Damage(friend, 4f);
        f.Damage(friend, 4f);

        f.Step();

        Assert.Equal(2f, f.Get<Health>(friend).CurrentAmount);
        Assert.False(f.Has<Dead>(friend));
        Assert.Equal(0, f.Count<SetFirstUnitOnLineEvent>());
    }

    /// <summary>
    /// The payout comes from the currency the unit carries. The friendly row carries 0 and leaves
    /// the balance alone, yet still raises one HUD refresh, so the refresh follows the death and
    /// not the amount.
    /// </summary>
    [Theory]
    [InlineData(UnitTypes.EnemyUnit, 7, 7)]
    [InlineData(UnitTypes.FriendlyUnit, 0, 0)]
    public void UnitDeath_CarriedCurrency_PaidToPlayerWithHudRefresh(UnitTypes side, int currency, int gain)
    {
        using var f = DamageOnly();
        var (unit, _) = f.SpawnUnit(side, 1, 5f, currency: currency);
        int before = f.State.PlayerResourceValue;
        f.Damage(unit, 100f);

        f.Step();

        Assert.Equal(before + gain, f.State.PlayerResourceValue);
        Assert.Equal(1, f.Count<UpdateUIEvent>());
    }

    [Theory]
    [InlineData(UnitTypes.FriendlyUnit, 1)]
    [InlineData(UnitTypes.FriendlyUnit, 5)]
    [InlineData(UnitTypes.EnemyUnit, 3)]
    [InlineData(UnitTypes.EnemyUnit, 9)]
    public void UnitDeath_SideAndLevel_ObjectBackInItsOwnPool(UnitTypes side, int level)
    {
        using var f = DamageOnly();
        var (unit, mb) = f.SpawnUnit(side, 2, 5f, CombatFixture.UnitStats(level: level));
        var pools = side == UnitTypes.EnemyUnit ? f.State.ActivePools.EnemyUnitsPool : f.State.ActivePools.FriendlyUnitsPool;
        // Every level's pool is counted, not just the expected one, so a unit returned to the
        // wrong level shows up as well.
        var counts = pools.Select(p => p.Count).ToArray();
        f.Damage(unit, 100f);

        f.Step();

        Assert.Equal(side == UnitTypes.EnemyUnit ? EventSpawnTypes.Enemy : EventSpawnTypes.Friendly, f.All<SetFirstUnitOnLineEvent>().Single().EventSpawnType);
        Assert.Equal(side == UnitTypes.EnemyUnit ? EffectType.EnemyUnitDeadEffectPool : EffectType.FriendlyUnitDeadEffectPool, f.All<CreateEffectEvent>().Single().EffectType);
        Assert.DoesNotContain(mb, side == UnitTypes.EnemyUnit ? f.Grid.EnemyUnitOnLine![2] : f.Grid.FriendlyUnitOnLine![2]);

        // Handed back once its fall-back is over, into the pool of its own side and level.
        f.Step(40);
        for (int i = 0; i < pools.Count; i++)
        {
            // Pools are indexed by level - 1: a level 5 unit adds one to index 4, and the others
            // must keep their counts.
            Assert.Equal(counts[i] + (i == level - 1 ? 1 : 0), pools[i].Count);
        }
    }

    /// <summary>
    /// Unlike a unit, a base has no fall-back: one step switches its object off and puts it back in
    /// the pool at level - 1.
    /// </summary>
    [Theory]
    [InlineData(BaseOfUnitTypes.FriendlyBaseOfUnits, 4)]
    [InlineData(BaseOfUnitTypes.EnemyBaseOfUnits, 2)]
    public void BaseDeath_SideAndLevel_DeactivatedPooledAndCounted(BaseOfUnitTypes side, int level)
    {
        using var f = DamageOnly();
        var (b, mb) = f.SpawnBase(side, 1, 14f, CombatFixture.BaseStats(level: level, health: 50f));
        bool enemy = side == BaseOfUnitTypes.EnemyBaseOfUnits;
        var pool = (enemy ? f.State.ActivePools.EnemyBaseOfUnitsPool : f.State.ActivePools.FriendlyBaseOfUnitsPool)[level - 1];
        int queued = pool.Count;
        int bases = f.State.BasesCount;
        f.Damage(b, 60f);

        f.Step();

        Assert.False(mb.SceneObject.ActiveSelf);
        Assert.Equal(queued + 1, pool.Count);
        Assert.True(f.Has<Dead>(b));
        Assert.False(f.Has<View>(b));
        Assert.False(f.Has<Health>(b));
        // BasesCount follows the player's bases only, so the death of an enemy base leaves it
        // unchanged.
        Assert.Equal(enemy ? bases : bases - 1, f.State.BasesCount);
        Assert.DoesNotContain(b, f.State.EnemyBaseEntities);
        // _HP is the share of health lost and is not capped at 1: 60 damage on 50 health gives 60
        // / 50 = 1.2.
        Assert.Equal(1.2f, mb.MeshRenderer!.Material.GetFloat("_HP"), 4);
    }

    [Fact]
    public void FrozenBase_HitThenHealedToFull_ShowsHealthAndThaws()
    {
        using var f = DamageOnly();
        var (b, mb) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(health: 100f));
        // The frozen state is put together by hand: two components, the crystal and the particles.
        // Thawing has to undo all four, and the checks at the end go through them one by one.
        f.World.GetPool<IsFrozen>().Add(b);
        f.World.GetPool<BeingDraggedComponent>().Add(b);
        mb.Crystal!.SetActive(true);
        mb.ParticleSystem!.Play();
        var frostPool = f.State.ActivePools.FrostExplosionEffectPool;
        int frost = frostPool.Count;
        f.Damage(b, 15f);

        f.Step();

        Assert.Equal(0.15f, mb.MeshRenderer!.Material.GetFloat("_HP"), 4);
        // Heals are damage events with a negative amount. The hit leaves 85, and fourteen heals of
        // 1 bring it to 99, one short of the full health that thaws the base.
        for (int i = 0; i < 14; i++)
        {
            f.Damage(b, -1f);
            f.Step();
        }

        Assert.True(f.Has<IsFrozen>(b));
        Assert.Equal(frost, frostPool.Count);

        // The fifteenth heal reaches 100. That thaws the base and takes one frost effect out of
        // its pool.
        f.Damage(b, -1f);
        f.Step();

        Assert.Equal(100f, f.Get<Health>(b).CurrentAmount);
        Assert.Equal(0f, mb.MeshRenderer.Material.GetFloat("_HP"), 4);
        Assert.False(f.Has<IsFrozen>(b));
        Assert.False(f.Has<BeingDraggedComponent>(b));
        Assert.False(mb.Crystal.ActiveSelf);
        Assert.False(mb.ParticleSystem.IsPlaying);
        Assert.Equal(frost - 1, frostPool.Count);
    }

    /// <summary>
    /// Both events run in one step: 20 - 2 = 18, then 18 + 5 = 23 is cut to 20. The order matters,
    /// since a heal applied first would be clamped at 20 and the hit would then leave 18.
    /// </summary>
    [Fact]
    public void Heal_BeyondMax_ClampedAtMax()
    {
        using var f = DamageOnly();
        var (b, _) = f.SpawnBase(BaseOfUnitTypes.FriendlyBaseOfUnits, 2, 1f, CombatFixture.BaseStats(health: 20f));
        f.Damage(b, 2f);
        f.Damage(b, -5f);

        f.Step();

        Assert.Equal(20f, f.Get<Health>(b).CurrentAmount);
    }
}
