/*
 * Builds the grid entity and its cells once at start-up, before systems such as
 * GridCellColorChangedSystem look the grid up through the state's GridEntity. Cells come from a
 * pool, are placed row by row and stored by column and row, and those in the building rows are
 * also registered with the match view and a CellMarkWriter. The saved bases are loaded last, when
 * the cells they stand on exist.
 */
using System.Numerics;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Battlefield;

/// <summary>
/// Lays out the level's grid of cells under the scene's grid root, splits it into the player's and the enemy's
/// half, lists the playable cells and then restores the saved bases onto them.
/// </summary>
public sealed class GridInit : IEcsInitSystem
{
    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<Grid>? _gridPool = null;

    [EcsInject]
    private EcsPool<View>? _viewPool = null;

    public void Init(EcsSystems systems)
    {
        // Injected fields win; when one is null, the shared state and its world supply the same
        // thing.
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? state.World;
        var gridPool = _gridPool ?? world.GetPool<Grid>();
        var viewPool = _viewPool ?? world.GetPool<View>();
        var config = state.GameConfig;

        int gridEntity = world.NewEntity();
        state.GridEntity = gridEntity;
        var root = state.Scene.FindObjectOfType<GameGridMB>();

        // Build index 1 is the first level and maps to entry 0, so this must run in a scene with a
        // build index of at least 1.
        var level = state.LevelsConfig.LevelParameterConfig[state.Scene.BuildIndex - 1];

        ref var grid = ref gridPool.Add(gridEntity);
        grid.Size = level.GameGridSize;
        grid.GameGrid = new Engine.Scenes.SceneObject[grid.Size.x, grid.Size.y];
        grid.FriendlyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.EnemyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.GridSpace = config.GameGridSpaceSize;
        grid.GridCellSize = config.GridCellSize;
        // Each column gets its empty lists up front, so a lookup by line number finds a list even
        // before a unit has spawned there.
        for (int x = 0; x < grid.Size.x; x++)
        {
            grid.FriendlyUnitOnLine[x] = new List<UnitMB>();
            grid.EnemyUnitOnLine[x] = new List<UnitMB>();
        }

        var view = state.App.GetService<MatchView>();
        var marks = new CellMarkWriter(world);
        // Integer division gives the enemy the extra row of an odd grid: with 9 rows, rows 0 to 3
        // are the player's and 4 to 8 the enemy's.
        int half = grid.Size.y / 2;
        for (int z = 0; z < grid.Size.y; z++)
        {
            for (int x = 0; x < grid.Size.x; x++)
            {
                var cell = state.ActivePools.GridCellPool.GetFromPool()!;
                grid.GameGrid[x, z] = cell;
                cell.Transform.Position = new Vector3(grid.GridSpace * x, 0f, grid.GridSpace * z);
                cell.Transform.SetParent(root?.Transform, true);
                cell.Transform.LocalScale = grid.GridCellSize;

                var mb = cell.GetPart<GridCellMB>()!;
                mb.XLine = x;
                mb.ZLine = z;
                mb.Material = cell.GetPartInChildren<MeshRenderer>()?.Material;
                var mark = cell.GetPart<CellMark>();
                if (mark is not null)
                {
                    mark.X = x;
                    mark.Z = z;
                }

                // Fill and GridColor are set together because GridCellColorChangedSystem reads
                // both to decide whether a cell can be won back.
                if (z < half)
                {
                    mb.Material?.SetFloat(state.ShaderMaterialFilling, 0f);
                    mb.GridColor = GridColors.Friendly;
                }
                else
                {
                    mb.Material?.SetFloat(state.ShaderMaterialFilling, 1f);
                    mb.GridColor = GridColors.Enemys;
                    mb.CanBuild = false;
                }

                // Separate from the half split: a row is playable by its index alone, so a limit
                // of 3 lists rows 0, 1 and 2.
                if (z < config.MaximumBuildingLines)
                {
                    state.PlayableGridCells.Add(mb);
                    if (mark is not null)
                    {
                        view.AddCell(mark);
                        marks.Add(mb, mark);
                    }
                }
            }
        }

        // Friendly units head for the far row and enemies for row 0, so any cell of those rows
        // gives the right Z.
        grid.LastFriendlyUnitDestinationZPosition = grid.GameGrid[grid.Size.x - 1, grid.Size.y - 1].Transform.Position.Z;
        grid.LastEnemyUnitDestinationZPosition = grid.GameGrid[0, 0].Transform.Position.Z;

        state.Scene.SetService(marks);
        viewPool.Add(gridEntity).Transform = root?.Transform;
        state.LoadBaseOfUnitData();
    }
}
