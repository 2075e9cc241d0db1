using LaneMerge.Engine.Input;

namespace LaneMerge.Engine.Replay;

/// <summary>A replay file read and checked: its header, its events in order, and how the recorded game ended.</summary>
public sealed class ReplayRecording
{
    internal ReplayRecording(ReplayHeader header)
    {
        Header = header;
    }

    public ReplayHeader Header { get; }

    public List<ReplayEvent> Events { get; } = new();

    /// <summary>The touches of each raw-touch event, by its <see cref="ReplayEvent.Value"/>.</summary>
    public List<Touch[]> Touches { get; } = new();

    /// <summary>The values of each checkpoint event, by its <see cref="ReplayEvent.Value"/>.</summary>
    public List<long[]> Checkpoints { get; } = new();

    /// <summary>The identifiers the game was given, in the order it asked for them.</summary>
    public List<Guid> Identifiers { get; } = new();

    /// <summary>The final state, when the recorded game quit; null when the recording stops earlier.</summary>
    public IReadOnlyList<ReplayEndEntry>? Ending { get; internal set; }

    /// <summary>Frames recorded.</summary>
    public int Frames { get; internal set; }

    /// <summary>Why the recording stops before the game's end (killed, crashed, size limit); null when it has its end.</summary>
    public string? StopsEarly { get; internal set; }
}
