namespace LaneMerge.Game.Outcome;

/// <summary>A friendly unit reached the enemy base of a line.</summary>
public struct LineCloseEvent
{
    public int XLineNumber;
}
