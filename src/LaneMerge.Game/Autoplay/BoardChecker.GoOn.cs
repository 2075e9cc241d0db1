using System.Globalization;
using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// The rules that a person can always go on: every cell can be pressed, and a game that stands still always
/// shows a control that leads on (a lesson its own, an open pause panel a way back).
/// </summary>
public sealed partial class BoardChecker
{
    /// <summary>Frames of real time (1/60 s each) a game may stand still with nothing usable: ten seconds.</summary>
    public const int StuckFrames = 600;

    // Frames between two looks at whether the cells can be pressed.
    private const int ReachLookFrames = 3;

    // Frames between two looks for a way on while the game stands still.
    private const int WayLookFrames = 6;

    /// <summary>Frames a cell may stay covered: a panel sliding in or out passes over the board on its way.</summary>
    public const int CoverFrames = 30;

    // Buttons that only open a panel that leads back here, or change a setting: pressing them is no way on.
    private static readonly HashSet<string> PanelOnly =
        ["PauseButton", "SettingsButton", "PauseSettingsButton", "StoreButton", "CreditsButton", "MusicButton", "SoundsButton", "VibrationButton", "QuitButton"];

    // What closes the pause panel, or a panel opened over the match or a lesson, and returns to it.
    private static readonly HashSet<string> WayBack = ["ResumeButton", "SettingsCloseButton", "StoreCloseButton", "CreditsCloseButton", "UpgradeCloseButton"];

    private readonly List<Button> _buttons = new();
    private readonly List<Button> _closeButtons = new();
    private readonly List<Button> _allButtons = new();
    private PausePanelBehaviourMB? _pausePanel;
    private SettingsPanelBehaviourMB? _settingsPanel;
    private TutorialPanelBehaviourMB? _tutorialPanel;
    private int _stillSince;
    private int _wayLookedAt;
    private double _lastPrint = double.NaN;
    private int _shapeTurn;
    private readonly int[] _coveredSince = new int[ScreenReach.PlayerShapes.Count];
    private EcsFilter? _units;
    private EcsFilter? _healths;

    // Looked at after every frame: the live screen and one window shape, each made over in place.
    private readonly ScreenReach _liveReach = new();
    private readonly ScreenReach _shapeReach = new();

    // Per window shape: what the last look that found every cell's middle uncovered rested on.
    private readonly ReachMemo[] _reachMemos = [.. ScreenReach.PlayerShapes.Select(_ => new ReachMemo())];

    /// <summary>The game stood still with nothing usable for <see cref="StuckFrames"/> frames.</summary>
    public bool Stuck { get; private set; }

    private static bool IsBuyButton(string name) => name.StartsWith("BuyBase", StringComparison.Ordinal);

    private static string Names(IEnumerable<Button> buttons) => string.Join(", ", buttons.Select(b => b.SceneObject.Name));

    // Something that moves whenever a match runs: soldiers walking, health changing, things made or removed.
    // Before Fight only the player changes the board (a purchase, a move): idle soldiers are no progress.
    private double Fingerprint(GameState s)
    {
        double print = s.PlayerResourceValue + (s.BasesCount * 13.0);
        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            print += (mb.x * 17.0) + (mb.z * 31.0) + s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl;
        }

        if (s.GameMode != GameMode.play)
        {
            return print;
        }

        print += s.World.EntityCount;
        var units = s.World.GetPool<Unit>();
        foreach (int e in _units!)
        {
            if (units.Get(e).UnitMB is { } mb)
            {
                var p = mb.Transform.Position;
                print += p.X + (p.Z * 3.0);
            }
        }

        var health = s.World.GetPool<Health>();
        foreach (int e in _healths!)
        {
            print += health.Get(e).CurrentAmount * 0.5;
        }

