/*
 * Decides which projectiles ProjectileMoveSystem flies and which deal damage on touch in
 * ProjectileMB.
 */
namespace LaneMerge.Game.Combat;

/// <summary>Who fired a projectile.</summary>
public enum ProjectileTypes
{
    FriendlyUnitProjectile = 0,
    EnemyUnitProjectile = 1,
    FriendlyBaseOfUnitProjectile = 2,
    EnemyBaseOfUnitProjectile = 3,
}
