using System.Numerics;
using LaneMerge.Engine;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;
using EngineTouchPhase = LaneMerge.Engine.Input.TouchPhase;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Input;

/// <summary>
/// Picks a base up under the finger, carries it over the grid and drops it: a move to an empty playable
/// cell, a merge with a base of the same level, a swap with any other unfrozen base, or a cancel that
/// puts it back. A tap on a frozen base repairs it instead (<see cref="FrozenCarRepair"/>); what a drop
/// tells the tutorial is in <see cref="DragTutorialHooks"/>.
/// </summary>
public sealed class DragSystem : IEcsRunSystem
{
    private const float _maxRayDistance = 200f;
    private const float _damageForDestroy = 200f;

    private Ray _ray;
    private RaycastHit _newHit;
    private RaycastHit _current_hit;
    private int _current_x;
    private int _current_z;

    // Where the finger carrying the base was last seen: a lift that came in the same frame as a new press is
    // never reported, and happened there.
    private Vector2 _carriedAt;

    [EcsInject]
    [EcsInc(typeof(TouchComponent))]
    [EcsExc(typeof(DisableInputComponent))]
    private EcsFilter _touchFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TouchComponent> _touchPool = null!;

    [EcsInject]
    private EcsPool<CameraComponent> _cameraPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<SpawnEvent> _spawnEventPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<Health> _healthPool = null!;

    [EcsInject]
    private EcsPool<OnClosedLine> _onClosedLinePool = null!;

    [EcsInject]
    private EcsPool<UnitBaseTargetedComponent> _unitBaseTargetedPool = null!;

    [EcsInject]
    private EcsPool<IsFrozen> _isFrozenPool = null!;

    [EcsInject]
    private EcsPool<VibrationEvent> _vibrationEventPool = null!;

    [EcsInject]
    private EcsPool<BeingDraggedComponent> _beingDraggedPool = null!;

    [EcsInject]
    private EcsPool<GridBlinkEvent> _gridBlinkEventPool = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    [EcsInject]
    private EcsPool<TutorialEvent> _tutorialEventPool = null!;

    [EcsInject]
    private EcsPool<BaseRideOnLine> _rideOnLinePool = null!;

    private DragState Drag => _state.App.GetService<DragState>();

    private FrozenCarRepair Repair => new(_isFrozenPool, _healthPool, _damageEventPool);

    private DragTutorialHooks Tutorial => new(_state, _world, _tutorialPool, _tutorialEventPool, _gridBlinkEventPool);

    /// <summary>
    /// Ends a drag from outside: the carried base goes back to where it was picked up and nothing stays held,
    /// so it spawns and shoots again and can be picked up later. The pending drop is ignored.
    /// </summary>
    public static void ForceStopDrag(GameState state)
    {
        var drag = state.App.GetService<DragState>();
        if (drag._currentBaseOfUnitMB is not { } carried)
        {
            return;
        }

        ResetCollider(carried);
        carried.Transform.Position = drag._initialPosition;
        if (drag._staticBeingDraggedComponentPool is { } held && state.World.IsAlive(carried._entity))
        {
            held.Del(carried._entity);
        }

        state.ActivePools.GridCellOverlay?.SetActive(false);
        StopBlink(state);
        state.CurrentBeingDraggedEntity = GameState.NULL_ENTITY;
        drag._currentBaseOfUnitMB = null;
    }

    /// <summary>A rocket hit a held base: put the carried base back on its cell and end the drag.</summary>
    public static void ForceCancelDrag(GameState state, int entity)
    {
        var drag = state.App.GetService<DragState>();
        if (drag._currentBaseEntity < 1)
        {
            return;
        }

        state.ActivePools.GridCellOverlay?.SetActive(false);
        if (entity != drag._currentBaseEntity)
        {
            drag._currentBaseEntity = entity;
            if (drag._staticBeingDraggedComponentPool is { } pool && pool.Has(entity))
            {
                pool.Del(entity);
            }
        }

        if (drag._currentBaseOfUnitMB is { } carried)
        {
            ResetCollider(carried);
            if (drag._currentGridMB is { } source)
            {
                source.CanBuild = false;
            }

            carried.Transform.Position = drag._initialPosition;

            // The rocket freezes the car it hit; a different car in the hand is just put down, free again.
            if (carried._entity != entity && drag._staticBeingDraggedComponentPool is { } held && state.World.IsAlive(carried._entity))
            {
                held.Del(carried._entity);
            }

            drag._currentBaseOfUnitMB = null;
        }

        state.CurrentBeingDraggedEntity = GameState.NULL_ENTITY;
    }

