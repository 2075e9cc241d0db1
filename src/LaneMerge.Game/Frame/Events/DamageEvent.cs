namespace LaneMerge.Game.Frame.Events;

/// <summary>Damage for one entity; a negative amount heals.</summary>
public struct DamageEvent
{
    public int EntityTarget;
    public float Damage;
}
