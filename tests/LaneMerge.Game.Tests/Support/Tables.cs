namespace LaneMerge.Game.Tests.Support;

/// <summary>Group tables for tests that look at one layer of the game without the rest.</summary>
public static class Tables
{
    /// <summary>Only the pool set-up: the frame, its pools and the save file, no battle.</summary>
    public static SystemTable FrameOnly { get; } = SystemTable.Game.Only("InitPools");
}
