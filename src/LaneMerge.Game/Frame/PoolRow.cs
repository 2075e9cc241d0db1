namespace LaneMerge.Game.Frame;

/// <summary>
/// One row of the pool set-up: its pools, built in order with the same count; when ListName is given they
/// are appended to that list once the whole row is built. Count null means a single inactive copy (the overlay).
/// </summary>
public sealed record PoolRow(string? ListName, IReadOnlyList<PoolEntry> Entries, Func<InitPools, int>? Count);
