namespace LaneMerge.Game.Combat;

/// <summary>Particle effects played for effect requests; each names the live pool it comes from.</summary>
public enum EffectType
{
    UnitShootEffectPool = 0,
    EnemyUnitDeadEffectPool = 1,
    FriendlyUnitDeadEffectPool = 2,
    FriendlyBaseOfUnitShootPool = 3,
    BaseOfUnitProjectileHitEffectOnGroundPool = 4,
    BaseOfUnitProjectileHitEffectOnTargetPool = 5,
    BaseOfUnitSpawnMergeEffect = 6,
    ExplosionBaseOfUnitRideEffect = 7,
}
