using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// The hints that ask for a car in an empty lane: the empty-lane hint that follows the merge lessons and the
/// move hint shown on any level after the lessons.
/// </summary>
internal sealed class LaneHints(TutorialSystem owner, GameState state, EcsWorld world, EcsPool<PointerBlinkEvent> pointerBlinkPool,
    EcsPool<Grid> gridPool, TutorialHints hints)
{
    private readonly TutorialSystem _owner = owner;
    private readonly GameState _state = state;
    private readonly EcsWorld _world = world;
    private readonly EcsPool<PointerBlinkEvent> _pointerBlinkPool = pointerBlinkPool;
    private readonly EcsPool<Grid> _gridPool = gridPool;
    private readonly TutorialHints _hints = hints;

    private CoverHint _coverShown;

    // The move hint shown outside the lessons, and the entity its hand animation runs on (the tutorial's own
    // entity is gone once the lessons are over).
    private CoverHint _moveShown;
    private int _moveHintEntity = -1;
    private bool _rootShownForMove;
    private Vector2 _moveScreen;

    /// <summary>
    /// The merge lessons end with fewer cars than the level has lanes, and a lane with no car lets the enemy
    /// through: until every lane holds a car the hand shows how to cover one, a purchase when the next car would
    /// land in an empty lane, otherwise a car moved there from a lane that holds two. Nothing is locked.
    /// </summary>
    private CoverHint EmptyLaneHint()
    {
        if (!_owner.IsTutorialActive() || _state.TutorialStage != (int)TutorialStage.LVL2_Merge_2_Done || _state.SceneNumber != InitTutorial.MergeLessonsLevel
            || _owner.MatchDecided() || !_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return default;
        }

        int lanes = cells.GetLength(0);
        int rows = Math.Min(_state.GameConfig.MaximumBuildingLines, cells.GetLength(1));
        GridCellMB? firstFree = null;
        GridCellMB? emptyLaneCell = null;
        GridCellMB? spare = null;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < lanes; x++)
            {
                if (cells[x, z]?.GetPart<GridCellMB>() is { CanBuild: true, GridColor: GridColors.Friendly } free)
                {
                    firstFree ??= free;
                }
            }
        }

        for (int x = 0; x < lanes; x++)
        {
            int cars = 0;
            GridCellMB? open = null;
            GridCellMB? car = null;
            bool closed = false;
            for (int z = 0; z < rows; z++)
            {
                if (cells[x, z]?.GetPart<GridCellMB>() is not { } cell)
                {
                    continue;
                }

                closed |= cell.ClosedLine;
                if (cell._placedBaseEntity != 0)
                {
                    cars++;
                    car = cell;
                }
                else if (cell.CanBuild && open is null)
                {
                    open = cell;
                }
            }

            if (cars == 0 && !closed && open is not null)
            {
                emptyLaneCell ??= open;
            }
            else if (cars > 1)
            {
                spare ??= car;
            }
        }

        if (emptyLaneCell is null)
        {
            return default;
        }

        if (firstFree is not null && firstFree.XLine == emptyLaneCell.XLine && _state.PlayerResourceValue >= _state.CurrentPrice1LvlCar)
        {
            return new CoverHint(CoverKind.Buy, null, firstFree);
        }

        return spare is not null ? new CoverHint(CoverKind.Move, spare, emptyLaneCell) : default;
    }

    public void PresentEmptyLaneHint(TutorialPanelBehaviourMB panel, Vector3 anchor)
    {
        _coverShown = EmptyLaneHint();
        switch (_coverShown.Kind)
        {
            case CoverKind.Buy:
                _hints.ShowTap(panel, TutorialSystem.BuyForEmptyLaneHint, anchor, 0);
                break;
            case CoverKind.Move:
                _hints.ShowDrag(panel, TutorialSystem.MoveToEmptyLaneHint, _hints.ToScreen(_coverShown.From!.Transform.Position), _hints.ToScreen(_coverShown.To!.Transform.Position));
                break;
        }
    }

    /// <summary>The empty-lane hint follows the board: a car bought, moved or lost, or money earned, changes it.</summary>
    public void KeepEmptyLaneHintCurrent(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null || _state.TutorialStage != (int)TutorialStage.LVL2_Merge_2_Done || !_owner.IsTutorialActive())
        {
            return;
        }

        var now = EmptyLaneHint();
        if (now == _coverShown)
        {
            return;
        }

        _hints.DelPointerlEvt(panel);
        PresentEmptyLaneHint(panel, _hints.BuyPanelAnchor(panel));
    }

    /// <summary>
    /// After the lessons, on any level: an open lane with no car that no purchase can cover now (too few coins
    /// for the cars bought until one lands there, or no cell there takes one) stays open for good unless a car
    /// is moved there. The hand drags one in, from a lane holding two or more cars, else from a lane already
    /// closed; with neither nothing shows. Nothing is locked and time runs on; a paused game hides it.
    /// </summary>
    private CoverHint MoveHint()
    {
        if ((_owner.IsTutorialActive() && _state.TutorialStage < (int)TutorialStage.End) || _state.GameMode != GameMode.play || _owner.MatchDecided()
            || _state.App.Time.TimeScale == 0f
            || !_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return default;
        }

        int lanes = cells.GetLength(0);
        int rows = Math.Min(_state.GameConfig.MaximumBuildingLines, cells.GetLength(1));
        var purchases = PurchaseOrder(cells, lanes, rows);
        GridCellMB? target = null;
        GridCellMB? spare = null;
        GridCellMB? fromClosed = null;
        for (int x = 0; x < lanes; x++)
        {
            var (cars, _) = LaneWatch.Cars(_state, x);
            bool closed = LaneWatch.IsClosed(_state, x);
            GridCellMB? free = null;
            GridCellMB? movable = null;
            for (int z = 0; z < rows; z++)
            {
                if (cells[x, z]?.GetPart<GridCellMB>() is not { } cell)
                {
                    continue;
                }

                if (cell._placedBaseEntity == 0)
                {
                    free ??= cell;
                }
                else if (IsMovableCar(cell._placedBaseEntity))
                {
                    movable ??= cell;
                }
            }

            if (cars == 0 && !closed)
            {
                if (free is not null && !PurchasesCover(purchases, x))
                {
                    target ??= free;
                }
            }
            else if (cars > 1)
            {
                spare ??= movable;
            }
            else if (closed)
            {
                fromClosed ??= movable;
            }
        }

        var from = spare ?? fromClosed;
        return target is not null && from is not null ? new CoverHint(CoverKind.Move, from, target) : default;
    }

    // The cells purchases land on, in the order the spawn takes them: friendly cells first, then painted ones.
    private List<GridCellMB> PurchaseOrder(SceneObject[,] cells, int lanes, int rows)
    {
        var order = new List<GridCellMB>();
        foreach (bool friendlyOnly in (ReadOnlySpan<bool>)[true, false])
        {
            for (int z = 0; z < rows; z++)
            {
                for (int x = 0; x < lanes; x++)
                {
                    if (cells[x, z]?.GetPart<GridCellMB>() is { } cell && LaneWatch.TakesPurchase(_state, cell, friendlyOnly) && !order.Contains(cell))
                    {
                        order.Add(cell);
                    }
                }
            }
        }

        return order;
    }

    // Whether the coins pay for the level-1 cars bought until one lands in the lane, each costing more than the last.
    private bool PurchasesCover(List<GridCellMB> order, int lane)
    {
        int needed = order.FindIndex(c => c.XLine == lane) + 1;
        if (needed == 0)
        {
            return false;
        }

        long cost = 0;
        for (int i = 0; i < needed; i++)
        {
            cost += _state.CurrentPrice1LvlCar + ((long)i * _state.GameConfig.AdditionalPricePerBuying);
        }

        return _state.PlayerResourceValue >= cost;
    }

    // A frozen car does not move, and a car still appearing is not there to be picked up.
    private bool IsMovableCar(int e) =>
        e >= 1 && _world.IsAlive(e) && _world.GetPool<BaseOfUnit>().Has(e) && !_world.GetPool<Dead>().Has(e)
        && !_world.GetPool<Combat.IsFrozen>().Has(e);

    /// <summary>Shows, moves or hides the move hint as the board changes.</summary>
    public void KeepMoveHintCurrent(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null)
        {
            return;
        }

        // A resized window moves the cars on screen, and a hint hidden by anything else comes back.
        var now = MoveHint();
        if (now == _moveShown && (now.Kind == CoverKind.None || (panel.TutorialPanel is { ActiveSelf: true } && _hints.ScreenSize() == _moveScreen)))
        {
            return;
        }

        HideMoveHint(panel);
        _moveShown = now;
        _moveScreen = _hints.ScreenSize();
        if (now.Kind != CoverKind.Move)
        {
            return;
        }

        if (!panel.SceneObject.ActiveSelf)
        {
            panel.SceneObject.SetActive(true);
            _rootShownForMove = true;
        }

        if (_moveHintEntity < 0 || !_world.IsAlive(_moveHintEntity))
        {
            _moveHintEntity = _world.NewEntity();
        }

        _hints.ShowDrag(panel, TutorialSystem.MoveToEmptyLaneHint, _hints.ToScreen(now.From!.Transform.Position), _hints.ToScreen(now.To!.Transform.Position), _moveHintEntity);
    }

    private void HideMoveHint(TutorialPanelBehaviourMB panel)
    {
        if (_moveShown.Kind == CoverKind.None)
        {
            return;
        }

        _moveShown = default;
        if (_moveHintEntity >= 0 && _world.IsAlive(_moveHintEntity))
        {
            _pointerBlinkPool.Del(_moveHintEntity);
        }

        panel.HandPointerRect?.SceneObject.SetActive(false);
        panel.TutorialPanel?.SetActive(false);
        if (_rootShownForMove)
        {
            _rootShownForMove = false;
            panel.SceneObject.SetActive(false);
        }
    }
}

internal enum CoverKind
{
    None,
    Buy,
    Move,
}

/// <summary>What the empty-lane hint shows: a purchase landing on <see cref="To"/>, or a move from one cell to another.</summary>
internal readonly record struct CoverHint(CoverKind Kind, GridCellMB? From, GridCellMB? To);
