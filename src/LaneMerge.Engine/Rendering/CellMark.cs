using LaneMerge.Engine.Scenes;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// What a board cell is to the pointer and the renderer: where it is on the grid and which car stands on it, so a
/// host finds the car under the mouse and lights it without reading the game's board. The game writes it.
/// </summary>
public sealed class CellMark : Part
{
    /// <summary>The cell's lane (column), counted from 0.</summary>
    public int X { get; set; }

    /// <summary>The cell's row, counted from 0 at the player's edge.</summary>
    public int Z { get; set; }

    /// <summary>The mark of the car standing on the cell, or null while it is empty.</summary>
    public RenderMark? Car { get; set; }

    public bool HoldsCar => Car is not null;
}
