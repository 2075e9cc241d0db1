using System.Numerics;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Autoplay;

/// <summary>
/// The rules that a player can always go on, on shipped levels: a board left the way a soft-lock left it
/// is named by its rule, and the same board with its way on intact is not.
/// </summary>
public sealed class GoOnRulesTests
{
    // Level 2 restored with three cars, before Fight: level 1 on (0,0) and (1,0), level 2 on (2,1).
    private const string Save =
        """{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":300,"TutorialStage":20,"CurrentMaxBaseLVL":2,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":2,"z":1}]}""";

    private static readonly Dictionary<string, (string? Save, Action<GameTestHost> Break, string? Rule)> Boards = new()
    {
        // A five-lane layout once put the mine button over the cell of a car.
        ["a button over a car"] = (Save, g => CoverCell(g, 0, 0), BoardRules.CellReachable),
        ["a button away from the board"] = (Save, g => CoverCell(g, 0, 0, at: new Vector2(160f, 1760f)), null),

        // A lesson that locks every button, its own too (Replay on a board it does not fit).
        ["a lesson with every button greyed"] = (null, GreyEveryButton, BoardRules.NotStuck),
        ["a lesson with its button lit"] = (null, _ => { }, null),

        // The new-car panel over a lesson hides its button; closing the panel leads back to it.
        ["a lesson behind a panel that closes"] = (null, g => HoldTime(g, closeLit: true), null),

        // Focus loss in a lesson opened the pause panel with the lesson's greyed buttons.
        ["a pause panel with no usable button"] = (Save, g => Pause(g, resumeLit: false), BoardRules.NotStuck),
        ["a pause panel with Resume lit"] = (Save, g => Pause(g, resumeLit: true), null),

        // Time held at 0 behind a panel whose only button is greyed: nothing on the board can be touched.
        ["time held at 0 with nothing usable"] = (Save, g => HoldTime(g, closeLit: false), BoardRules.NotStuck),
        ["time held at 0 behind a panel that closes"] = (Save, g => HoldTime(g, closeLit: true), null),
    };

    public static TheoryData<string> BoardNames => new(Boards.Keys);

    private static CanvasBehaviourMB Canvas(GameTestHost g) =>
        (CanvasBehaviourMB)g.World.GetPool<InterfaceComponent>().Get(g.State.InterfaceEntity).CanvasBehaviour!;

    private static Button ButtonNamed(GameTestHost g, string name) =>
        g.Scene.FindObjectsOfType<Button>(includeInactive: true).First(b => b.SceneObject.Name == name);

    // A lit button laid over the middle of a cell's car, or at a screen point away from the board.
    private static void CoverCell(GameTestHost g, int x, int z, Vector2? at = null)
    {
        var cell = g.State.PlayableGridCells.First(c => c.XLine == x && c.ZLine == z);
        var p = Camera.FindMain(g.Scene)!.WorldToScreenPoint(cell.Transform.Position);
        var panel = Canvas(g).InGamePanel!;
        var centre = panel.GetPart<RectTransform>()!.GetScreenRect().Center;
        UiKit.Button(g.Scene, panel, "Cover", "Cover", UiKit.Center, (at ?? new Vector2(p.X, p.Y)) - centre, new Vector2(180f, 180f), InterfacePalette.Danger);
    }

    // The lesson lights its own button again as it shows; the fault kept every one of them greyed.
    private static void GreyEveryButton(GameTestHost g)
    {
        foreach (var b in g.Scene.FindObjectsOfType<Button>())
        {
            b.Interactable = false;
        }

        g.Scene.FindObjectOfType<EcsStartup>()!.SceneObject.AddPart<Regrey>();
    }

    private static void Pause(GameTestHost g, bool resumeLit)
    {
        g.State.GameMode = GameMode.play;
        g.Scene.FindObjectOfType<PausePanelBehaviourMB>()!.Pause();
        ButtonNamed(g, PausePanelBehaviourMB.ResumeButtonName).Interactable = resumeLit;
        foreach (var name in new[] { "PauseSettingsButton", "RestartLevelButton", "QuitButton" })
        {
            ButtonNamed(g, name).Interactable = false;
        }
    }

