using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Game.Frame;

/// <summary>
/// The pool catalogue. The scene's copy holds templates only (<see cref="FromTemplates"/>); the live copy
/// that <see cref="InitPools"/> builds holds filled pools. Both have every entry of <see cref="PoolLayout"/>;
/// an entry not yet built is an unfilled pool that hands out nothing.
/// </summary>
public sealed class AllPools
{
    private readonly Dictionary<string, Pool> _pools = new();

    public AllPools()
    {
        foreach (var name in PoolLayout.PoolNames)
        {
            _pools[name] = new Pool(name, null);
        }
    }

    public List<Pool> FriendlyBaseOfUnitsPool = new();
    public List<Pool> EnemyBaseOfUnitsPool = new();
    public List<Pool> FriendlyUnitsPool = new();
    public List<Pool> EnemyUnitsPool = new();
    public List<Pool> FriendlyBaseOfUnitProjectilesPool = new();

    /// <summary>The drag highlight: a single object, not a pool. Live catalogue only.</summary>
    public SceneObject? GridCellOverlay;

    /// <summary>What the overlay is copied from. Scene catalogue only.</summary>
    public Template? GridCellOverlayTemplate;

    /// <summary>Friendly unit stats in level order, for the upgrade panel. Scene catalogue only.</summary>
    public List<UnitParameterConfig> UnitsParameterPool = new();

    public Pool GridCellPool => _pools["GridCellPool"];

    public Pool FriendlyBaseOfUnitLvl1Pool => _pools["FriendlyBaseOfUnitLvl1Pool"];

    public Pool FriendlyBaseOfUnitLvl2Pool => _pools["FriendlyBaseOfUnitLvl2Pool"];

    public Pool FriendlyBaseOfUnitLvl3Pool => _pools["FriendlyBaseOfUnitLvl3Pool"];

    public Pool FriendlyBaseOfUnitLvl4Pool => _pools["FriendlyBaseOfUnitLvl4Pool"];

    public Pool FriendlyBaseOfUnitLvl5Pool => _pools["FriendlyBaseOfUnitLvl5Pool"];

    public Pool FriendlyBaseOfUnitLvl6Pool => _pools["FriendlyBaseOfUnitLvl6Pool"];

    public Pool FriendlyBaseOfUnitLvl7Pool => _pools["FriendlyBaseOfUnitLvl7Pool"];

    public Pool EnemyBaseOfUnitLvl1Pool => _pools["EnemyBaseOfUnitLvl1Pool"];

    public Pool EnemyBaseOfUnitLvl2Pool => _pools["EnemyBaseOfUnitLvl2Pool"];

    public Pool EnemyBaseOfUnitLvl3Pool => _pools["EnemyBaseOfUnitLvl3Pool"];

    public Pool FriendlyUnitLvl1Pool => _pools["FriendlyUnitLvl1Pool"];

    public Pool FriendlyUnitLvl2Pool => _pools["FriendlyUnitLvl2Pool"];

    public Pool FriendlyUnitLvl3Pool => _pools["FriendlyUnitLvl3Pool"];

    public Pool FriendlyUnitLvl4Pool => _pools["FriendlyUnitLvl4Pool"];

    public Pool FriendlyUnitLvl5Pool => _pools["FriendlyUnitLvl5Pool"];

    public Pool FriendlyUnitLvl6Pool => _pools["FriendlyUnitLvl6Pool"];

    public Pool FriendlyUnitLvl7Pool => _pools["FriendlyUnitLvl7Pool"];

    public Pool EnemyUnitLvl1Pool => _pools["EnemyUnitLvl1Pool"];

    public Pool EnemyUnitLvl2Pool => _pools["EnemyUnitLvl2Pool"];

    public Pool EnemyUnitLvl3Pool => _pools["EnemyUnitLvl3Pool"];

    public Pool EnemyUnitLvl4Pool => _pools["EnemyUnitLvl4Pool"];

    public Pool EnemyUnitLvl5Pool => _pools["EnemyUnitLvl5Pool"];

    public Pool EnemyUnitLvl6Pool => _pools["EnemyUnitLvl6Pool"];

