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
    private bool _endSaved;
    private int _presentedFrame;
    private bool _upgradeOverLesson;

    private TutorialHints? _hints;
    private LaneHints? _lanes;

    // Made on first use: the pools they work on are injected after construction.
    private TutorialHints Hints => _hints ??= new TutorialHints(this, _state, _world, _pointerBlinkPool, _cameraPool, _gridPool);

    private LaneHints Lanes => _lanes ??= new LaneHints(this, _state, _world, _pointerBlinkPool, _gridPool, Hints);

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
                var anchor = Hints.BuyPanelAnchor(panel);
                DelPointerlEvt(panel);
                Present(panel, canvas, anchor);
            }

            _tutorialEventPool.Del(e);
        }

        KeepBuyButtonUsable(panel);
        KeepUpgradePanelClosable(panel, canvas);
        Hints.FollowTapTarget(panel);
        Lanes.KeepEmptyLaneHintCurrent(panel);
        Lanes.KeepMoveHintCurrent(panel);
    }

    /// <summary>Hides the hint and the hand and stops the hand's animation.</summary>
    public void DelPointerlEvt(TutorialPanelBehaviourMB panel) => Hints.DelPointerlEvt(panel);

    private static bool IsBuyStage(int stage) => stage is (int)TutorialStage.LVL1_Buy_Car or (int)TutorialStage.LVL2_Buy_Car_1
        or (int)TutorialStage.LVL2_Buy_Car_2 or (int)TutorialStage.LVL2_Buy_Car_3;

    private void Present(TutorialPanelBehaviourMB panel, CanvasBehaviourMB canvas, Vector3 anchor)
    {
        _presentedScreen = Hints.ScreenSize();
        _presentedFrame = _state.App.Time.FrameCount;
        switch ((TutorialStage)Math.Min(_state.TutorialStage, (int)TutorialStage.End))
        {
            case TutorialStage.LVL1_Buy_Car:
                Hints.ShowTap(panel, "Buy a car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL1_Click_OK:
                Hints.ShowTap(panel, "Buy a car", panel.UpgradeOkButton?.RectTransform);
                LockOnto(canvas, panel.UpgradeOkButton);
                break;
            case TutorialStage.LVL1_Click_Play:
            case TutorialStage.LVL2_Click_Play_1:
                Hints.ShowTap(panel, "Click Fight", panel.PlayButton?.RectTransform);
                LockOnto(canvas, panel.PlayButton);
                break;
            case TutorialStage.LVL1_Click_Play_Done:
                canvas.EnableAllButtons();
                break;
            case TutorialStage.LVL1_Click_Next:
                Hints.ShowTap(panel, "Click Next", panel.NextButton?.RectTransform);
                LockOnto(canvas, panel.NextButton);
                break;
            case TutorialStage.LVL2_Buy_Car_1:
                Hints.ShowTap(panel, "Buy new car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL2_Merge_1:
                Hints.ShowMerge(panel, "Merge two cars");
                break;
            case TutorialStage.LVL2_Click_OK_1:
                Hints.ShowTap(panel, "Click OK", panel.UpgradeOkButton?.RectTransform);
                LockOnto(canvas, panel.UpgradeOkButton);
                break;
            case TutorialStage.LVL2_Buy_Car_2:
                Hints.ShowTap(panel, "Buy second car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                break;
            case TutorialStage.LVL2_Click_Play_Done_1:
                canvas.EnableAllButtons();
                _updateUIPool.Add(_world.NewEntity());
                break;
            case TutorialStage.LVL2_Buy_Car_3:
                Hints.ShowTap(panel, "Buy one more car", anchor, 0);
                LockOnto(canvas, panel.BuyCar1Button);
                SetTimeScale(0f);
                break;
            case TutorialStage.LVL2_Merge_2:
                Hints.ShowMerge(panel, "Merge");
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
                Lanes.PresentEmptyLaneHint(panel, anchor);
                break;
            case TutorialStage.Frozen_Start when !MatchDecided():
                Hints.ShowFastTap(panel, "Tap quickly to unfreeze", Hints.FrostPoint());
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
                Hints.ShowDrag(panel, "Drag Mine", Hints.RectPoint(panel.MineRect), Hints.ToScreen(Hints.ItemDropTarget()));
                LockOntoItem(canvas, panel.MineRect);
                break;
            case TutorialStage.Drag_Barricades_Start:
                Hints.ShowDrag(panel, "Drag Barricade", Hints.RectPoint(panel.BarricadeRect), Hints.ToScreen(Hints.ItemDropTarget()));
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
                    Hints.ShowTap(panel, "Click OK", ok.RectTransform);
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
    internal bool MatchDecided() => _state.GameMode is GameMode.win or GameMode.lose || _state.EnemyBaseEntities.Count == 0;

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
        if (panel?.TutorialPanel is { ActiveSelf: true } && IsTutorialActive() && Hints.ScreenSize() != _presentedScreen)
        {
            _tutorialEventPool.Add(_world.NewEntity());
        }
    }

    internal bool IsTutorialActive() => _world.IsAlive(_state.TutorialEntity) && _tutorialPool.Has(_state.TutorialEntity);


    private TutorialPanelBehaviourMB? Panel() =>
        _interfacePool.Has(_state.InterfaceEntity) ? _interfacePool.Get(_state.InterfaceEntity).TutorialPanelBehaviour as TutorialPanelBehaviourMB : null;

    private CanvasBehaviourMB? Canvas() =>
        _interfacePool.Has(_state.InterfaceEntity) ? _interfacePool.Get(_state.InterfaceEntity).CanvasBehaviour as CanvasBehaviourMB : null;
}
