using System.Collections.Immutable;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The layout of the pool catalogue (<see cref="AllPools"/>) in one place: which pools exist, in which order
/// they are filled, how many copies each gets and the grouping object names (odd spellings are the names
/// other code looks up). A scene supplies templates by entry name; nothing else about pools is scene data.
/// </summary>
public static class PoolLayout
{
    public const int FriendlyBaseLevels = 7;
    public const int EnemyBaseLevels = 3;
    public const int FriendlyUnitLevels = 7;
    public const int EnemyUnitLevels = 9;

    /// <summary>Level-1 bases do not shoot: projectile pool k serves bases of level k + 2.</summary>
    public const int FriendlyBaseProjectileLevels = 6;

    public const string GridCellOverlay = "GridCellOverlay";

    public const string FriendlyBaseOfUnitsPool = "FriendlyBaseOfUnitsPool";
    public const string EnemyBaseOfUnitsPool = "EnemyBaseOfUnitsPool";
    public const string FriendlyUnitsPool = "FriendlyUnitsPool";
    public const string EnemyUnitsPool = "EnemyUnitsPool";
    public const string FriendlyBaseOfUnitProjectilesPool = "FriendlyBaseOfUnitProjectilesPool";

    /// <summary>Far from the battlefield, so fresh copies are never seen or touched.</summary>
    public static readonly System.Numerics.Vector3 CreationPoint = new(0, 0, 1000);

    /// <summary>The set-up rows in fill order.</summary>
    public static ImmutableArray<PoolRow> Rows { get; } =
    [
        Single("GridCellPool", "GridCellPool", p => p._gridCellPoolCount),
        Single("EnemyBaseRocketProjectilePool", "EnemyRocketProjectilesUnitPool", p => p._baseProjectilePoolCount),
        Single("UnitShootEffectPool", "UnitShootEffectPool", p => p._unitShootAndDeadEffectPoolCount),
        Single("EnemyUnitDeadEffectPool", "EnemyUnitDeadEffectPool", p => p._unitShootAndDeadEffectPoolCount),
        Single("FriendlyUnitDeadEffectPool", "FriendlyUnitDeadEffectPool", p => p._unitShootAndDeadEffectPoolCount),
        Single("FrostExplosionEffectPool", "FrostExplosionEffectPool", p => p._friendlyBaseOfUnitPoolCount),
        Single("ExplosionEffectPool", "ExplosionEffectPool", p => p._friendlyBaseOfUnitPoolCount),
        Single("TargetEffectPool", "TargetEffectPool", p => p._mergeParticlesEffectPoolCount),
        Single("MergeEffectPool", "MergeEffectPool", p => p._mergeParticlesEffectPoolCount),
        Single("FriendlyBaseOfUnitShootPool", "FriendlyBaseOfUnitShootEffectCount", p => p._friendlyBaseOfUnitShootEffectCount),
        Single("ExplosionBaseOfUnitRidePool", "ExplosionBaseOfUnitRideEffectCount", p => p._explosionBaseOfUnitRideEffectCount),
        Levels(FriendlyBaseOfUnitsPool, "FriendlyBaseOfUnitLvl{0}Pool", FriendlyBaseLevels, l => l == 1 ? "FriendlyBaseLvl1Pool" : $"FriednlyBaseLvl{l}Pool", p => p._friendlyBaseOfUnitPoolCount),
        Levels(EnemyBaseOfUnitsPool, "EnemyBaseOfUnitLvl{0}Pool", EnemyBaseLevels, l => l == 1 ? "EnemyBaseOfUnit" : $"EnemyBaseLvl{l}Pool", p => p._enemyBaseOfUnitPoolCount),
        Levels(FriendlyUnitsPool, "FriendlyUnitLvl{0}Pool", FriendlyUnitLevels, l => $"FriendlyUnitLvl{l}Pool", p => p._unitPool),
        Levels(EnemyUnitsPool, "EnemyUnitLvl{0}Pool", EnemyUnitLevels, l => l == 1 ? "EnemyUnitPool" : $"EnemyUnitLvl{l}Pool", p => p._unitPool),
        Levels(FriendlyBaseOfUnitProjectilesPool, "FriendlyBaseProjectileLvl{0}Pool", FriendlyBaseProjectileLevels, l => $"FriendlyBaseProjectileLvl{l + 1}Pool", p => p._baseProjectilePoolCount),
        new PoolRow(null, [new PoolEntry(GridCellOverlay, null)], null),
        Single("BaseOfUnitProjectileHitEffectOnTargetPool", "BaseOfUnitProjectileHitEffectOnTargetPool", p => p._baseOfUnitProjectileHitEffectCount),
        Single("BaseOfUnitProjectileHitEffectOnGroundPool", "BaseOfUnitProjectileHitEffectOnGroundPool", p => p._baseOfUnitProjectileHitEffectCount),
    ];

    /// <summary>Every pool entry name (the overlay is a single object, not a pool).</summary>
    public static ImmutableArray<string> PoolNames { get; } =
        [.. Rows.Where(r => r.Count is not null).SelectMany(r => r.Entries).Select(e => e.Name)];

    /// <summary>Every name a scene may supply a template for: the pools and the overlay.</summary>
    public static ImmutableArray<string> TemplateNames { get; } = [.. Rows.SelectMany(r => r.Entries).Select(e => e.Name)];

    /// <summary>The entry names of a level list, in level order.</summary>
    public static IReadOnlyList<string> ListEntries(string listName) =>
        Rows.First(r => r.ListName == listName).Entries.Select(e => e.Name).ToList();

    private static PoolRow Single(string name, string parent, Func<InitPools, int> count) => new(null, [new PoolEntry(name, parent)], count);

    private static PoolRow Levels(string list, string nameFormat, int levels, Func<int, string> parent, Func<InitPools, int> count) =>
        new(list, Enumerable.Range(1, levels).Select(l => new PoolEntry(string.Format(System.Globalization.CultureInfo.InvariantCulture, nameFormat, l), parent(l))).ToList(), count);
}
