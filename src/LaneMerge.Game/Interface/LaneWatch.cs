using LaneMerge.Game.Battlefield;

namespace LaneMerge.Game.Interface;

/// <summary>What the player's half of a lane holds, as the HUD and the defeat panel explain it.</summary>
public static class LaneWatch
{
    /// <summary>The lanes of the level's grid; 0 before the grid is built.</summary>
    public static int LaneCount(GameState state)
    {
        int lanes = 0;
        foreach (var cell in state.PlayableGridCells)
        {
            lanes = Math.Max(lanes, cell.XLine + 1);
        }

        return lanes;
    }

    /// <summary>Whether the lane is already closed: a car's soldiers reached its enemy base.</summary>
    public static bool IsClosed(GameState state, int lane)
    {
        foreach (var cell in state.PlayableGridCells)
        {
            if (cell.XLine == lane && cell.ClosedLine)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Cars standing on the lane's build cells, and how many of them are frozen.</summary>
    public static (int Cars, int Frozen) Cars(GameState state, int lane)
    {
        var world = state.World;
        var bases = world.GetPool<BaseOfUnit>();
        var dead = world.GetPool<Dead>();
        var frozen = world.GetPool<Combat.IsFrozen>();
        var coming = world.GetPool<Spawning.SpawnEvent>();
        int cars = 0, iced = 0;
        foreach (var cell in state.PlayableGridCells)
        {
            // A car bought or merged this frame holds its cell as a spawn request until it stands there.
            int e = cell._placedBaseEntity;
            if (cell.XLine != lane || e == 0 || !world.IsAlive(e) || !(bases.Has(e) || coming.Has(e)) || dead.Has(e))
            {
                continue;
            }

            cars++;
            iced += frozen.Has(e) ? 1 : 0;
        }

        return (cars, iced);
    }

    /// <summary>An open lane with no car on the player's half: nothing stops the enemy there.</summary>
    public static bool IsEmpty(GameState state, int lane) => !IsClosed(state, lane) && Cars(state, lane).Cars == 0;

    /// <summary>
    /// Whether a new car may be placed on the cell. A free friendly cell always takes one; a free cell the enemy
    /// painted takes one only in an open lane with no car, since nothing else of the player's can win it back and a
    /// lit buy button must be able to close that lane, as a car dragged there would.
    /// </summary>
    public static bool TakesPurchase(GameState state, GridCellMB cell, bool friendlyOnly) =>
        friendlyOnly
            ? cell is { CanBuild: true, GridColor: GridColors.Friendly }
            : cell is { _placedBaseEntity: 0, GridColor: GridColors.Enemys, ClosedLine: false } && IsEmpty(state, cell.XLine);
}
