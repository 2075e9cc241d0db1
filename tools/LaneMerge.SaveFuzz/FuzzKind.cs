namespace LaneMerge.SaveFuzz;

/// <summary>
/// One kind of file the game reads: which reader takes it, its starting points, the cap the game reads it
/// under, and how a mutated record is stored (the SDK's records are checksummed, so most damage is caught there).
/// </summary>
public sealed record FuzzKind(string Name, string Reader, IReadOnlyList<byte[]> Seeds, int MaxBytes, Func<byte[], byte[]>? Encode = null);
