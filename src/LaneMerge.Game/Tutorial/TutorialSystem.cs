using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// Shows the current tutorial stage whenever a <see cref="TutorialEvent"/> asks: the hint text, the hand
/// (a tap, a quick tap or a drag), the one button left usable and, for some stages, stopped game time.
/// </summary>
public sealed class TutorialSystem : IEcsRunSystem
{
    /// <summary>The battlefield point the item lessons drag to: the first lane's second build row.</summary>
    public static readonly Vector3 ItemDropPoint = new(0.515f, 0f, 2.575f);

    public Vector3 Zero;
    public Vector3 firstPos;
    public Vector3 secondPos;

    private readonly List<SceneObject> _activeChildren = new();

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    [EcsInc(typeof(TutorialEvent))]
    private EcsFilter _tutorialFilter = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    [EcsInject]
    private EcsPool<TutorialEvent> _tutorialEventPool = null!;

    [EcsInject]
    private EcsPool<TimeScaleEvent> _timeScalePool = null!;

    [EcsInject]
    private EcsPool<PointerBlinkEvent> _pointerBlinkPool = null!;

    [EcsInject]
    private EcsPool<CameraComponent> _cameraPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIPool = null!;

    [EcsInject]
    private EcsPool<GridBlinkEvent> _gridBlinkPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    /// <summary>The hint for an empty lane after the merge lessons.</summary>
    public const string BuyForEmptyLaneHint = "Buy a car for the empty lane";

    public const string MoveToEmptyLaneHint = "Move a car to the empty lane";

    private Vector2 _presentedScreen;
    private RectTransform? _tapTarget;
    private bool _endSaved;
    private CoverHint _coverShown;
    private int _presentedFrame;
    private bool _upgradeOverLesson;

    // The move hint shown outside the lessons, and the entity its hand animation runs on (the tutorial's own
    // entity is gone once the lessons are over).
    private CoverHint _moveShown;
    private int _moveHintEntity = -1;
    private bool _rootShownForMove;
    private Vector2 _moveScreen;

    public void Run(EcsSystems systems)
    {
        var panel = Panel();
        var canvas = Canvas();
        KeepPlacedOnScreen(panel);
        LetADecidedMatchEnd(panel);

        foreach (int e in _tutorialFilter)
        {
            if (panel is not null && canvas is not null)
            {
                var anchor = BuyPanelAnchor(panel);
                DelPointerlEvt(panel);
                Present(panel, canvas, anchor);
            }

            _tutorialEventPool.Del(e);
        }

        KeepBuyButtonUsable(panel);
        KeepUpgradePanelClosable(panel, canvas);
        FollowTapTarget(panel);
        KeepEmptyLaneHintCurrent(panel);
        KeepMoveHintCurrent(panel);
    }

    /// <summary>Hides the hint and the hand and stops the hand's animation.</summary>
    public void DelPointerlEvt(TutorialPanelBehaviourMB panel)
    {
        _tapTarget = null;
        if (panel.HandPointerRect is { } hand && panel.TutorialPanel is { } hint)
        {
            hand.Transform.SetParent(hint.Transform, true);
            hand.SceneObject.SetActive(false);
        }

        panel.TutorialPanel?.SetActive(false);
        if (_world.IsAlive(_state.TutorialEntity))
        {
            _pointerBlinkPool.Del(_state.TutorialEntity);
        }
    }

    private static bool IsBuyStage(int stage) => stage is (int)TutorialStage.LVL1_Buy_Car or (int)TutorialStage.LVL2_Buy_Car_1
        or (int)TutorialStage.LVL2_Buy_Car_2 or (int)TutorialStage.LVL2_Buy_Car_3;

    /// <summary>The top edge of the buy panel, where the hand taps to buy.</summary>
    private Vector3 BuyPanelAnchor(TutorialPanelBehaviourMB panel)
    {
        if (panel.BuyCarsPanel is not { } buy)
        {
            return Vector3.Zero;
        }

        // The screen rectangle is the world position plus half the height, with the canvas's scale applied.
        var r = buy.GetScreenRect(_state.App.Screen);
        return new Vector3(r.Center.X, r.YMax, 0f);
    }

