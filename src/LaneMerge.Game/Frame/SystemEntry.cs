namespace LaneMerge.Game.Frame;

/// <summary>A row of a system group: the system's name and how to make a fresh instance.</summary>
public sealed record SystemEntry(string Name, Func<IEcsSystem> Factory);
