namespace LaneMerge.Game.Frame;

/// <summary>A save file read against the content: a sound record with the corrections made, or why it is damaged.</summary>
public sealed class SaveReadResult
{
    private SaveReadResult(SavedData? data, string? damage, IReadOnlyList<string> corrections)
    {
        Data = data;
        Damage = damage;
        Corrections = corrections;
    }

    /// <summary>The record, every value within the content's limits; null when the file is damaged.</summary>
    public SavedData? Data { get; }

    /// <summary>Why the file is no save; null when it was read.</summary>
    public string? Damage { get; }

    /// <summary>One line per value clamped or dropped, each naming its field.</summary>
    public IReadOnlyList<string> Corrections { get; }

    public static SaveReadResult Read(SavedData data, IReadOnlyList<string> corrections) => new(data, null, corrections);

    public static SaveReadResult Damaged(string reason) => new(null, reason, []);
}
