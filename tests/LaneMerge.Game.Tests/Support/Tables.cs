using System.Collections.Immutable;
using LaneMerge.Game.Frame;

namespace LaneMerge.Game.Tests.Support;

/// <summary>Group tables for tests that look at one layer of the game without the rest.</summary>
public static class Tables
{
    /// <summary>The game's rows with only the pool set-up kept: the frame, its pools and the save file, no battle.</summary>
    public static SystemTable FrameOnly { get; } = SystemTable.Game with
    {
        Init = Keep(SystemTable.Game.Init, "InitPools"),
        BeforePlay = Keep(SystemTable.Game.BeforePlay),
        Play = Keep(SystemTable.Game.Play),
        Win = Keep(SystemTable.Game.Win),
        Lose = Keep(SystemTable.Game.Lose),
    };

    private static ImmutableArray<SystemEntry> Keep(ImmutableArray<SystemEntry> rows, params string[] names) =>
        rows.Select(r => names.Contains(r.Name) ? r : r with { Factory = null }).ToImmutableArray();
}
