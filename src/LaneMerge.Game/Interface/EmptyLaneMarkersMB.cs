using System.Numerics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Before and during the fight, a red "EMPTY LANE" tag at the entry of every open lane of the player's half
/// that holds no car: nothing stops the enemy there. It sits past the build rows, over no cell, and lets
/// presses through.
/// </summary>
public sealed class EmptyLaneMarkersMB : Behaviour
{
    public const string Caption = "EMPTY LANE";

    /// <summary>One tag per lane, left to right; lanes past the grid's width stay hidden.</summary>
    public SceneObject[] Markers = [];

    private Camera? _camera;

    protected override void Update()
    {
        var state = GameState.Get(Application);
        bool watching = state is { GameMode: GameMode.beforePlay or GameMode.play } && state.World.IsAlive(state.GridEntity);
        for (int lane = 0; lane < Markers.Length; lane++)
        {
            var marker = Markers[lane];
            bool show = watching && LaneWatch.IsEmpty(state!, lane) && Place(state!, lane, marker);
            if (marker.ActiveSelf != show)
            {
                marker.SetActive(show);
            }
        }
    }

    /// <summary>Puts the tag over the lane where its build rows end; false when the lane has no such cell on screen.</summary>
    private bool Place(GameState state, int lane, SceneObject marker)
    {
        var grid = state.World.GetPool<Grid>();
        if (!grid.Has(state.GridEntity) || grid.Get(state.GridEntity).GameGrid is not { } cells || lane >= cells.GetLength(0))
        {
            return false;
        }

        int row = Math.Min(state.GameConfig.MaximumBuildingLines, cells.GetLength(1) - 1);
        if (cells[lane, row] is not { } cell || (_camera ??= Camera.FindMain(Scene)) is not { } camera)
        {
            return false;
        }

        // On the seam between the last build row and the row past it, so the tag hides no cell's middle.
        var world = cell.Transform.Position;
        if (row > 0 && cells[lane, row - 1] is { } last)
        {
            world = (world + last.Transform.Position) * 0.5f;
        }

        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f)
        {
            return false;
        }

        var at = new Vector3(p.X, p.Y, marker.Transform.Position.Z);
        if (marker.Transform.Position != at)
        {
            marker.Transform.Position = at;
        }

        return true;
    }
}
