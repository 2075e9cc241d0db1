using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>A turret rocket: Time is the whole flight (5 s at launch), Duration the seconds flown so far.</summary>
public struct RocketProjectileComponent
{
    public Transform? ProjectileTransform;
    public Vector3 StartPos;
    public Vector3 MidPos;
    public Vector3 EndPos;
    public float Time;
    public float Duration;
    public bool onStart;
    public Vector2Int GridCell;
}
