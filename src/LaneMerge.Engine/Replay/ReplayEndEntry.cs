namespace LaneMerge.Engine.Replay;

/// <summary>Part of the state a recorded game ended with (its save, its analytics rows, its board), compared by a replay.</summary>
public sealed record ReplayEndEntry(string Name, byte[] Data);