    public void Run(EcsSystems systems)
    {
        // A base that started its ride while held rides from its own cell, not from under the finger.
        if (Drag._currentBaseOfUnitMB is { } held && _rideOnLinePool.Has(held._entity))
        {
            ForceStopDrag(_state);
        }

        // A decided match leaves the board as it is: no drop, merge or new pick-up after the result.
        if (_state.GameMode is GameMode.win or GameMode.lose)
        {
            if (Drag._currentBaseOfUnitMB is not null)
            {
                CancelDrag();
                StopBlink(_state);
            }

            return;
        }

        foreach (int e in _touchFilter)
        {
            ref var t = ref _touchPool.Get(e);
            if (Drag._currentBaseOfUnitMB is not null)
            {
                switch (t.Phase)
                {
                    case EngineTouchPhase.Ended:
                        Drop(t.Position);
                        _touchPool.Del(e);
                        break;
                    case EngineTouchPhase.Moved:
                        DragObject(t.Position);
                        _carriedAt = t.Position;
                        break;
                    case EngineTouchPhase.Stationary:
                        _carriedAt = t.Position;
                        break;
                    case EngineTouchPhase.Began:
                        // The carrying finger lifted unseen: put its base down as a normal drop, then take the press.
                        Drop(_carriedAt);
                        StartDrag(t.Position);
                        break;
                }
            }
            else if (t.Phase == EngineTouchPhase.Began)
            {
                StartDrag(t.Position);
            }
        }
    }

    private static void StopBlink(GameState state)
    {
        var blinks = state.World.GetPool<GridBlinkEvent>();
        if (state.World.IsAlive(state.GridEntity) && blinks.Has(state.GridEntity))
        {
            blinks.Get(state.GridEntity).Stop = true;
        }
    }

    private static void ResetCollider(BaseOfUnitMB mb)
    {
        if (mb.SceneObject.GetPart<SphereCollider>() is { } collider)
        {
            collider.Center = Vector3.Zero;
        }
    }

    private bool CastRay(Vector2 screenPosition, out RaycastHit hit)
    {
        hit = default;
        if (!_cameraPool.Has(_state.CameraEntity) || _cameraPool.Get(_state.CameraEntity).Camera is not { } camera)
        {
            return false;
        }

        _ray = camera.ScreenPointToRay(screenPosition);
        return _state.Scene.GetService<PhysicsWorld>().Raycast(_ray, _maxRayDistance, _state.GridCellMask, out hit);
    }

    private void StartDrag(Vector2 position)
    {
        var drag = Drag;
        Vibrate(VibrationType.MediumImpact);
        if (!CastRay(position, out _current_hit))
        {
            return;
        }

        drag._currentGridMB = _current_hit.Collider.SceneObject.GetPart<GridCellMB>();
        if (drag._currentGridMB is not { } cell || cell._placedBaseEntity < 1)
        {
            return;
        }

        int baseEntity = cell._placedBaseEntity;

        // The cell may name a restored base still waiting for its spawn: nothing to carry yet.
        if (!_world.IsAlive(baseEntity) || !_baseOfUnitPool.Has(baseEntity) || _baseOfUnitPool.Get(baseEntity).BaseOfUnitMB is not { } mb)
        {
            return;
        }

        drag._currentBaseEntity = baseEntity;
        drag._currentBaseOfUnitMB = mb;
        drag._initialPosition = mb.Transform.Position;
        _carriedAt = position;
        _current_x = cell.XLine;
        _current_z = cell.ZLine;

        if (Repair.Tap(baseEntity))
        {
            drag._currentBaseOfUnitMB = null;
        }

        if (_beingDraggedPool.Has(baseEntity))
        {
            return;
        }

        // A frozen base carries the held marker as well, so only an unfrozen one gets this far.
        if (drag._currentBaseOfUnitMB is null)
        {
            return;
        }

        drag._staticBeingDraggedComponentPool = _beingDraggedPool;
        _beingDraggedPool.Add(baseEntity);
        mb.FinishAppearance();

        if (_state.ActivePools.GridCellOverlay is { } overlay)
        {
            overlay.SetActive(true);
            overlay.Transform.Position = cell.Transform.Position;
        }

        if (_world.IsAlive(_state.GridEntity) && !_gridBlinkEventPool.Has(_state.GridEntity))
        {
            ref var blink = ref _gridBlinkEventPool.Add(_state.GridEntity);
            blink.Stop = false;
            blink.CurrentGridCell = new Vector2Int(_current_x, _current_z);
        }
        else if (_world.IsAlive(_state.GridEntity) && _gridBlinkEventPool.Get(_state.GridEntity) is { Stop: true })
        {
            // A drop earlier in this frame asked the blink to stop: this pick-up keeps it going from its own cell.
            ref var blink = ref _gridBlinkEventPool.Get(_state.GridEntity);
            blink.Stop = false;
            blink.CurrentGridCell = new Vector2Int(_current_x, _current_z);
        }

        _state.CurrentBeingDraggedEntity = drag._currentBaseEntity;
    }

