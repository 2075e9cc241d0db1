/*
 * Handles each LineCloseEvent by shutting down one column of the battlefield, and starts the win
 * once enough columns are closed. CloseLine first goes through the living bases of the line, then
 * through its grid cells and friendly units if a grid exists. It then counts the closing and
 * compares the count with the grid's width. On the last line it marks the turrets as ended, pays
 * the remaining currency, and raises UpdateUIEvent and WinCheck, the latter being picked up by
 * WinCheckSystem.
 */
using LaneMerge.Engine.Ecs;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Outcome;

/// <summary>
/// Closes a line reached by a friendly unit: destroys its enemy base, stops the friendly bases and units
/// on it, paints the column friendly, and with the last line pays out the level's remaining currency and
/// asks for the win.
/// </summary>
public sealed class LineCloseSystem : IEcsRunSystem
{
    /// <summary>
    /// Counts handled events over the life of this system instance; it is not reset here, so a new
    /// match needs a new instance.
    /// </summary>
    private int _closedLineCounter;

    [EcsInject]
    [EcsInc(typeof(LineCloseEvent))]
    private EcsFilter _lineCloseFilter = null!;

    [EcsInject]
    [EcsInc(typeof(TurretComponent))]
    private EcsFilter _turretFilter = null!;

    [EcsInject]
    [EcsInc(typeof(BaseOfUnit))]
    [EcsExc(typeof(Dead))]
    private EcsFilter _baseFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<LineCloseEvent> _lineCloseEventPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<OnClosedLine> _onClosedLinePool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    [EcsInject]
    private EcsPool<Level> _levelPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<GameEnded> _gameEndedPool = null!;

    [EcsInject]
    private EcsPool<WinCheck> _winCheckPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _lineCloseFilter)
        {
            CloseLine(_lineCloseEventPool.Get(e).XLineNumber);
            _lineCloseEventPool.Del(e);
        }
    }

    private void CloseLine(int line)
    {
        foreach (int b in _baseFilter)
        {
            ref var baseOfUnit = ref _baseOfUnitPool.Get(b);
            // Bases without a behaviour, or standing on another line, are left untouched.
            if (baseOfUnit.BaseOfUnitMB is not { } m || m.x != line)
            {
                continue;
            }

            if (m.BaseOfUnitType == BaseOfUnitTypes.EnemyBaseOfUnits && !_damageEventPool.Has(b))
            {
                ref var d = ref _damageEventPool.Add(b);
                d.EntityTarget = b;
                // The damage is one above the configured health, so 50 health gets 51; without a
                // config it is 1. The base entity is both the holder and the target of the event.
                d.Damage = (m.BaseOfUnitParameterConfig?.Health ?? 0f) + 1f;
            }
            else if (m.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits && !_onClosedLinePool.Has(b))
            {
                _onClosedLinePool.Add(b);
            }
        }

        // The entity must be known to be alive before its components are looked up; without a grid
        // the bases are still handled, but the win is not reached.
        bool hasGrid = _world.IsAlive(_state.GridEntity) && _gridPool.Has(_state.GridEntity);
        if (hasGrid)
        {
            ref var grid = ref _gridPool.Get(_state.GridEntity);
            CloseCells(ref grid, line);
            StopFriendlyUnits(ref grid, line);
        }

        _closedLineCounter += 1;
        // The test is for equality, so the part below runs once: with a width of 3 the third
        // closing passes, and a fourth would not.
        if (!hasGrid || _closedLineCounter != _gridPool.Get(_state.GridEntity).Size.x)
        {
            return;
        }

        // Only turrets are marked as ended here; units get their final poses later from
        // WinCheckSystem.
        foreach (int t in _turretFilter)
        {
            if (!_gameEndedPool.Has(t))
            {
                _gameEndedPool.Add(t);
            }
        }

        if (_world.IsAlive(_state.LevelControllerEntity) && _levelPool.Has(_state.LevelControllerEntity))
        {
            // Enemies may have drawn the budget below zero; what is left is paid, a debt is not taken.
            _state.PlayerResourceValue += Math.Max(0, _levelPool.Get(_state.LevelControllerEntity).CurrencyDropFromUnitPerLvl);
        }

        _updateUIEventPool.Add(_world.NewEntity());
        // The win is requested, not declared: WinCheckSystem holds this request until its wait has
        // run out.
        _winCheckPool.Add(_world.NewEntity());
    }

    private void CloseCells(ref Grid grid, int line)
    {
        if (grid.GameGrid is not { } cells || line < 0 || line >= cells.GetLength(0))
        {
            return;
        }

        // Both the declared size and the real array length bound the loop, so a mismatch between
        // them cannot index past the array.
        for (int z = 0; z < grid.Size.y && z < cells.GetLength(1); z++)
        {
            if (cells[line, z]?.GetPart<GridCellMB>() is not { } cell)
            {
                continue;
            }

            cell.ClosedLine = true;
            cell.Material?.SetFloat(_state.ShaderMaterialFilling, 0f);
        }
    }

    private void StopFriendlyUnits(ref Grid grid, int line)
    {
        // A line with no entry in the dictionary simply has no friendly units to stop.
        if (grid.FriendlyUnitOnLine is null || !grid.FriendlyUnitOnLine.TryGetValue(line, out var units))
        {
            return;
        }

        foreach (var unit in units)
        {
            int u = unit._entity;
            // The list may still hold units with a negative or dead entity; they are skipped
            // before a pool is touched.
            if (u < 0 || !_world.IsAlive(u))
            {
                continue;
            }

            if (!_onClosedLinePool.Has(u))
            {
                _onClosedLinePool.Add(u);
            }

            // Removing first replaces a request that is already pending, so Idle wins over an
            // animation asked for earlier.
            _animationSwitchEventPool.Del(u);
            _animationSwitchEventPool.Add(u).AnimationSwitcher = AnimationType.Idle;
        }
    }
}
