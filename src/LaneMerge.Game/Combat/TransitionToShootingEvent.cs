namespace LaneMerge.Game.Combat;

/// <summary>Switches a shooter to shooting; Multiply is handed on to IsShooting.</summary>
public struct TransitionToShootingEvent
{
    public int Multiply;
}