    private void DragObject(Vector2 position)
    {
        var drag = Drag;
        if (!CastRay(position, out _newHit) || drag._currentBaseOfUnitMB is not { } mb)
        {
            return;
        }

        mb.Transform.Position = _newHit.Point;

        // The trigger volume stays over the source cell, so units still meet the base there.
        if (mb.SceneObject.GetPart<SphereCollider>() is { } collider)
        {
            collider.Center = drag._initialPosition - mb.Transform.Position;
        }

        if (_state.ActivePools.GridCellOverlay is { } overlay)
        {
            overlay.Transform.Position = _newHit.Collider.Transform.Position;
        }
    }

    private void Drop(Vector2 position)
    {
        var drag = Drag;
        _state.ActivePools.GridCellOverlay?.SetActive(false);
        if (!CastRay(position, out _newHit))
        {
            CancelDrag();
        }
        else
        {
            if (drag._currentBaseOfUnitMB is { } carried)
            {
                ResetCollider(carried);
            }

            if (_newHit.Collider.SceneObject.GetPart<GridCellMB>() is not { } c)
            {
                CancelDrag();
            }
            else
            {
                DropOnCell(c);
            }

            _state.App.Log.Info("Touch End: " + _newHit.Collider.SceneObject.Name);
        }

        StopBlink(_state);
    }

    private void DropOnCell(GridCellMB c)
    {
        var drag = Drag;
        var source = drag._currentGridMB!;
        var carried = drag._currentBaseOfUnitMB!;
        if (c._placedBaseEntity == drag._currentBaseEntity || c.ZLine >= _state.GameConfig.MaximumBuildingLines)
        {
            CancelDrag();
            return;
        }

        if (c._placedBaseEntity == 0)
        {
            c._placedBaseEntity = drag._currentBaseEntity;
            source._placedBaseEntity = 0;
            source.CanBuild = true;
            _unitBaseTargetedPool.Del(drag._currentBaseEntity);
            MoveBaseToGridCell(c);
            Tutorial.Moved();
            AddRemoveClosedLineComponent(c);
            return;
        }

        int target = c._placedBaseEntity;
        if (_isFrozenPool.Has(target))
        {
            CancelDrag();
            AddRemoveClosedLineComponent(c);
            return;
        }

        // A cell may still name a base waiting for its spawn: treat it like a frozen one and put ours back.
        if (!_baseOfUnitPool.Has(target) || _baseOfUnitPool.Get(target).BaseOfUnitMB is not { } targetMb)
        {
            CancelDrag();
            return;
        }

        int level = _baseOfUnitPool.Get(drag._currentBaseEntity).BaseOfUnitLvl;
        int targetLevel = _baseOfUnitPool.Get(target).BaseOfUnitLvl;
        if (level == targetLevel && level < _state.AllPools.FriendlyBaseOfUnitsPool.Count)
        {
            Tutorial.Merged();
            Merge(drag._currentBaseEntity, target, targetMb);
            CleanVars();
            source._placedBaseEntity = 0;
            source.CanBuild = true;
            AddRemoveClosedLineComponent(c);
            return;
        }

        SwapBases(carried, targetMb);
        source._placedBaseEntity = targetMb._entity;
        c._placedBaseEntity = carried._entity;
        AddRemoveClosedLineComponent(source);
        CleanVars();
        AddRemoveClosedLineComponent(c);
    }

