namespace LaneMerge.Game.Frame.Components;

/// <summary>Seconds left before a base spawns, a unit shoots or the turrets fire again.</summary>
public struct Cooldown
{
    public float CooldownTimer;
}
