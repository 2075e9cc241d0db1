using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Battlefield;

namespace LaneMerge.Game.Templates;

/// <summary>The grid cell and the drag highlight shown over a cell.</summary>
public static class CellTemplates
{

    public static readonly Color FriendlyCellColor = new(0.35f, 0.58f, 0.95f);
    public static readonly Color EnemyCellColor = new(0.9f, 0.35f, 0.32f);

    /// <summary>A unit cube: the grid set-up scales each cell to the configured cell size.</summary>
    public static Template GridCell() => new("GridCell", scene =>
    {
        var cell = scene.CreateObject("GridCell");
        cell.Layer = Layers.GridCells;
        var material = cell.AddPart(new MeshRenderer { Mesh = Mesh.Cube }).Material;
        material.Name = "cell";
        material.Look = Shapes.CellLook;
        material.Color = FriendlyCellColor;
        material.SetFloat(MaterialProperties.Fill, 0f);
        material.SetFloat(MaterialProperties.Blink, 0f);
        material.SetColor("_FriendlyColor", FriendlyCellColor);
        material.SetColor("_EnemyColor", EnemyCellColor);
        cell.AddPart<BoxCollider>().Size = Vector3.One;
        cell.AddPart<GridCellMB>().CanBuild = true;
        cell.AddPart<CellMark>();
        return cell;
    });

    /// <summary>A thin translucent slab laid over the cell under a dragged base.</summary>
    public static Template GridCellOverlay() => new(PoolLayout.GridCellOverlay, scene =>
    {
        var overlay = scene.CreateObject(PoolLayout.GridCellOverlay);
        overlay.AddPart(new MeshRenderer(Mesh.Cube, new Material(Shapes.LitLook, new Color(1f, 1f, 0.6f, 0.45f)) { Name = "overlay" }));
        overlay.Transform.LocalScale = new Vector3(1.9f, 0.05f, 1.9f);
        return overlay;
    });
}
