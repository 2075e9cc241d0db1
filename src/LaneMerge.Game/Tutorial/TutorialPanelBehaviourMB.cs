using System.Numerics;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// The tutorial's scene references (hint panel, text, hand pointer, the rectangles it points at) and the
/// advance of the stages that wait for a button: the buy, upgrade OK, Fight and Next buttons call
/// <see cref="NextTutorialStage"/> besides their own action.
/// </summary>
public sealed class TutorialPanelBehaviourMB : Behaviour, IInterfaceInit
{
    /// <summary>Canvas units between the hint bubble's centre and the point the hand shows.</summary>
    public const float BubbleDistance = 420f;

    /// <summary>Canvas units between a pop-up card's top and the bubble placed over it.</summary>
    public const float BubbleGapOverCard = 40f;

    public SceneObject? TutorialPanel;
    public Text? TutorialText;
    public RectTransform? MineRect;
    public RectTransform? BarricadeRect;
    public RectTransform? HandPointerRect;
    public RectTransform? BuyCarsPanel;
    public Button? PlayButton;
    public Button? BuyCar1Button;
    public Button? UpgradeOkButton;
    public Button? NextButton;
    public Button[] BuyCarButtons = [];
    public List<int> ValidStages = new();

    /// <summary>The bubble around the hint text; placed beside whatever the hand shows.</summary>
    public RectTransform? HintBubble;

    /// <summary>Shown with every hint: leaves the tutorial whatever panel the lesson waits on.</summary>
    public Button? SkipButton;

    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<TutorialEvent>? _tutorialEventPool;
    private EcsPool<TutorialComponent>? _tutorialPool;

    public void Init(EcsWorld world, GameState state)
    {
        _state = state;
        _world = state.World;
        _tutorialEventPool = _world.GetPool<TutorialEvent>();
        _tutorialPool = _world.GetPool<TutorialComponent>();
        InitializeValidStages();
    }

    /// <summary>The stages a button press may end: those that wait for the one button left usable, and End.</summary>
    public void InitializeValidStages()
    {
        ValidStages.Clear();
        ValidStages.AddRange([0, 1, 2, 4, 5, 7, 8, 9, 11, 20]);
    }

    public void NextTutorialStage(bool save)
    {
        if (_state is not { } state || _world is null)
        {
            return;
        }

        bool entityHasEvent = _world.IsAlive(state.TutorialEntity) && _tutorialEventPool!.Has(state.TutorialEntity);
        state.App.Log.Info("Tutorial entity has a TutorialEvent: " + (entityHasEvent ? "True" : "False"));
        if (!_tutorialPool!.Has(state.TutorialEntity) || !ValidStages.Contains(state.TutorialStage))
        {
            return;
        }

        // End is final: a press after the last lesson must not write a stage past it into the save.
        if (state.TutorialStage >= (int)TutorialStage.End)
        {
            return;
        }

        state.TutorialStage += 1;
        _tutorialEventPool!.Add(_world.NewEntity());
        if (save)
        {
            state.Save();
        }
    }

    /// <summary>
    /// The wiring of the lesson buttons: a press moves on only the lesson that waits for that button. The new-car
    /// panel's OK can come up during the Fight lesson (a merge), and closing it must not pass for the fight.
    /// </summary>
    public void NextTutorialStageOn(Button pressed, bool save)
    {
        if (_state is { } state && ReferenceEquals(WaitsFor(state.TutorialStage), pressed))
        {
            NextTutorialStage(save);
        }
    }

    private Button? WaitsFor(int stage) => stage switch
    {
        (int)TutorialStage.LVL1_Buy_Car or (int)TutorialStage.LVL2_Buy_Car_1 or (int)TutorialStage.LVL2_Buy_Car_2 or (int)TutorialStage.LVL2_Buy_Car_3 => BuyCar1Button,
        (int)TutorialStage.LVL1_Click_OK or (int)TutorialStage.LVL2_Click_OK_1 => UpgradeOkButton,
        (int)TutorialStage.LVL1_Click_Play or (int)TutorialStage.LVL2_Click_Play_1 => PlayButton,
        (int)TutorialStage.LVL1_Click_Next => NextButton,
        _ => null,
    };

    /// <summary>True once the interface set-up handed the panel its world.</summary>
    public bool IsInitialised => _state is not null;

    public EcsWorld? World => _world;

    /// <summary>True while a lesson is still to come in this game.</summary>
    public bool IsTutorialRunning =>
        _state is { } state && _tutorialPool is not null && _tutorialPool.Has(state.TutorialEntity) && state.TutorialStage < (int)TutorialStage.End;

    /// <summary>
    /// Where a replay starts on a level: the level-1 lessons from the purchase if the first car still brings up the
    /// new-car panel (otherwise from the fight), the merge lessons on level 2, and on later levels the lessons
    /// that wait for their moment (the first rocket, then the mine and the barricade).
    /// </summary>
    public static int ReplayStage(int levelProgressIndex, int currentMaxBaseLvl, bool canBuy = true) => levelProgressIndex switch
    {
        <= InitTutorial.FirstLessonsLevel => currentMaxBaseLvl < 1 && canBuy ? (int)TutorialStage.LVL1_Buy_Car : (int)TutorialStage.LVL1_Click_Play,
        InitTutorial.MergeLessonsLevel => (int)TutorialStage.LVL2_Buy_Car_1,
        _ => (int)TutorialStage.LVL2_Merge_2_Done,
    };

