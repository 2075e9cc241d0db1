namespace LaneMerge.Game.Battlefield;

/// <summary>Blink of the playable cells during a drag; the pick-up cell does not blink.</summary>
public struct GridBlinkEvent
{
    public bool Stop;
    public Vector2Int CurrentGridCell;
}
