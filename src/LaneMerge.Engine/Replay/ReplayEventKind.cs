namespace LaneMerge.Engine.Replay;

/// <summary>What a recorded event is; they are replayed in the order they were recorded.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A frame ran: <see cref="ReplayEvent.Seconds"/> is its real length.</summary>
    Frame,
    Pointer,
    Pause,
    Resume,
    Screen,
    Clock,
    Key,
    RawTouches,
    Checkpoint,
    Quit,
}
