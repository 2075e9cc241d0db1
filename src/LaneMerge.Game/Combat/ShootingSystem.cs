/*
 * Turns IsShooting markers into damage or projectiles. Run takes units first: UnitShootingLogic
 * picks the opposing side's list for the unit's line, and ApplyDamage queues a DamageEvent for the
 * unit marked IsFirst there. Bases follow in BaseShot, which takes an object from the pool for the
 * base's level, binds it to a new entity and fills in its curve; ProjectileMoveSystem and
 * ProjectileMB then handle flight and hit. Each handled marker is used up, so another shot needs a
 * new one.
 */
using System.Numerics;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Fires the shooters of this frame. A unit's shot has no projectile: it damages the hostile leader of its
/// line directly (landing next frame). A base's shot launches a pooled projectile at a random enemy of its line.
/// </summary>
public sealed class ShootingSystem : IEcsRunSystem
{
    // The control point height of a base shot's arc, and the height at which it lands.
    private const float ArcHeight = 3.0f;
    private const float LandingHeight = 0.2f;

    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(IsShooting), typeof(IsFirst))]
    [EcsExc(typeof(Dead), typeof(Cooldown), typeof(OnClosedLine), typeof(GameEnded))]
    private EcsFilter _unitShootingFilter = null!;

    /// <summary>
    /// Cooldown is not excluded here and BaseShot sets none, so each IsShooting marker on a base
    /// gives one attempt, and the pace of fire rests on how often the marker is added.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(BaseOfUnit), typeof(View), typeof(IsShooting))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(GameEnded))]
    private EcsFilter _baseOfUnitShootingFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<IsShooting> _isShootingPool = null!;

    [EcsInject]
    private EcsPool<IsFirst> _isFirstPool = null!;

    [EcsInject]
    private EcsPool<Cooldown> _cooldownPool = null!;

    [EcsInject]
    private EcsPool<Immortality> _immortalityPool = null!;

    [EcsInject]
    private EcsPool<AtBarricadeComponent> _atBarricadePool = null!;

    [EcsInject]
    private EcsPool<Flicker> _flickerPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<Projectile> _projectilePool = null!;

    [EcsInject]
    private EcsPool<CreateEffectEvent> _createEffectEventPool = null!;

    public void Run(EcsSystems systems)
    {
        // Returning before both loops leaves the IsShooting markers in place, so the shooters are
        // still pending once a grid exists.
        if (!_gridPool.Has(_state.GridEntity))
        {
            return;
        }

        var grid = _gridPool.Get(_state.GridEntity);
        foreach (int e in _unitShootingFilter)
        {
            var unit = _unitPool.Get(e);
            UnitShootingLogic(unit, grid);

            // The shot is shown and cooled down whether or not it found a target.
            var mb = unit.UnitMB!;
            var muzzle = mb.ShootingPoint is { } sp ? sp.Position : _viewPool.Get(e).Transform!.Position;
            CreateParticleEffect(EffectType.UnitShootEffectPool, muzzle);
            // Multiply stretches the configured pause: a Cooldown of 1.5 with Multiply 2 gives 3
            // seconds. It has to be read before the marker is deleted below.
            _cooldownPool.GetOrAdd(e).CooldownTimer = mb.UnitParameterConfig!.Cooldown * _isShootingPool.Get(e).Multiply;
            _isShootingPool.Del(e);
        }

        foreach (int e in _baseOfUnitShootingFilter)
        {
            BaseShot(e, grid);
            // Removed even when BaseShot launched nothing, so a shot without a target or a free
            // projectile is dropped, not retried next frame.
            _isShootingPool.Del(e);
        }
    }

    /// <summary>The shot of one unit: damage to the hostile leader of its line.</summary>
    public void UnitShootingLogic(Unit unitComp, Grid gridComp)
    {
        var mb = unitComp.UnitMB!;
        Dictionary<int, List<UnitMB>>? targets;
        switch (unitComp.UnitType)
        {
            case UnitTypes.EnemyUnit:
                // Held at a barricade, an enemy shoots at the barricade, not at units.
                if (_atBarricadePool.Has(mb._entity))
                {
                    return;
                }

                targets = gridComp.FriendlyUnitOnLine;
                break;
            case UnitTypes.FriendlyUnit:
                targets = gridComp.EnemyUnitOnLine;
                break;
            default:
                return;
        }

        if (targets is not null && targets.TryGetValue(unitComp.XLineNumber, out var list))
        {
            ApplyDamage(list, mb.UnitParameterConfig!.Damage);
        }
    }

    /// <summary>Damages the leading unit of a list; an immortal one neither takes damage nor blinks.</summary>
    public void ApplyDamage(List<UnitMB> unitsOnLine, float damageAmount)
    {
        // The scan runs to the end of the list: if several units carry IsFirst the last one is
        // hit, and if none does the target stays NULL_ENTITY and no damage is queued.
        int target = GameState.NULL_ENTITY;
        foreach (var u in unitsOnLine)
        {
            if (_isFirstPool.Has(u._entity))
            {
                target = u._entity;
            }
        }

        if (target == GameState.NULL_ENTITY || _immortalityPool.Has(target))
        {
            return;
        }

        // The event gets its own entity instead of sitting on the target, so several hits on one
        // unit in the same frame each keep their own amount.
        ref var damage = ref _damageEventPool.Add(_world.NewEntity());
        damage.EntityTarget = target;
        damage.Damage = damageAmount;
        _flickerPool.GetOrAdd(target).IsNotStart = false;
    }

    public void CreateParticleEffect(EffectType effectType, Vector3 effectSpawnPoint) =>
        _createEffectEventPool.Add(_world.NewEntity()).Invoke(effectType, effectSpawnPoint, Vector3.Zero);

    /// <summary>
    /// Each early return comes before the new entity is created, so a failed launch leaves no
    /// half-built projectile behind.
    /// </summary>
    private void BaseShot(int baseEntity, Grid grid)
    {
        ref var baseOfUnit = ref _baseOfUnitPool.Get(baseEntity);
        var mb = baseOfUnit.BaseOfUnitMB!;
        if (grid.EnemyUnitOnLine is null || !grid.EnemyUnitOnLine.TryGetValue(mb.x, out var enemies) || enemies.Count == 0)
        {
            return;
        }

        // Projectile pools start at base level 2.
        var pools = _state.ActivePools.FriendlyBaseOfUnitProjectilesPool;
        // Level 2 maps to index 0 and level 5 to index 3; level 1 gives -1 and fires nothing.
        // ProjectileMB returns the object to index ProjectileLvl - 1, so objects in pool 0 must be
        // configured with ProjectileLvl 1 to get back to it.
        int poolIndex = baseOfUnit.BaseOfUnitLvl - 2;
        if (poolIndex < 0 || poolIndex >= pools.Count || pools[poolIndex].GetFromPool() is not { } obj)
        {
            return;
        }

        if (obj.GetPart<ProjectileMB>() is not { } projectileMB)
        {
            // The object has already left the pool, so it is hidden and handed back.
            obj.SetActive(false);
            pools[poolIndex].ReturnToPool(obj);
            return;
        }

        int entity = _world.NewEntity();
        // A pooled object still holds the entity of its previous flight. Init rebinds it, and
        // IsFlying turns true only once the Projectile below names this same ProjectileMB.
        projectileMB.Init(_world, _state, entity);

        var start = mb.ShootingPoint is { } sp ? sp.Position : _viewPool.Get(baseEntity).Transform!.Position;
        // The Count check above guarantees at least one enemy to pick from.
        var target = enemies[_state.App.Random.Next(0, enemies.Count)];
        float targetZ = target.Transform.Position.Z;
        float baseZ = _viewPool.Get(baseEntity).Transform!.Position.Z;

        ref var projectile = ref _projectilePool.Add(entity);
        projectile.ProjectileMB = projectileMB;
        projectile.Damage = mb.BaseOfUnitParameterConfig!.ShootDamage;
        projectile.Timer = 0f;
        // Without a config the duration is 0, which ProjectileMoveSystem treats as landing at
        // once.
        projectile.Duration = projectileMB.ProjectileParameterConfig?.Duration ?? 0f;
        projectile.StartPoint = start;
        projectile.MiddlePoint = new Vector3(start.X, ArcHeight, (targetZ - baseZ) * 0.5f);
        // Fixed at launch: X stays that of the muzzle and Z is where the target stood, so a
        // walking target is not followed. Damage depends on which enemy the collider touches, not
        // on the unit picked here.
        projectile.EndPoint = new Vector3(start.X, LandingHeight, targetZ);
        CreateParticleEffect(EffectType.FriendlyBaseOfUnitShootPool, start);

        // ProjectileMoveSystem filters on Projectile and View together and moves this Transform;
        // without the View the shot would never fly or end on its curve.
        _viewPool.Add(entity).Transform = obj.Transform;
        obj.Transform.Position = start;
    }
}
