namespace LaneMerge.Game.Combat;

/// <summary>Damage for one entity; a negative amount heals.</summary>
public struct DamageEvent
{
    public int EntityTarget;
    public float Damage;
}
