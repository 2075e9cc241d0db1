namespace LaneMerge.Game.Combat;

/// <summary>Seconds during which a friendly unit takes no shots.</summary>
public struct Immortality
{
    public float ImmortalityTimer;
}
