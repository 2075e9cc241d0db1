namespace LaneMerge.Game.Frame.Components;

/// <summary>Health of a base or unit; both amounts start at the configured health.</summary>
public struct Health
{
    public float MaxAmount;
    public float CurrentAmount;
}
