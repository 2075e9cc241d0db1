namespace LaneMerge.Engine.Input;

/// <summary>What the host saw the pointer do.</summary>
public enum PointerEventKind
{
    Down,
    Move,
    Up,
}
