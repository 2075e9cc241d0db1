/*
 * Puts the item systems into a copy of the game's system table and the item templates into a
 * state's config. Game and Rows both go through Fill, which matches rows by name and swaps only
 * the factory, so names and order stay as they were and other rows pass unchanged.
 */
using System.Collections.Immutable;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Input;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Tests.Items;

/// <summary>The game's groups with the item systems written into their rows.</summary>
public static class ItemTables
{
    /// <summary>
    /// Only these two groups are filled; the rest of the table is carried over by the with
    /// expression.
    /// </summary>
    public static SystemTable Game { get; } = SystemTable.Game with
    {
        BeforePlay = Fill(SystemTable.Game.BeforePlay),
        Play = Fill(SystemTable.Game.Play),
    };

    /// <summary>The item templates in place of the level builder's stand-ins.</summary>
    public static void UseItemTemplates(GameState state)
    {
        state.InterfaceConfig.Bomb = ItemTemplates.Bomb();
        state.InterfaceConfig.Barricade = ItemTemplates.Barricade();
        state.InterfaceConfig.ExplosionParticle = ItemTemplates.ExplosionParticle();
    }

    /// <summary>The named rows of a group, in the group's order.</summary>
    public static ImmutableArray<SystemEntry> Rows(ImmutableArray<SystemEntry> group, params string[] names) =>
        Fill(group).Where(r => names.Contains(r.Name)).ToImmutableArray();

    /// <summary>
    /// Each factory call makes a new system, so games built from the same table share no instance
    /// of these.
    /// </summary>
    private static ImmutableArray<SystemEntry> Fill(ImmutableArray<SystemEntry> rows) => rows.Select(r => r.Name switch
    {
        "StartDragItemSystem" => r with { Factory = () => new StartDragItemSystem() },
        "DragItemSystem" => r with { Factory = () => new DragItemSystem() },
        "BarricadeSystem" => r with { Factory = () => new BarricadeSystem() },
        "AtBarricadeSystem" => r with { Factory = () => new AtBarricadeSystem() },
        "ExplosionParticleSystem" => r with { Factory = () => new ExplosionParticleSystem() },
        "BombOverlapSystem" => r with { Factory = () => new BombOverlapSystem() },
        _ => r,
    }).ToImmutableArray();
}
