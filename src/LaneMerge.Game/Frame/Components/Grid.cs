using System.Numerics;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The battle grid: size, cells [column, row], units per line and geometry.</summary>
public struct Grid
{
    public Vector2Int Size;
    public SceneObject[,]? GameGrid;
    public Dictionary<int, List<UnitMB>>? FriendlyUnitOnLine;
    public Dictionary<int, List<UnitMB>>? EnemyUnitOnLine;
    public Vector3 GridCellSize;
    public float GridSpace;
    public float LastFriendlyUnitDestinationZPosition;
    public float LastEnemyUnitDestinationZPosition;
}