    private void Present(TutorialPanelBehaviourMB panel, CanvasBehaviourMB canvas, Vector3 anchor)
    {
        _presentedScreen = ScreenSize();
        _presentedFrame = _state.App.Time.FrameCount;
        switch ((TutorialStage)Math.Min(_state.TutorialStage, (int)TutorialStage.End))
        {
            case TutorialStage.LVL1_Buy_Car:
                ShowTap(panel, "Buy a car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL1_Click_OK:
                ShowTap(panel, "Buy a car", panel.UpgradeOkButton?.RectTransform);
                LockOnto(canvas, panel.UpgradeOkButton);
                break;
            case TutorialStage.LVL1_Click_Play:
            case TutorialStage.LVL2_Click_Play_1:
                ShowTap(panel, "Click Fight", panel.PlayButton?.RectTransform);
                LockOnto(canvas, panel.PlayButton);
                break;
            case TutorialStage.LVL1_Click_Play_Done:
                canvas.EnableAllButtons();
                break;
            case TutorialStage.LVL1_Click_Next:
                ShowTap(panel, "Click Next", panel.NextButton?.RectTransform);
                LockOnto(canvas, panel.NextButton);
                break;
            case TutorialStage.LVL2_Buy_Car_1:
                ShowTap(panel, "Buy new car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL2_Merge_1:
                ShowMerge(panel, "Merge two cars");
                break;
            case TutorialStage.LVL2_Click_OK_1:
                ShowTap(panel, "Click OK", panel.UpgradeOkButton?.RectTransform);
                LockOnto(canvas, panel.UpgradeOkButton);
                break;
            case TutorialStage.LVL2_Buy_Car_2:
                ShowTap(panel, "Buy second car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL2_Click_Play_Done_1:
                canvas.EnableAllButtons();
                _updateUIPool.Add(_world.NewEntity());
                break;
            case TutorialStage.LVL2_Buy_Car_3:
                ShowTap(panel, "Buy one more car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                SetTimeScale(0f);
                break;
            case TutorialStage.LVL2_Merge_2:
                ShowMerge(panel, "Merge");
                _updateUIPool.Add(_world.NewEntity());
                break;
            case TutorialStage.LVL2_Merge_2_Done:
                if (_gridBlinkPool.Has(_state.GridEntity))
                {
                    _gridBlinkPool.Get(_state.GridEntity).Stop = true;
                }

                SetTimeScale(1f);
                DelPointerlEvt(panel);
                canvas.EnableAllButtons();
                _updateUIPool.Add(_world.NewEntity());
                PresentEmptyLaneHint(panel, anchor);
                break;
            case TutorialStage.Frozen_Start when !MatchDecided():
                ShowFastTap(panel, "Tap quickly to unfreeze", FrostPoint());
                SetTimeScale(0f);
                break;
            case TutorialStage.Frozen_Start:
                // The rocket landed as the match was decided: the lesson waits for the next level's rockets.
                break;
            case TutorialStage.Frozen_End:
                DelPointerlEvt(panel);
                _updateUIPool.Add(_world.NewEntity());
                SetTimeScale(1f);
                break;
            case TutorialStage.Drag_Mine_Start:
                ShowDrag(panel, "Drag Mine", RectPoint(panel.MineRect), ToScreen(ItemDropTarget()));
                LockOntoItem(canvas, panel.MineRect);
                break;
            case TutorialStage.Drag_Barricades_Start:
                ShowDrag(panel, "Drag Barricade", RectPoint(panel.BarricadeRect), ToScreen(ItemDropTarget()));
                LockOntoItem(canvas, panel.BarricadeRect);
                break;
            case TutorialStage.Drag_Mine_End:
            case TutorialStage.Drag_Barricades_End:
                canvas.EnableAllButtons();
                break;
            default:
                DelPointerlEvt(panel);

                // Once per scene: moving a car asks for the stage again, and a save then would make a retry of
                // this level start from the middle of the lost attempt.
                if (!_endSaved)
                {
                    _endSaved = true;
                    _state.Save();
                }

                break;
        }
    }

    /// <summary>
    /// The merge lessons end with fewer cars than the level has lanes, and a lane with no car lets the enemy
    /// through: until every lane holds a car the hand shows how to cover one, a purchase when the next car would
    /// land in an empty lane, otherwise a car moved there from a lane that holds two. Nothing is locked.
    /// </summary>
    private CoverHint EmptyLaneHint()
    {
        if (!IsTutorialActive() || _state.TutorialStage != (int)TutorialStage.LVL2_Merge_2_Done || _state.SceneNumber != InitTutorial.MergeLessonsLevel
            || MatchDecided() || !_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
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

    private void PresentEmptyLaneHint(TutorialPanelBehaviourMB panel, Vector3 anchor)
    {
        _coverShown = EmptyLaneHint();
        switch (_coverShown.Kind)
        {
            case CoverKind.Buy:
                ShowTap(panel, BuyForEmptyLaneHint, anchor, 0);
                break;
            case CoverKind.Move:
                ShowDrag(panel, MoveToEmptyLaneHint, ToScreen(_coverShown.From!.Transform.Position), ToScreen(_coverShown.To!.Transform.Position));
                break;
        }
    }

    /// <summary>The empty-lane hint follows the board: a car bought, moved or lost, or money earned, changes it.</summary>
    private void KeepEmptyLaneHintCurrent(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null || _state.TutorialStage != (int)TutorialStage.LVL2_Merge_2_Done || !IsTutorialActive())
        {
            return;
        }

        var now = EmptyLaneHint();
        if (now == _coverShown)
        {
            return;
        }

        DelPointerlEvt(panel);
        PresentEmptyLaneHint(panel, BuyPanelAnchor(panel));
    }

    /// <summary>
    /// After the lessons, on any level: an open lane with no car that no purchase can cover now (too few coins
    /// for the cars bought until one lands there, or no cell there takes one) stays open for good unless a car
    /// is moved there. The hand drags one in, from a lane holding two or more cars, else from a lane already
    /// closed; with neither nothing shows. Nothing is locked and time runs on; a paused game hides it.
    /// </summary>
    private CoverHint MoveHint()
    {
        if ((IsTutorialActive() && _state.TutorialStage < (int)TutorialStage.End) || _state.GameMode != GameMode.play || MatchDecided()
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
    private void KeepMoveHintCurrent(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null)
        {
            return;
        }

        // A resized window moves the cars on screen, and a hint hidden by anything else comes back.
        var now = MoveHint();
        if (now == _moveShown && (now.Kind == CoverKind.None || (panel.TutorialPanel is { ActiveSelf: true } && ScreenSize() == _moveScreen)))
        {
            return;
        }

        HideMoveHint(panel);
        _moveShown = now;
        _moveScreen = ScreenSize();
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

        ShowDrag(panel, MoveToEmptyLaneHint, ToScreen(now.From!.Transform.Position), ToScreen(now.To!.Transform.Position), _moveHintEntity);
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

    /// <summary>A tap hint; a speed step above 0 pulses the hand faster (the unfreeze wants quick taps).</summary>
    private void ShowTap(TutorialPanelBehaviourMB panel, string text, Vector3? point, int tapSpeed)
    {
        ref var blink = ref ShowHint(panel, text, point);
        blink.StartRect = point ?? Vector3.Zero;
        blink.TapSpeed = tapSpeed;
    }

    /// <summary>A tap hint on an interface element, which the hand keeps pointing at while the element moves.</summary>
    private void ShowTap(TutorialPanelBehaviourMB panel, string text, RectTransform? target)
    {
        ShowTap(panel, text, RectPoint(target), 0);
        _tapTarget = target;
        PlaceBubbleBy(panel, target);
    }

    // The OK and Next buttons sit at the foot of their cards: the bubble goes over the card, not over its news.
    private void PlaceBubbleBy(TutorialPanelBehaviourMB panel, RectTransform? target)
    {
        if (target?.Parent is { } card && RectPoint(target) is { } p
            && (ReferenceEquals(target, panel.UpgradeOkButton?.RectTransform) || ReferenceEquals(target, panel.NextButton?.RectTransform)))
        {
            panel.PlaceHintBubble(p, card.GetScreenRect(_state.App.Screen));
        }
    }

    /// <summary>
    /// Panels slide in (the win panel rises for a second after its lesson shows): the hand and the bubble stay on
    /// the element the hand taps.
    /// </summary>
    private void FollowTapTarget(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null || _tapTarget is null || !_world.IsAlive(_state.TutorialEntity) || !_pointerBlinkPool.Has(_state.TutorialEntity)
            || RectPoint(_tapTarget) is not { } p)
        {
            return;
        }

        ref var blink = ref _pointerBlinkPool.Get(_state.TutorialEntity);
        if (blink.StartRect != p)
        {
            blink.StartRect = p;
            panel.PlaceHintBubble(p);
            PlaceBubbleBy(panel, _tapTarget);
        }
    }

    private void ShowFastTap(TutorialPanelBehaviourMB panel, string text, Vector3? point) => ShowTap(panel, text, point, 2);

    private void ShowDrag(TutorialPanelBehaviourMB panel, string text, Vector3? from, Vector3? to) =>
        ShowDrag(panel, text, from, to, _state.TutorialEntity);

    private void ShowDrag(TutorialPanelBehaviourMB panel, string text, Vector3? from, Vector3? to, int blinkEntity)
    {
        ref var blink = ref ShowHint(panel, text, from is null || to is null ? null : from, blinkEntity);
        if (from is { } a && to is { } b)
        {
            blink.StartRect = a;
            blink.EndRect = b;
            blink.isMergeTutorial = true;
            firstPos = a;
            secondPos = b;
        }
    }

    /// <summary>The merge lessons drag the second level-1 car onto the first.</summary>
    private void ShowMerge(TutorialPanelBehaviourMB panel, string text)
    {
        var bases = ActiveChildren(_state.ActivePools.FriendlyBaseOfUnitLvl1Pool);
        if (bases.Count < 2)
        {
            _state.App.Log.Warning("The merge hint needs two level-1 cars on the field");
            ShowDrag(panel, text, null, null);
            return;
        }

        ShowDrag(panel, text, ToScreen(bases[1].Transform.Position), ToScreen(bases[0].Transform.Position));
    }

    /// <summary>
    /// Shows the hint panel and the hand at its start point, and starts the hand's animation. Without a point to
    /// show (a lookup found nothing) only the text shows, so the player is never pointed at the wrong place.
    /// </summary>
    private ref PointerBlinkEvent ShowHint(TutorialPanelBehaviourMB panel, string text, Vector3? point) =>
        ref ShowHint(panel, text, point, _state.TutorialEntity);

    private ref PointerBlinkEvent ShowHint(TutorialPanelBehaviourMB panel, string text, Vector3? point, int blinkEntity)
    {
        panel.TutorialPanel?.SetActive(true);
        if (panel.TutorialText is { } label)
        {
            label.Value = text;
        }

        if (panel.HandPointerRect is { } hand)
        {
            hand.SceneObject.SetActive(point is not null);
            hand.Transform.LocalScale = Vector3.One;
            if (point is { } p)
            {
                hand.Transform.Position = new Vector3(p.X, p.Y, hand.Transform.Position.Z);
            }
        }

        panel.PlaceHintBubble(point ?? new Vector3(ScreenSize() * 0.5f, 0f));

        // Skip leaves a lesson; a hint shown after the lessons has nothing to skip.
        panel.SkipButton?.SceneObject.SetActive(blinkEntity == _state.TutorialEntity);
        _pointerBlinkPool.Del(blinkEntity);
        return ref _pointerBlinkPool.Add(blinkEntity);
    }

    private static void LockOnto(CanvasBehaviourMB canvas, Button? button)
    {
        if (button is not null)
        {
            canvas.DisableAllButtonExceptFor(button);
        }
        else
        {
            canvas.DisableAllButtons();
        }
    }

    /// <summary>
    /// Every button is locked, but the item the hand drags from must not look locked: a greyed button reads as
    /// "not now". Its button takes no tap, so lighting it only changes its look.
    /// </summary>
    private static void LockOntoItem(CanvasBehaviourMB canvas, RectTransform? item)
    {
        canvas.DisableAllButtons();
        if (item?.SceneObject.GetPart<Button>() is { } button)
        {
            button.Interactable = true;
        }
    }

    private void SetTimeScale(float scale) => _timeScalePool.Add(_world.NewEntity()).TimeScale = scale;

    /// <summary>The centre of an interface element in the canvas's world space (screen pixels).</summary>
    private Vector3? RectPoint(RectTransform? rect)
    {
        if (rect is null)
        {
            return null;
        }

        var c = rect.GetScreenRect(_state.App.Screen).Center;
        return new Vector3(c, 0f);
    }

    /// <summary>The first frost cloud still showing: it marks the car the rocket froze.</summary>
    private Vector3? FrostPoint()
    {
        var frosts = ActiveChildren(_state.ActivePools.FrostExplosionEffectPool);
        if (frosts.Count == 0)
        {
            _state.App.Log.Warning("The unfreeze hint found no frost effect to point at");
            return null;
        }

        return ToScreen(frosts[0].Transform.Position);
    }

    /// <summary>
    /// Where the item lessons drop: the lessons' point on the first lane, unless its cell cannot take the item (a
    /// car stands there), in which case the nearest cell that can. Pointing onto a car would hold the player in
    /// a lesson that locks every button and cannot be finished the way it is shown.
    /// </summary>
    private Vector3 ItemDropTarget()
    {
        if (!_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return ItemDropPoint;
        }

        var half = _gridPool.Get(_state.GridEntity).GridCellSize * 0.5f;
        GridCellMB? under = null;
        GridCellMB? nearest = null;
        float best = float.MaxValue;
        foreach (var obj in cells)
        {
            if (obj?.GetPart<GridCellMB>() is not { } cell)
            {
                continue;
            }

            var p = obj.Transform.Position;
            if (MathF.Abs(p.X - ItemDropPoint.X) <= half.X && MathF.Abs(p.Z - ItemDropPoint.Z) <= half.Z)
            {
                under = cell;
            }

            float d = Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), ItemDropPoint);
            if (cell.CanBuild && d < best)
            {
                best = d;
                nearest = cell;
            }
        }

        if (under is { CanBuild: true } || nearest is null)
        {
            return ItemDropPoint;
        }

        var c = nearest.Transform.Position;
        return new Vector3(c.X, 0f, c.Z);
    }

    private Vector3? ToScreen(Vector3 world)
    {
        var camera = _cameraPool.Has(_state.CameraEntity) ? _cameraPool.Get(_state.CameraEntity).Camera : null;
        camera ??= Camera.FindMain(_state.Scene);
        if (camera is null)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    // One list for every look-up: the hints are refreshed on each tutorial event.
    private List<SceneObject> ActiveChildren(Pool pool)
    {
        var list = _activeChildren;
        list.Clear();
        if (pool.Parent is not { } parent)
        {
            return list;
        }

        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                list.Add(child.SceneObject);
            }
        }

        return list;
    }

    /// <summary>
    /// The HUD's redraw locks its first buy button while the tutorial runs; at the buy stages that is the button
    /// the hand shows, so it is handed back after every redraw of the frame.
    /// </summary>
    private void KeepBuyButtonUsable(TutorialPanelBehaviourMB? panel)
    {
        if (panel?.BuyCar1Button is { } buy && IsTutorialActive() && IsBuyStage(_state.TutorialStage) && panel.TutorialPanel is { ActiveSelf: true })
        {
            buy.Interactable = true;
        }
    }

    /// <summary>
    /// The new-car panel is a lesson's business only at the OK lessons. A car merged to a level the player had
    /// (a replayed lesson) brings no panel, so OK waits for nothing: once the panel has had its frame to come,
    /// the lesson moves on. A panel that comes at any other lesson (a merge during the fight lesson) covers the
    /// button the lesson waits on, so its own close stays usable and the hand shows it; once it is closed the
    /// lesson shows again.
    /// </summary>
    private void KeepUpgradePanelClosable(TutorialPanelBehaviourMB? panel, CanvasBehaviourMB? canvas)
    {
        if (panel?.UpgradeOkButton is not { } ok || canvas?.UpgradePanel is not { } upgrade || !IsTutorialActive())
        {
            return;
        }

        bool okLesson = _state.TutorialStage is (int)TutorialStage.LVL1_Click_OK or (int)TutorialStage.LVL2_Click_OK_1;
        if (upgrade.ActiveSelf)
        {
            if (!okLesson)
            {
                ok.Interactable = true;

                // The hand would show a button under the panel's shade: it shows the panel's OK until it closes.
                if (!_upgradeOverLesson && panel.TutorialPanel is { ActiveSelf: true })
                {
                    _upgradeOverLesson = true;
                    DelPointerlEvt(panel);
                    ShowTap(panel, "Click OK", ok.RectTransform);
                }
            }

            return;
        }

        if (_upgradeOverLesson)
        {
            _upgradeOverLesson = false;
            _tutorialEventPool.Add(_world.NewEntity());
        }

        if (okLesson && _state.App.Time.FrameCount - _presentedFrame >= 2)
        {
            _state.App.Log.Info("No new-car panel to confirm: the lesson moves on");
            _state.NextTutorialStage();
        }
    }

    /// <summary>Won (or about to be: no bunker left) or lost: nothing on the board can be done any more.</summary>
    private bool MatchDecided() => _state.GameMode is GameMode.win or GameMode.lose || _state.EnemyBaseEntities.Count == 0;

    /// <summary>
    /// A lesson that stops time must not stop a match that is already decided: the win panel waits in game time
    /// and would never come, and a decided board takes no taps. The second merge lesson counts as done then;
    /// the unfreeze lesson waits for the next level's rockets (a scene start resumes it from the turret stage).
    /// </summary>
    private void LetADecidedMatchEnd(TutorialPanelBehaviourMB? panel)
    {
        if (!IsTutorialActive() || !MatchDecided())
        {
            return;
        }

        switch (_state.TutorialStage)
        {
            case (int)TutorialStage.LVL2_Buy_Car_3 or (int)TutorialStage.LVL2_Merge_2:
                _state.TutorialStage = (int)TutorialStage.LVL2_Merge_2_Done;
                _tutorialEventPool.Add(_world.NewEntity());
                break;
            case (int)TutorialStage.Frozen_Start when panel?.TutorialPanel is { ActiveSelf: true }:
                DelPointerlEvt(panel);
                break;
            default:
                return;
        }

        // The time-scale event is applied by the battle's group, which no longer runs once the match is won.
        _state.App.Time.TimeScale = 1f;
    }

    /// <summary>Hand positions are screen points: when the window changes size the stage is shown again.</summary>
    private void KeepPlacedOnScreen(TutorialPanelBehaviourMB? panel)
    {
        if (panel?.TutorialPanel is { ActiveSelf: true } && IsTutorialActive() && ScreenSize() != _presentedScreen)
        {
            _tutorialEventPool.Add(_world.NewEntity());
        }
    }

    private bool IsTutorialActive() => _world.IsAlive(_state.TutorialEntity) && _tutorialPool.Has(_state.TutorialEntity);

    private Vector2 ScreenSize() => new(_state.App.Screen.Width, _state.App.Screen.Height);

    private TutorialPanelBehaviourMB? Panel() =>
        _interfacePool.Has(_state.InterfaceEntity) ? _interfacePool.Get(_state.InterfaceEntity).TutorialPanelBehaviour as TutorialPanelBehaviourMB : null;

    private CanvasBehaviourMB? Canvas() =>
        _interfacePool.Has(_state.InterfaceEntity) ? _interfacePool.Get(_state.InterfaceEntity).CanvasBehaviour as CanvasBehaviourMB : null;
}

internal enum CoverKind
{
    None,
    Buy,
    Move,
}

/// <summary>What the empty-lane hint shows: a purchase landing on <see cref="To"/>, or a move from one cell to another.</summary>
internal readonly record struct CoverHint(CoverKind Kind, GridCellMB? From, GridCellMB? To);
