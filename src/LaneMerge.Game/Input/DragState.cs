using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Input;

/// <summary>
/// The base drag shared by every drag system instance and by the forced stops, kept on the application
/// (<c>app.GetService&lt;DragState&gt;()</c>). Each level scene starts with a fresh one: a car held when the
/// scene was left belongs to the old board.
/// </summary>
public sealed class DragState
{
    /// <summary>The base being carried; set means a drag is in progress.</summary>
    public BaseOfUnitMB? _currentBaseOfUnitMB;

    /// <summary>The source cell: the cell hit by the last pick-up attempt.</summary>
    public GridCellMB? _currentGridMB;

    public Vector3 _initialPosition;

    /// <summary>The picked-up base; after a merge, the merge's spawn request. A finished drag leaves it.</summary>
    public int _currentBaseEntity;

    /// <summary>Remembered at every pick-up so a forced cancel can reach the marker.</summary>
    public EcsPool<BeingDraggedComponent>? _staticBeingDraggedComponentPool;
}