    /// <summary>Ends the tutorial here and now: the hint goes, every button works again, and the save says so.</summary>
    public void SkipTutorial()
    {
        if (_state is not { } state || _world is null)
        {
            return;
        }

        bool heldTime = state.TutorialStage is (int)TutorialStage.LVL2_Buy_Car_3 or (int)TutorialStage.LVL2_Merge_2 or (int)TutorialStage.Frozen_Start;
        state.TutorialStage = (int)TutorialStage.End;
        TutorialPanel?.SetActive(false);
        HandPointerRect?.SceneObject.SetActive(false);
        if (_world.IsAlive(state.TutorialEntity))
        {
            _world.GetPool<PointerBlinkEvent>().Del(state.TutorialEntity);
            _tutorialPool!.Del(state.TutorialEntity);
        }

        // As in a game without a tutorial: no entity carries the tutorial's record.
        state.TutorialEntity = 0;
        var interfaces = _world.GetPool<InterfaceComponent>();
        if (interfaces.Has(state.InterfaceEntity) && interfaces.Get(state.InterfaceEntity).CanvasBehaviour is CanvasBehaviourMB canvas)
        {
            canvas.EnableAllButtons();
        }

        if (heldTime)
        {
            ReleaseLessonTime(_world);
        }

        state.Save();
        state.App.Log.Info("Tutorial skipped");
    }

    /// <summary>The hint's own Skip: the tutorial can be left at any moment a lesson shows.</summary>
    public void SkipFromHint()
    {
        if (_world is not null)
        {
            InterfaceEvents.Raise<ClickEvent>(_world);
        }

        SkipTutorial();
    }

    /// <summary>
    /// A lesson that stopped game time (buy one more, the second merge, the unfreeze) lets it go with the
    /// tutorial once the panels over it close: an open pause panel resumes into a running match, an open
    /// settings panel releases time as it closes, and with neither open time runs now.
    /// </summary>
    private void ReleaseLessonTime(EcsWorld world)
    {
        if (Scene.FindObjectOfType<PausePanelBehaviourMB>(includeInactive: true) is { IsOpen: true } pause)
        {
            pause.ResumeRunning();
        }
        else if (Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true) is not { _wasClicked: true })
        {
            InterfaceEvents.Raise<TimeScaleEvent>(world).TimeScale = 1f;
        }
    }

    /// <summary>Starts this level again with its lessons from the beginning; the bases on the field are kept.</summary>
    public void ReplayTutorial()
    {
        if (_state is not { } state)
        {
            return;
        }

        // The purchase lesson needs money for a car and a free cell; without them the level-1 replay starts at Fight.
        state.TutorialStage = ReplayStage(state.LevelProgressIndex, state.CurrentMaxBaseLVL, state.PlayerResourceValue >= state.CurrentPrice1LvlCar && state.PlayableGridCells.Exists(c => c.CanBuild));
        state.Save();
        state.App.Log.Info("Tutorial replayed");

        // The open settings panel holds game time at zero; the reloaded level must not start stopped.
        state.App.Time.TimeScale = 1f;
        Application.Scenes.LoadScene(Scene.Name);
    }

    /// <summary>
    /// The top of the player's half on the screen (pixels, bottom-left origin): the far edge of the row past the
    /// build rows, where the empty-lane tags stand; null before the grid and the camera exist.
    /// </summary>
    public float? BoardTop()
    {
        if (_state is not { } state || !state.World.IsAlive(state.GridEntity) || Camera.FindMain(Scene) is not { } camera)
        {
            return null;
        }

        var grids = state.World.GetPool<Grid>();
        if (!grids.Has(state.GridEntity) || grids.Get(state.GridEntity).GameGrid is not { } cells || cells.GetLength(1) == 0)
        {
            return null;
        }

        ref var grid = ref grids.Get(state.GridEntity);
        int row = Math.Min(state.GameConfig.MaximumBuildingLines, cells.GetLength(1) - 1);
        float? top = null;
        for (int x = 0; x < cells.GetLength(0); x++)
        {
            if (cells[x, row] is not { } cell)
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(cell.Transform.Position + new Vector3(0f, 0f, grid.GridSpace * 0.5f));
            top = top is { } t ? MathF.Max(t, p.Y) : p.Y;
        }

        return top;
    }

    /// <summary>
    /// Puts the hint bubble above a point in the lower part of the screen and below one in the upper part, so it
    /// never covers what the hand shows; with <paramref name="card"/> (the pop-up card whose button the hand
    /// taps) just above that card, clear of its news and of the hand. Points and rectangles are screen pixels.
    /// </summary>
    public void PlaceHintBubble(Vector3 pointerPoint, UiRect? card = null)
    {
        if (HintBubble is null || TutorialPanel?.GetPart<RectTransform>() is not { } area)
        {
            return;
        }

        var screen = area.GetScreenRect(Application.Screen);
        float scale = area.Transform.LossyScale.Y;
        float half = HintBubble.Size.Y * 0.5f * scale;
        float offset = BubbleDistance * scale;
        float y = card is { } c ? c.YMax + (BubbleGapOverCard * scale) + half
            : pointerPoint.Y < screen.Center.Y ? pointerPoint.Y + offset : pointerPoint.Y - offset;

        // A hand below the top of the player's half (a buy tile, Fight, a car, a frozen car, a dropped item) gets
        // the bubble above that half: the lesson talks about the cars there, and a bubble over them hides them.
        if (card is null && BoardTop() is { } top && pointerPoint.Y < top && top + (BubbleGapOverCard * scale) + (2f * half) <= screen.YMax)
        {
            y = top + (BubbleGapOverCard * scale) + half;
        }

        y = Math.Clamp(y, screen.YMin + half, screen.YMax - half);
        HintBubble.Transform.Position = new Vector3(screen.Center.X, y, HintBubble.Transform.Position.Z);
    }
}
