namespace LaneMerge.Engine.Persistence;

/// <summary>The preferences file's record: {"Ints": {...}, "Strings": {...}}.</summary>
internal sealed class StoreFile
{
    public Dictionary<string, int> Ints { get; set; } = new();

    public Dictionary<string, string?> Strings { get; set; } = new();
}