    private static void HoldTime(GameTestHost g, bool closeLit)
    {
        g.State.GameMode = GameMode.play;
        Canvas(g).DisableAllButtons();
        Canvas(g).UpgradePanel!.SetActive(true);
        g.App.Time.TimeScale = 0f;
        ButtonNamed(g, "UpgradeCloseButton").Interactable = closeLit;
    }

    [Theory]
    [MemberData(nameof(BoardNames))]
    public void BoardLeftThatWay_IsNamedByItsRule(string board)
    {
        var (save, breakIt, rule) = Boards[board];
        using var game = new GameTestHost(saveFileText: save, level: save is null ? 1 : 2);
        var checker = new BoardChecker(game.App);
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            Assert.Null(checker.Check());
        }

        breakIt(game);
        BoardBreak? found = null;
        for (int f = 0; f < BoardChecker.StuckFrames + 30 && found is null; f++)
        {
            game.Step();
            found = checker.Check();
        }

        Assert.Equal(rule, found?.Rule);
        Assert.Equal(rule == BoardRules.NotStuck, checker.Stuck);
    }

    // Ways a cover reaches a cell once the board has stood unchanged: a button added over it, a button
    // already on the screen slid over it, a hidden one shown over it.
    public static TheoryData<string> CoverWays => new("added", "slid", "shown");

    [Theory]
    [MemberData(nameof(CoverWays))]
    public void CoverOfAStillBoard_IsSeenOnTheFrameItCame(string way)
    {
        using var game = new GameTestHost(saveFileText: Save, level: 2);

        // The watcher looks at the unchanged board for a second; the newcomer first looks once the cover is there.
        var watcher = new BoardChecker(game.App);
        game.Step();
        Assert.Null(watcher.Check());
        var cell = game.State.PlayableGridCells.First(c => c.XLine == 0 && c.ZLine == 0);
        var p = Camera.FindMain(game.Scene)!.WorldToScreenPoint(cell.Transform.Position);
        var panel = Canvas(game).InGamePanel!;
        var centre = panel.GetPart<RectTransform>()!.GetScreenRect().Center;
        var over = new Vector2(p.X, p.Y) - centre;
        var away = new Vector2(160f, 1760f) - centre;

        // Wide enough to cover the cell on every window shape, so either checker's order of shapes finds it alike.
        var wide = new Vector2(400f, 400f);
        Button? cover = way == "added" ? null : UiKit.Button(game.Scene, panel, "Cover", "Cover", UiKit.Center, way == "slid" ? away : over, wide, InterfacePalette.Danger);
        cover?.SceneObject.SetActive(way != "shown");
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            Assert.Null(watcher.Check());
        }

        switch (way)
        {
            case "added":
                UiKit.Button(game.Scene, panel, "Cover", "Cover", UiKit.Center, over, wide, InterfacePalette.Danger);
                break;
            case "slid":
                cover!.GetPart<RectTransform>()!.AnchoredPosition = over;
                break;
            default:
                cover!.SceneObject.SetActive(true);
                break;
        }

        var newcomer = new BoardChecker(game.App);
        BoardBreak? seen = null, fresh = null;
        for (int f = 0; f < 4 * BoardChecker.CoverFrames && (seen is null || fresh is null); f++)
        {
            game.Step();
            seen ??= watcher.Check();
            fresh ??= newcomer.Check();
        }

        Assert.Equal(BoardRules.CellReachable, fresh?.Rule);
        Assert.Equal(BoardRules.CellReachable, seen?.Rule);
        Assert.Equal(fresh!.Frame, seen!.Frame);
    }

    /// <summary>Greys every button on every frame, as the broken lesson did.</summary>
    private sealed class Regrey : Behaviour
    {
        protected override void Update()
        {
            foreach (var b in Scene.FindObjectsOfType<Button>())
            {
                b.Interactable = false;
            }
        }
    }
}
