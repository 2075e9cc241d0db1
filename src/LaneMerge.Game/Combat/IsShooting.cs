namespace LaneMerge.Game.Combat;

/// <summary>A unit about to shoot; its cooldown after the shot is multiplied by Multiply.</summary>
public struct IsShooting
{
    public int Multiply;
}
