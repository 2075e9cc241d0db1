namespace LaneMerge.Game.Combat;

/// <summary>A pending or running damage flash; IsNotStart turns true once it has started.</summary>
public struct Flicker
{
    public bool IsNotStart;
}
