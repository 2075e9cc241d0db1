using System.Numerics;

namespace LaneMerge.Game.Tests.Support;

/// <summary>
/// A battle grid made by hand the way the grid set-up leaves it, for fixtures that run a few systems without
/// the level's own grid: a grid entity with its size and spacing, cells at (x·space, 0, z·space) that know
/// their line and row, and an empty unit list per line for each side.
/// </summary>
public static class TestGrid
{
    /// <param name="colliders">Cells on the grid-cell layer with a box of one cell, so rays and presses find them.</param>
    /// <param name="enemyRowsFrom">Rows from this one on start painted as the enemy's; the rows before as the player's.</param>
    public static GridCellMB[,] Build(Scene scene, GameState state, int lines, int rows, float space, bool colliders = false, int enemyRowsFrom = int.MaxValue)
    {
        var world = state.World;
        state.GridEntity = world.NewEntity();
        ref var grid = ref world.GetPool<Grid>().Add(state.GridEntity);
        grid.Size = new Vector2Int(lines, rows);
        grid.GridSpace = space;
        grid.FriendlyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.EnemyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.GameGrid = new SceneObject[lines, rows];
        var cells = new GridCellMB[lines, rows];
        for (int x = 0; x < lines; x++)
        {
            grid.FriendlyUnitOnLine[x] = new List<UnitMB>();
            grid.EnemyUnitOnLine[x] = new List<UnitMB>();
            for (int z = 0; z < rows; z++)
            {
                var cell = scene.CreateObject($"Cell{x}_{z}");
                cell.Transform.Position = new Vector3(x * space, 0f, z * space);
                if (colliders)
                {
                    cell.Layer = Layers.GridCells;
                    cell.AddPart(new BoxCollider { Size = new Vector3(space, 0.2f, space) });
                }

                var mb = cell.AddPart<GridCellMB>();
                mb.XLine = x;
                mb.ZLine = z;
                mb.Material = new Material();
                if (enemyRowsFrom != int.MaxValue)
                {
                    mb.Material.SetFloat(state.ShaderMaterialFilling, z >= enemyRowsFrom ? 1f : 0f);
                }

                grid.GameGrid[x, z] = cell;
                cells[x, z] = mb;
            }
        }

        return cells;
    }
}
