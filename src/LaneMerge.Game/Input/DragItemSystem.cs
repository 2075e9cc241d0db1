/*
 * Runs once per frame over the entities that hold a dragged shop item, reading the finger from the
 * touch component on the state's input entity. Run casts one ray through the finger: against the
 * ground layer to move the item, then, once the touch has ended, Drop casts the same ray against
 * the grid cells to choose between placing and discarding. Place turns the scene object into a
 * live bomb or barricade entity and lowers the matching count in the shared GameState. Both
 * outcomes show the item's button again through StartDragItemSystem and remove the drag component,
 * which ends the drag.
 */
using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Tutorial;
using EngineTouchPhase = LaneMerge.Engine.Input.TouchPhase;
using ItemTypes = LaneMerge.Game.Input.ItemType.ItemTypes;

namespace LaneMerge.Game.Input;

/// <summary>
/// Carries the dragged item with the finger over the floor and, when the finger lifts, places it on the
/// buildable cell under it (using one item up) or throws it away (using nothing).
/// </summary>
public sealed class DragItemSystem : IEcsRunSystem
{
    /// <summary>
    /// Fixed world Y of a carried item: the floor hit supplies only X and Z, so bumps in the ground
    /// do not move it up or down.
    /// </summary>
    private const float HoverHeight = 0.1f;

    // Height of a placed item above its cell.
    private readonly float _positionOffset = 0.055f;

    [EcsInject]
    [EcsInc(typeof(DragItemComponent))]
    [EcsExc(typeof(DropItemComponent))]
    private EcsFilter _dragFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<DragItemComponent> _dragItemPool = null!;

    [EcsInject]
    private EcsPool<TouchComponent> _touchPool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    [EcsInject]
    private EcsPool<BombComponent> _bombPool = null!;

    [EcsInject]
    private EcsPool<BarricadeComponent> _barricadePool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    [EcsInject]
    private EcsPool<CameraComponent> _cameraPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _dragFilter)
        {
            // Without a touch or a camera the drag is left pending, component and all, and is
            // tried again on the next run.
            if (!_touchPool.Has(_state.InputEntity) || MainCamera() is not { } camera)
            {
                continue;
            }

            ref var d = ref _dragItemPool.Get(e);
            ref var t = ref _touchPool.Get(_state.InputEntity);
            var ray = camera.ScreenPointToRay(t.Position);
            var physics = _state.Scene.GetService<PhysicsWorld>();
            // A ray that misses the ground leaves the item where it last was, but the lift below
            // is still handled.
            if (d.ItemTransform is { } item && physics.Raycast(ray, LayerMask.Of(Layers.Ground), out var floor))
            {
                item.Position = new Vector3(floor.Point.X, HoverHeight, floor.Point.Z);
            }

            if (t.Phase == EngineTouchPhase.Ended)
            {
                Drop(e, ref d, physics, ray);
            }
        }
    }

    /// <summary>
    /// Prefers the camera registered on the camera entity and falls back to a search of the scene;
    /// a null result makes Run skip the item.
    /// </summary>
    private Camera? MainCamera() =>
        _cameraPool.Has(_state.CameraEntity) && _cameraPool.Get(_state.CameraEntity).Camera is { } camera
            ? camera
            : Camera.FindMain(_state.Scene);

    /// <summary>
    /// The target is the cell under the finger's ray, not under the item's own position. Counts
    /// change only in Place, so the discard branch has nothing to give back.
    /// </summary>
    private void Drop(int entity, ref DragItemComponent d, PhysicsWorld physics, Ray ray)
    {
        // An item still in the hand when the match ends goes back unused.
        if (_state.GameMode is not (GameMode.win or GameMode.lose)
            && physics.Raycast(ray, LayerMask.Of(Layers.GridCells), out var hit)
            && hit.Collider.SceneObject.GetPart<GridCellMB>() is { CanBuild: true } cell
            && d.ItemGO is { } item)
        {
            Place(ref d, item, cell);
            _updateUIEventPool.Add(_world.NewEntity());
        }
        else
        {
            if (d.ItemGO is { } thrown)
            {
                _state.Scene.Destroy(thrown);
            }

            StartDragItemSystem.SetButtonShown(_state, d.Type, true);
        }

        // Removed last because d refers into this pool and is read until here.
        _dragItemPool.Del(entity);
    }

    private void Place(ref DragItemComponent d, SceneObject item, GridCellMB cell)
    {
        // Claims the cell, so the CanBuild test in Drop turns away a second item.
        cell.CanBuild = false;
        item.Transform.Position = cell.Transform.Position + (Vector3.UnitY * _positionOffset);
        switch (d.Type)
        {
            case ItemTypes.Mine:
                {
                    ref var bomb = ref _bombPool.Add(_world.NewEntity());
                    bomb.Transform = item.Transform;
                    bomb.CurrentGridCellTransform = cell.Transform;
                    bomb.NextGridCellTransform = NextCell(cell);
                    // Half a cell's width: a GridCellSize.X of 2 gives a radius of 1, and a
                    // missing grid gives 0.
                    bomb.Radius = 0.5f * (_gridPool.Has(_state.GridEntity) ? _gridPool.Get(_state.GridEntity).GridCellSize.X : 0f);
                    _state.MinesCount -= 1;
                    break;
                }

            case ItemTypes.Barricade:
                _barricadePool.Add(_world.NewEntity()).SceneObject = item;
                _state.BarricadesCount -= 1;
                break;
        }

        StartDragItemSystem.SetButtonShown(_state, d.Type, true);

        // From now on a barricade stops units.
        StartDragItemSystem.SetCollidersEnabled(item, true);

        // Reached only after a placement, so a discarded item leaves the tutorial at its drag
        // stage.
        if (_tutorialPool.Has(_state.TutorialEntity)
            && (_state.TutorialStage == (int)TutorialStage.Drag_Mine_Start || _state.TutorialStage == (int)TutorialStage.Drag_Barricades_Start))
        {
            _state.NextTutorialStage();
        }
    }

    // The cell one row further towards the enemy; none past the last row.
    private Transform? NextCell(GridCellMB cell)
    {
        if (!_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return null;
        }

        int x = cell.XLine;
        int z = cell.ZLine + 1;
        // With 8 rows, a cell at ZLine 6 yields row 7, while ZLine 7 asks for row 8 and yields
        // null.
        return x >= 0 && x < cells.GetLength(0) && z >= 0 && z < cells.GetLength(1) ? cells[x, z].Transform : null;
    }
}