    public Pool EnemyUnitLvl7Pool => _pools["EnemyUnitLvl7Pool"];

    public Pool EnemyUnitLvl8Pool => _pools["EnemyUnitLvl8Pool"];

    public Pool EnemyUnitLvl9Pool => _pools["EnemyUnitLvl9Pool"];

    public Pool FriendlyBaseProjectileLvl1Pool => _pools["FriendlyBaseProjectileLvl1Pool"];

    public Pool FriendlyBaseProjectileLvl2Pool => _pools["FriendlyBaseProjectileLvl2Pool"];

    public Pool FriendlyBaseProjectileLvl3Pool => _pools["FriendlyBaseProjectileLvl3Pool"];

    public Pool FriendlyBaseProjectileLvl4Pool => _pools["FriendlyBaseProjectileLvl4Pool"];

    public Pool FriendlyBaseProjectileLvl5Pool => _pools["FriendlyBaseProjectileLvl5Pool"];

    public Pool FriendlyBaseProjectileLvl6Pool => _pools["FriendlyBaseProjectileLvl6Pool"];

    public Pool EnemyBaseRocketProjectilePool => _pools["EnemyBaseRocketProjectilePool"];

    public Pool UnitShootEffectPool => _pools["UnitShootEffectPool"];

    public Pool EnemyUnitDeadEffectPool => _pools["EnemyUnitDeadEffectPool"];

    public Pool FriendlyUnitDeadEffectPool => _pools["FriendlyUnitDeadEffectPool"];

    public Pool FriendlyBaseOfUnitShootPool => _pools["FriendlyBaseOfUnitShootPool"];

    public Pool BaseOfUnitProjectileHitEffectOnTargetPool => _pools["BaseOfUnitProjectileHitEffectOnTargetPool"];

    public Pool BaseOfUnitProjectileHitEffectOnGroundPool => _pools["BaseOfUnitProjectileHitEffectOnGroundPool"];

    public Pool MergeEffectPool => _pools["MergeEffectPool"];

    public Pool ExplosionBaseOfUnitRidePool => _pools["ExplosionBaseOfUnitRidePool"];

    public Pool ExplosionEffectPool => _pools["ExplosionEffectPool"];

    public Pool FrostExplosionEffectPool => _pools["FrostExplosionEffectPool"];

    public Pool TargetEffectPool => _pools["TargetEffectPool"];

    /// <summary>
    /// Builds the scene's catalogue from a template source keyed by entry name (see <see cref="PoolLayout"/>).
    /// The level lists hold the same entries, in level order.
    /// </summary>
    public static AllPools FromTemplates(Func<string, Template?> templateFor, IEnumerable<UnitParameterConfig> unitParameters)
    {
        var pools = new AllPools();
        foreach (var name in PoolLayout.PoolNames)
        {
            pools._pools[name] = new Pool(name, templateFor(name));
        }

        foreach (var row in PoolLayout.Rows)
        {
            if (row.ListName is { } list)
            {
                pools.GetList(list)!.AddRange(row.Entries.Select(e => pools._pools[e.Name]));
            }
        }

        pools.GridCellOverlayTemplate = templateFor(PoolLayout.GridCellOverlay);
        pools.UnitsParameterPool = unitParameters.ToList();
        return pools;
    }

    /// <summary>The pool of an entry name; null for a name the catalogue does not have.</summary>
    public Pool? Find(string entryName) => _pools.GetValueOrDefault(entryName);

    /// <summary>A level list by its name; null for a name the catalogue does not have.</summary>
    public List<Pool>? GetList(string listName) => listName switch
    {
        PoolLayout.FriendlyBaseOfUnitsPool => FriendlyBaseOfUnitsPool,
        PoolLayout.EnemyBaseOfUnitsPool => EnemyBaseOfUnitsPool,
        PoolLayout.FriendlyUnitsPool => FriendlyUnitsPool,
        PoolLayout.EnemyUnitsPool => EnemyUnitsPool,
        PoolLayout.FriendlyBaseOfUnitProjectilesPool => FriendlyBaseOfUnitProjectilesPool,
        _ => null,
    };

    internal void Set(string entryName, Pool pool) => _pools[entryName] = pool;
}
