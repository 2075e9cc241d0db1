using System.Collections;
using System.Numerics;
using LaneMerge.Engine.Timing;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Scene behaviour of a projectile: the first enemy unit its collider touches takes the shot's damage and
/// ends the flight; every unit touched blinks. Re-initialised for every flight of its pooled object.
/// </summary>
public sealed class ProjectileMB : Behaviour
{
    private EcsWorld? _world;
    public GameState? _state;
    public EcsPool<View>? _viewPool;
    public EcsPool<Projectile>? _projectilePool;
    public EcsPool<DamageEvent>? _damageEventPool;
    public EcsPool<Flicker>? _flickerPool;
    public EcsPool<CreateEffectEvent>? _createEffectEvent;
    public int _entity = GameState.NULL_ENTITY;

    public ProjectileTypes ProjectileType;
    public ProjectileParameterConfig? ProjectileParameterConfig;
    public ParticleSystem? TrailParticle;

    /// <summary>True while this object's current flight has not ended.</summary>
    public bool IsFlying =>
        _projectilePool is not null && _projectilePool.Has(_entity) && ReferenceEquals(_projectilePool.Get(_entity).ProjectileMB, this);

    public void Init(EcsWorld world, GameState state, int entity)
    {
        _world = world;
        _state = state;
        _entity = entity;
        _viewPool = world.GetPool<View>();
        _projectilePool = world.GetPool<Projectile>();
        _damageEventPool = world.GetPool<DamageEvent>();
        _flickerPool = world.GetPool<Flicker>();
        _createEffectEvent = world.GetPool<CreateEffectEvent>();
    }

    /// <summary>Deals this flight's damage to the unit if it is of the given side, and ends the flight.</summary>
    public void TypeComparison(UnitMB unitMB, UnitTypes unitType)
    {
        if (unitMB.UnitType != unitType)
        {
            return;
        }

        ref var damage = ref _damageEventPool!.Add(_world!.NewEntity());
        damage.EntityTarget = unitMB._entity;
        damage.Damage = _projectilePool!.Get(_entity).Damage;
        DestroyProjectile();
    }

    /// <summary>Ends the flight: back to its pool with a ground effect, deactivated, its entity gone. Once per flight.</summary>
    public void DestroyProjectile()
    {
        if (!IsFlying)
        {
            return;
        }

        if (ProjectileType == ProjectileTypes.FriendlyBaseOfUnitProjectile)
        {
            var pools = _state!.ActivePools.FriendlyBaseOfUnitProjectilesPool;
            int index = (ProjectileParameterConfig?.ProjectileLvl ?? 0) - 1;
            if (index >= 0 && index < pools.Count)
            {
                pools[index].ReturnToPool(SceneObject);
            }

            CreateParticleEffect(EffectType.BaseOfUnitProjectileHitEffectOnGroundPool, Transform.Position);
        }

        SceneObject.SetActive(false);
        _projectilePool!.Del(_entity);
        _viewPool!.Del(_entity);
    }

    public void CreateParticleEffect(EffectType effectType, Vector3 effectSpawnPoint) =>
        _createEffectEvent!.Add(_world!.NewEntity()).Invoke(effectType, effectSpawnPoint, Vector3.Zero);

    /// <summary>Ends the flight after a time in game seconds. Not used by the battle; kept for scripted shots.</summary>
    public IEnumerator DestroyAfterTime(float time)
    {
        yield return new WaitForSeconds(time);
        DestroyProjectile();
    }

    protected override void OnTriggerEnter(Part otherCollider)
    {
        if (otherCollider.SceneObject.GetPart<UnitMB>() is not { } unit || !IsFlying)
        {
            return;
        }

        if (ProjectileType == ProjectileTypes.FriendlyBaseOfUnitProjectile)
        {
            TypeComparison(unit, UnitTypes.EnemyUnit);
            CreateParticleEffect(EffectType.BaseOfUnitProjectileHitEffectOnTargetPool, unit.Transform.Position);
        }

        // A unit object not (yet) bound to an entity has nothing to blink.
        if (_world!.IsAlive(unit._entity))
        {
            _flickerPool!.GetOrAdd(unit._entity).IsNotStart = false;
        }
    }
}