        return print;
    }

    private bool PausePanelOpen() => _pausePanel is { IsAttached: true, IsOpen: true };

    private static CanvasBehaviourMB? CanvasOf(GameState s)
    {
        var interfaces = s.World.GetPool<InterfaceComponent>();
        return interfaces.Has(s.InterfaceEntity) ? interfaces.Get(s.InterfaceEntity).CanvasBehaviour as CanvasBehaviourMB : null;
    }

    // A panel that covers the board on purpose (it takes every press until it closes): the pause panel, the
    // new-car panel, the store (it swaps itself in for the in-match panel), or any panel whose close button shows.
    private bool BoardBehindPanel(GameState s, ScreenReach live) =>
        PausePanelOpen()
        || CanvasOf(s) is { UpgradePanel.ActiveInHierarchy: true } or { InGamePanel.ActiveInHierarchy: false }
        || _settingsPanel is { IsAttached: true, _wasClicked: true }
        || CloseButtonShows(live);

    private bool CloseButtonShows(ScreenReach live)
    {
        foreach (var b in _closeButtons)
        {
            if (b.SceneObject.ActiveInHierarchy && live.ButtonShows(b))
            {
                return true;
            }
        }

        return false;
    }

    private void StartGoOn(GameState s)
    {
        // The interface is built with the scene: its panels and buttons are looked up once, not after every frame.
        s.Scene.FindObjectsOfType(_allButtons, includeInactive: true);
        _closeButtons.Clear();
        _closeButtons.AddRange(_allButtons.Where(b => WayBack.Contains(b.SceneObject.Name)));
        _pausePanel = s.Scene.FindObjectOfType<PausePanelBehaviourMB>(includeInactive: true);
        _settingsPanel = s.Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true);
        _tutorialPanel = s.Scene.FindObjectOfType<TutorialPanelBehaviourMB>(includeInactive: true);
        _units = s.World.Filter<Unit>().End();
        _healths = s.World.Filter<Health>().End();
        ResetGoOn();
    }

    private void ResetGoOn()
    {
        _wayLookedAt = int.MinValue / 2;
        Array.Fill(_coveredSince, -1);
        _stillSince = _app.Time.FrameCount;
        _lastPrint = double.NaN;
        Stuck = false;
    }

    /// <summary>Every playable cell shows the middle a car stands on (so every car and frozen car can be pressed), on each window shape.</summary>
    private (string, string)? CellsReachable(GameState s)
    {
        if (s.GameMode is not (GameMode.beforePlay or GameMode.play) || _liveReach.LookAgain(_app) is not { } live || BoardBehindPanel(s, live))
        {
            Array.Fill(_coveredSince, -1);
            return null;
        }

        // One shape every third frame: a cover that stays is found all the same (each shape is looked at
        // several times within the half second a cover may last), at a ninth of the cost of every shape on
        // every frame.
        if (_app.Time.FrameCount % ReachLookFrames != 0)
        {
            return null;
        }

        int turn = _shapeTurn++ % ScreenReach.PlayerShapes.Count;
        var shape = ScreenReach.PlayerShapes[turn];
        if (_shapeReach.LookAgain(_app, shape) is not { } reach)
        {
            return null;
        }

        // While nothing the answer rests on has moved since every cell last showed its middle, every cell
        // still does: the interface is laid out the same, the live screen is the same, and each cell projects
        // to the same point. Any change looks again on the frame it happens.
        var memo = _reachMemos[turn];
        long layout = s.Scene.TryGetService(out UiEventSystem events) ? events.LayoutVersion : -1;
        var screen = new Vector2(_app.Screen.Width, _app.Screen.Height);
        if (memo.Holds(s, reach, layout, screen))
        {
            _coveredSince[turn] = -1;
            return null;
        }

        memo.Forget();
        bool middles = true;
        foreach (var cell in s.PlayableGridCells)
        {
            if (!cell.IsAttached || !cell.SceneObject.ActiveInHierarchy)
            {
                memo.Middles.Add(ReachMemo.Hidden);
                continue;
            }

            // The middle is the first point a press on a car tries; off the middle the board's colliders decide.
            if (reach.CarMiddleShows(cell, out var at))
            {
                memo.Middles.Add(at);
                continue;
            }

            middles = false;

            // An empty cell too: a car bought onto it must not hide under the interface.
            if (!reach.CarShows(cell))
            {
                if (_coveredSince[turn] < 0)
                {
                    _coveredSince[turn] = _app.Time.FrameCount;
                }

                if (_app.Time.FrameCount - _coveredSince[turn] < CoverFrames)
                {
                    return null;
                }

                var centre = reach.TopAt(Project(s, cell, shape));
                string what = cell._placedBaseEntity >= 1 ? $" with car {cell._placedBaseEntity}" : string.Empty;
                return (BoardRules.CellReachable, string.Create(
                    CultureInfo.InvariantCulture,
                    $"cell {Cell(cell)}{what} shows no part a press reaches at {shape.X}x{shape.Y}; {centre?.SceneObject.Name ?? "nothing"} covers its middle"));
            }
        }

        if (middles)
        {
            memo.Keep(s, reach, layout, screen);
        }

        _coveredSince[turn] = -1;
        return null;
    }

    private static Vector2 Project(GameState s, GridCellMB cell, Vector2 shape)
    {
        var camera = Camera.FindMain(s.Scene);
        var p = camera?.WorldToScreenPoint(cell.Transform.Position, shape.X, shape.Y) ?? default;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Within ten seconds either game time runs and the board changes, or something usable leads on. A game
    /// that stands still longer is stuck.
    /// </summary>
    private (string, string)? NotStuck(GameState s)
    {
        if (Stuck)
        {
            return null;
        }

        double print = Fingerprint(s);
        bool moved = _app.Time.DeltaTime > 0f && print != _lastPrint;
        _lastPrint = print;
        int frame = _app.Time.FrameCount;

        // Looking for a way on walks the buttons and the board: ten looks a second decide ten seconds as well,
        // and the last frame of the ten seconds always looks.
        bool due = frame - _stillSince >= StuckFrames;
        if (moved || ((due || frame - _wayLookedAt >= WayLookFrames) && LookForWayOn(s, frame)))
        {
            _stillSince = frame;
            return null;
        }

        if (!due)
        {
            return null;
        }

        Stuck = true;
        WayOn(s, out string why);
        return (BoardRules.NotStuck, string.Create(
            CultureInfo.InvariantCulture,
            $"nothing moved and nothing led on for {StuckFrames / 60} s: {s.GameMode}, time scale {_app.Time.TimeScale}, tutorial stage {(TutorialStage)Math.Min(s.TutorialStage, (int)TutorialStage.End)}, {why}"));
    }

    private bool LookForWayOn(GameState s, int frame)
    {
        _wayLookedAt = frame;
        return WayOn(s, describe: false, out _);
    }

    private void WayOn(GameState s, out string why) => WayOn(s, describe: true, out why);

    /// <summary>True when a control that leads on can be used now; when asked, also says what the screen offers.</summary>
    private bool WayOn(GameState s, bool describe, out string why)
    {
        // The description is only read once the game is found stuck: the looks before it build no text.
        why = string.Empty;
        var reach = _liveReach.LookAgain(_app);
        _buttons.Clear();
        if (reach is not null)
        {
            foreach (var b in _allButtons)
            {
                if (b.IsAttached && b.SceneObject.ActiveInHierarchy && b.IsInteractable && reach.ButtonShows(b))
                {
                    _buttons.Add(b);
                }
            }
        }

        if (PausePanelOpen())
        {
            if (describe)
            {
                why = $"the pause panel is open with no way back (usable: {Names(_buttons)})";
            }

            return _buttons.Exists(b => WayBack.Contains(b.SceneObject.Name));
        }

        // A panel over the match (settings, store, credits, a new car) that closes leads back to it, lesson and all.
        if (_buttons.Exists(b => WayBack.Contains(b.SceneObject.Name)))
        {
            return true;
        }

        if (LessonShown(s) is { } lesson && reach is not null && LessonCanGoOn(s, reach) is { } lessonGoesOn)
        {
            if (describe)
            {
                why = $"the lesson \"{lesson.TutorialText?.Value}\" offers no usable way on (usable: {Names(_buttons)})";
            }

            return lessonGoesOn;
        }

        if (describe)
        {
            why = $"no usable control (usable buttons: {Names(_buttons)})";
        }

        if (_buttons.Exists(b => !PanelOnly.Contains(b.SceneObject.Name)))
        {
            return true;
        }

        // A car can be picked up or a frozen one tapped, with input open, before the result.
        if (s.GameMode is not (GameMode.beforePlay or GameMode.play) || reach is null
            || s.World.GetPool<DisableInputComponent>().Has(s.InputEntity))
        {
            return false;
        }

        foreach (int e in _cars)
        {
            if (Pressable(s, reach, e))
            {
                return true;
            }
        }

        return false;
    }

    private bool Pressable(GameState s, ScreenReach reach, int e) => CellAt(Mb(s, e).x, Mb(s, e).z) is { } cell && reach.CarShows(cell);

    private TutorialPanelBehaviourMB? LessonShown(GameState s) =>
        s.World.GetPool<TutorialComponent>().Has(s.TutorialEntity)
        && _tutorialPanel is { IsAttached: true, TutorialPanel.ActiveInHierarchy: true } panel ? panel : null;

    // What the lesson on show asks for must be possible: its button usable, its cars there to merge, its frozen
    // car tappable, its item there to lay. Null for a lesson that waits for the match: the general rule holds.
    private bool? LessonCanGoOn(GameState s, ScreenReach reach)
    {
        switch ((TutorialStage)Math.Min(s.TutorialStage, (int)TutorialStage.End))
        {
            case TutorialStage.LVL1_Buy_Car or TutorialStage.LVL2_Buy_Car_1 or TutorialStage.LVL2_Buy_Car_2 or TutorialStage.LVL2_Buy_Car_3:
                return _buttons.Exists(b => IsBuyButton(b.SceneObject.Name)) && FreeCell(s, reach);
            case TutorialStage.LVL1_Click_OK or TutorialStage.LVL2_Click_OK_1:
                return Usable("UpgradeCloseButton");
            case TutorialStage.LVL1_Click_Play or TutorialStage.LVL2_Click_Play_1:
                return Usable("FightButton");
            case TutorialStage.LVL1_Click_Next:
                return Usable("NextButton");
            case TutorialStage.LVL2_Merge_1 or TutorialStage.LVL2_Merge_2:
                var movable = _cars.Where(e => !Frozen(s, e) && Pressable(s, reach, e)).ToList();
                return movable.GroupBy(e => s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl).Any(g => g.Count() >= 2);
            case TutorialStage.Frozen_Start:
                foreach (int e in _cars)
                {
                    if (Frozen(s, e) && Pressable(s, reach, e))
                    {
                        return true;
                    }
                }

                return false;
            case TutorialStage.Drag_Mine_Start or TutorialStage.Drag_Barricades_Start:
                string item = s.TutorialStage == (int)TutorialStage.Drag_Mine_Start ? "MineButton" : "BarricadeButton";
                return Usable(item) && FreeCell(s, reach);
            default:
                return null;
        }
    }

    private static bool Frozen(GameState s, int e) => s.World.GetPool<IsFrozen>().Has(e);

    private bool Usable(string name)
    {
        foreach (var b in _buttons)
        {
            if (b.SceneObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static bool FreeCell(GameState s, ScreenReach reach)
    {
        foreach (var c in s.PlayableGridCells)
        {
            if (c.CanBuild && c._placedBaseEntity < 1 && reach.CellShows(c))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class ReachMemo
    {
        // A cell that is not on the board has no middle to show.
        public static readonly Vector3 Hidden = new(float.MaxValue);

        public readonly List<Vector3> Middles = new();
        private bool _kept;
        private Scene? _scene;
        private IReadOnlyList<GridCellMB>? _cells;
        private long _layout;
        private Vector2 _live;
        private Vector2 _liveOrigin;
        private Vector2 _liveUnit;

        public void Forget()
        {
            _kept = false;
            Middles.Clear();
        }

        public void Keep(GameState s, ScreenReach reach, long layout, Vector2 live)
        {
            _kept = true;
            _scene = s.Scene;
            _cells = s.PlayableGridCells;
            _layout = layout;
            _live = live;
            _liveOrigin = reach.ToLive(Vector2.Zero);
            _liveUnit = reach.ToLive(Vector2.One);
        }

        public bool Holds(GameState s, ScreenReach reach, long layout, Vector2 live)
        {
            var cells = s.PlayableGridCells;
            if (!_kept || !ReferenceEquals(_scene, s.Scene) || !ReferenceEquals(_cells, cells) || _layout != layout || _live != live
                || cells.Count != Middles.Count || reach.ToLive(Vector2.Zero) != _liveOrigin || reach.ToLive(Vector2.One) != _liveUnit)
            {
                return false;
            }

            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                var at = Hidden;
                if (cell.IsAttached && cell.SceneObject.ActiveInHierarchy && !reach.Middle(cell, out at))
                {
                    return false;
                }

                if (at != Middles[i])
                {
                    return false;
                }
            }

            return true;
        }
    }
}