    private void MoveBaseToGridCell(GridCellMB gridCellMB)
    {
        var mb = Drag._currentBaseOfUnitMB!;
        Vibrate(VibrationType.MediumImpact);
        mb.Transform.Position = gridCellMB.Transform.Position;
        mb.x = gridCellMB.XLine;
        mb.z = gridCellMB.ZLine;
        gridCellMB.CanBuild = false;
        CleanVars();
    }

    private void Merge(int firstEntity, int secondEntity, BaseOfUnitMB baseMB)
    {
        var drag = Drag;
        Vibrate(VibrationType.HeavyImpact);
        AddDamage(firstEntity, DestroyDamage(firstEntity));
        AddDamage(secondEntity, DestroyDamage(secondEntity));

        int level = drag._currentBaseOfUnitMB!.BaseOfUnitParameterConfig?.BaseOfUnitLvl ?? _baseOfUnitPool.Get(firstEntity).BaseOfUnitLvl;
        drag._currentBaseEntity = _world.NewEntity();
        ref var spawn = ref _spawnEventPool.Add(drag._currentBaseEntity);
        spawn.SpawnType = SpawnTypes.FriendlyBaseOfUnits_merged;
        spawn.ObjectSpawnLvl = level + 1;
        spawn.SpawnPositionTransform = baseMB.Transform;
        spawn.GridPosition = new Vector2Int(baseMB.x, baseMB.z);
    }

    private void SwapBases(BaseOfUnitMB firstMB, BaseOfUnitMB secondMB)
    {
        _beingDraggedPool.Del(firstMB._entity);
        _beingDraggedPool.Del(secondMB._entity);

        // A rocket lands on a cell, not on a base: both leave theirs, so neither stays marked as its target.
        _unitBaseTargetedPool.Del(firstMB._entity);
        _unitBaseTargetedPool.Del(secondMB._entity);
        Vibrate(VibrationType.MediumImpact);
        (firstMB.x, secondMB.x) = (secondMB.x, firstMB.x);
        (firstMB.z, secondMB.z) = (secondMB.z, firstMB.z);
        firstMB.Transform.Position = secondMB.Transform.Position;
        secondMB.Transform.Position = Drag._initialPosition;
    }

    private void AddRemoveClosedLineComponent(GridCellMB gridCellMB)
    {
        int b = gridCellMB._placedBaseEntity;
        if (b < 1 || !_world.IsAlive(b))
        {
            return;
        }

        if (gridCellMB.ClosedLine && !_onClosedLinePool.Has(b))
        {
            _onClosedLinePool.Add(b);
        }
        else if (!gridCellMB.ClosedLine && _onClosedLinePool.Has(b))
        {
            _onClosedLinePool.Del(b);
        }
    }

    private void CancelDrag()
    {
        var drag = Drag;
        Vibrate(VibrationType.MediumImpact);
        _state.ActivePools.GridCellOverlay?.SetActive(false);
        if (drag._currentBaseOfUnitMB is { } carried)
        {
            ResetCollider(carried);
            carried.Transform.Position = drag._initialPosition;
        }

        if (drag._currentGridMB is { } source)
        {
            source.CanBuild = false;
        }

        CleanVars();
        _state.App.Log.Info("Cancelled Drag");
    }

    private void CleanVars()
    {
        var drag = Drag;
        if (_world.IsAlive(drag._currentBaseEntity))
        {
            _beingDraggedPool.Del(drag._currentBaseEntity);
        }

        _state.CurrentBeingDraggedEntity = GameState.NULL_ENTITY;
        drag._currentBaseOfUnitMB = null;
    }

    // Strong cars have more health than the fixed merge damage; both old cars must still go.
    private float DestroyDamage(int entity) =>
        _healthPool.Has(entity) ? MathF.Max(_damageForDestroy, _healthPool.Get(entity).CurrentAmount) : _damageForDestroy;

    private void Vibrate(VibrationType type) => _vibrationEventPool.Add(_world.NewEntity()).Vibration = type;

    private void AddDamage(int target, float damage)
    {
        ref var d = ref _damageEventPool.GetOrAdd(target);
        d.EntityTarget = target;
        d.Damage = damage;
    }
}
