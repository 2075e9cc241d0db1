/*
 * Carries one shot's curve, clock and damage from ShootingSystem through ProjectileMoveSystem to
 * the hit in ProjectileMB.
 */
using System.Numerics;
using LaneMerge.Game.Combat;

namespace LaneMerge.Game.Combat;

/// <summary>A projectile on its curved flight.</summary>
public struct Projectile
{
    public ProjectileMB? ProjectileMB;
    public Vector3 StartPoint;
    public Vector3 MiddlePoint;
    public Vector3 EndPoint;
    public float Timer;
    public float Duration;
    public float Damage;
}
