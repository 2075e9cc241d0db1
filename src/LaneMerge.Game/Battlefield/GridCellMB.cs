namespace LaneMerge.Game.Battlefield;

/// <summary>
/// The board record of one grid cell: what stands on it, whether a base may be placed there, who owns it.
/// The save file reads and restores the placed bases through these fields.
/// </summary>
public sealed class GridCellMB : Behaviour
{
    public bool CanBuild = true;
    public int XLine;
    public int ZLine;

    // 0 means no base: entity 0 is always the input entity.
    public int _placedBaseEntity;
    public GridColors GridColor;
    public bool ClosedLine;

    // The cell renderer's own material; its fill property is the cell's fill (0 friendly look, 1 enemy look).
    public Material? Material;
}
