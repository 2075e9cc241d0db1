/*
 * Walks PoolLayout.Rows once, in order, turning each row into filled Pool objects registered by
 * entry name, and by level list where the row names one. Templates come from state.AllPools, while
 * each row's Count delegate reads its number from the fields here. The result is published as
 * state.ActivePools.
 */
namespace LaneMerge.Game.Frame;

/// <summary>
/// Builds the live pool catalogue from the scene's templates and fills every pool before the first frame,
/// so that battle frames only dequeue and activate.
/// </summary>
public sealed class InitPools : IEcsInitSystem
{
    internal readonly int _gridCellPoolCount = 36;
    internal readonly int _friendlyBaseOfUnitPoolCount = 12;
    internal readonly int _enemyBaseOfUnitPoolCount = 4;
    /// <summary>
    /// Copies per pool, not per row: 7 friendly and 9 enemy unit levels make 16 pools, so 40 here
    /// builds 640 objects.
    /// </summary>
    internal readonly int _unitPool = 40;
    internal readonly int _baseProjectilePoolCount = 12;
    internal readonly int _unitShootAndDeadEffectPoolCount = 50;
    internal readonly int _mergeParticlesEffectPoolCount = 5;
    internal readonly int _friendlyBaseOfUnitShootEffectCount = 15;
    internal readonly int _baseOfUnitProjectileHitEffectCount = 12;
    internal readonly int _explosionBaseOfUnitRideEffectCount = 6;

    [EcsInject]
    private GameState? _state = null;

    public void Init(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var scene = state.Scene;
        var live = new AllPools();
        state.ActivePools = live;

        foreach (var row in PoolLayout.Rows)
        {
            if (row.Count is null)
            {
                CopyOverlay(state, live);
                continue;
            }

            int count = row.Count(this);
            var built = new List<Pool>();
            foreach (var entry in row.Entries)
            {
                // A missing template still yields a Pool, logged and unfilled, so the later levels
                // keep their positions in the list.
                var pool = new Pool(scene, entry.Name, state.AllPools.Find(entry.Name)?.Template, PoolLayout.CreationPoint, count, entry.ParentName);
                live.Set(entry.Name, pool);
                built.Add(pool);
            }

            if (row.ListName is { } list)
            {
                // Entries run in level order, so level 3 is added at offset 2 of this batch.
                live.GetList(list)!.AddRange(built);
            }
        }
    }

    private static void CopyOverlay(GameState state, AllPools live)
    {
        if (state.AllPools.GridCellOverlayTemplate is not { } template)
        {
            state.App.Log.Error($"Pool {PoolLayout.GridCellOverlay} has no template!");
            return;
        }

        SceneObject overlay;
        // Deactivating before the build scope closes keeps the overlay's behaviours from waking
        // here.
        using (state.Scene.Building())
        {
            overlay = template.Instantiate(state.Scene);
            overlay.SetActive(false);
        }

        live.GridCellOverlay = overlay;
    }
}
