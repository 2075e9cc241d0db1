namespace LaneMerge.Engine.Replay;

/// <summary>A file of the data folder as it was when the recorded game started (the save, the preferences…).</summary>
public sealed record ReplayStartFile(string Name, byte[] Data);
