using LaneMerge.Game.Combat;

namespace LaneMerge.Game.Combat;

/// <summary>The enemy turrets of the scene, their shot interval and the shots left.</summary>
public struct TurretComponent
{
    public TurretMB[]? TurretMBs;
    public float TurretCooldown;
    public int ShootsCount;
}
