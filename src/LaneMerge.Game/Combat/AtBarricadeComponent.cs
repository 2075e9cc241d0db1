namespace LaneMerge.Game.Combat;

/// <summary>A unit standing at a barricade; Init turns true once it has stopped and switched to shooting.</summary>
public struct AtBarricadeComponent
{
    public bool Init;
}
