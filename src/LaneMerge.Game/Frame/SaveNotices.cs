namespace LaneMerge.Game.Frame;

/// <summary>
/// Messages about the player's files that the game shows in its interface ("Progress cannot be saved: …").
/// Kept on the application so a notice raised in one scene shows in the next; each text is shown once a run.
/// </summary>
public sealed class SaveNotices
{
    public const string RestoredFromPrevious = "Progress was restored from the previous save";
    public const string CannotSavePrefix = "Progress cannot be saved: ";

    private readonly HashSet<string> _posted = new();
    private readonly Queue<string> _pending = new();

    /// <summary>Every text posted in this run, in order.</summary>
    public List<string> Posted { get; } = new();

    /// <summary>Longest text the notice shows on one line; the log keeps the whole of a longer one.</summary>
    public const int MaxLength = 72;

    /// <summary>Queues the text for the interface, unless it was posted before in this run.</summary>
    public void Post(string text)
    {
        if (text.Length > MaxLength)
        {
            text = string.Concat(text.AsSpan(0, MaxLength - 1), "…");
        }

        if (_posted.Add(text))
        {
            Posted.Add(text);
            _pending.Enqueue(text);
        }
    }

    public bool TryTake(out string text) => _pending.TryDequeue(out text!);
}
