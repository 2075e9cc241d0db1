namespace LaneMerge.Game.Frame;

/// <summary>One pool of the catalogue: its entry name and the name of its grouping object (null: none).</summary>
public sealed record PoolEntry(string Name, string? ParentName);
