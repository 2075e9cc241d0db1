namespace LaneMerge.Game.Frame.Components;

/// <summary>Seconds during which a friendly unit takes no shots.</summary>
public struct Immortality
{
    public float ImmortalityTimer;
}
