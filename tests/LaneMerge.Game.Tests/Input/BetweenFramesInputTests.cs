/*
 * Sends whole taps, flicks and releases that the game first sees at its next frame, and checks
 * that no part of them gets lost. Each test starts a host, steps a few frames so the scene is up,
 * and turns buttons or cells into screen points through PlayerScript. It then sends the events,
 * steps on, and reads the outcome from the game state, the entity pools, the log or the save file.
 * Points are taken before the events go out, since panels and cars can move afterwards.
 */
using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tests.Turrets;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Input;

/// <summary>
/// Pointer events that all arrive between two frames, as a touchpad tap, a quick mouse click or the autoplay
/// player gives them, played into the shipped level scenes through the application's input.
/// </summary>
public sealed class BetweenFramesInputTests
{
    /// <summary>
    /// Hands the events over in argument order and steps nothing, so one call is one batch that the
    /// next frame finds waiting.
    /// </summary>
    private static void Queue(GameTestHost game, params (PointerEventKind Kind, Vector2 At)[] events)
    {
        foreach (var (kind, at) in events)
        {
            game.App.Input.QueuePointer(kind, at);
        }
    }

    /// <summary>
    /// Single throws when no playable cell, or more than one, has these coordinates, so a wrong
    /// position fails the test at once.
    /// </summary>
    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.State.PlayableGridCells.Single(c => c.XLine == x && c.ZLine == z);

    /// <summary>
    /// Gives 0 when the cell's entity is dead or carries no BaseOfUnit. The alive check comes
    /// first, so the pools are read only for a live entity.
    /// </summary>
    private static int LevelOn(GameTestHost game, GridCellMB cell) =>
        game.World.IsAlive(cell._placedBaseEntity) && game.World.GetPool<BaseOfUnit>().Has(cell._placedBaseEntity)
            ? game.World.GetPool<BaseOfUnit>().Get(cell._placedBaseEntity).BaseOfUnitLvl
            : 0;

    [Fact]
    public void QuickTap_OnBuyButton_BuysACarAndOpensTheNewCarPanel()
    {
        using var game = new GameTestHost();
        var player = new PlayerScript(game);
        game.Step(3);

        game.Host.QuickTap(player.FindButton("BuyBase1")!.GetScreenCenter());
        game.Step(5);

        Assert.Equal(0, game.State.PlayerResourceValue);
        Assert.Equal(1, LevelOn(game, game.State.PlayableGridCells.OrderBy(c => c.ZLine).First()));
        Assert.True(player.IsShowing("UpgradeCloseButton"));
    }

    [Fact]
    public void ReleaseThenMoveBetweenFrames_OnNewCarPanelButton_ClosesThePanel()
    {
        using var game = new GameTestHost();
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("BuyBase1");
        game.Step(5);
        var ok = player.FindButton("UpgradeCloseButton")!.GetScreenCenter();

        // A held click whose release the mouse follows at once with a move away.
        Queue(game, (PointerEventKind.Down, ok));
        game.Step(6);
        // Both events wait for the same frame, so the pointer's last position is already off the
        // button; the click has to be judged at the release point.
        Queue(game, (PointerEventKind.Up, ok), (PointerEventKind.Move, ok + new Vector2(300f, 500f)));
        game.Step(3);

        Assert.False(player.IsShowing("UpgradeCloseButton"));
        Assert.Equal(1f, game.App.Time.TimeScale);
    }

    /// <summary>Level 2 with two level-1 cars on the near row.</summary>
    private static GameTestHost TwoCars() =>
        new(saveFileText: """{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":0,"CurrentMaxBaseLVL":1,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0}]}""", level: 2);

    [Fact]
    public void QuickTap_OnCar_PutsItBackWithNothingHeld()
    {
        using var game = TwoCars();
        var player = new PlayerScript(game);
        game.Step(5);
        var cell = Cell(game, 0, 0);
        int car = cell._placedBaseEntity;

        game.Host.QuickTap(player.ToScreen(cell.Transform.Position));
        game.Step(4);

        // The two log lines show that the press reached the car and the drag was cancelled. A tap
        // lost altogether would still pass the checks below.
        Assert.True(game.Log.Contains("Touch End: " + cell.SceneObject.Name));
        Assert.True(game.Log.Contains("Cancelled Drag"));
        Assert.Equal(car, cell._placedBaseEntity);
        Assert.Equal(cell.Transform.Position.X, game.World.GetPool<BaseOfUnit>().Get(car).BaseOfUnitMB!.Transform.Position.X, 3);
        Assert.Equal(GameState.NULL_ENTITY, game.State.CurrentBeingDraggedEntity);
        Assert.Null(game.App.GetService<LaneMerge.Game.Input.DragState>()._currentBaseOfUnitMB);
    }

    [Fact]
    public void QuickTaps_OnFrozenCar_RepairItUntilItThaws()
    {
        using var f = new TurretFixture("""{"x":1,"y":1,"z":0}""", shots: 1);
        int car = f.BaseOn(1, 0);
        int r = f.StepUntilLaunch();
        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(r));
        f.Step();
        var at = new PlayerScript(f.Game).ToScreen(f.CellPosition(1, 0));
        // Health right after the rocket's hit, copied out so that the repairs below do not change
        // it.
        var hit = f.Get<Health>(car);
        int taps = 0;
        // The cap of 50 turns taps that repair nothing into a failed check instead of an endless
        // loop.
        for (; taps < 50 && f.Has<IsFrozen>(car); taps++)
        {
            f.Game.Host.QuickTap(at);
            f.Step(3);
        }

        Assert.False(f.Has<IsFrozen>(car));
        Assert.Equal(hit.MaxAmount, f.Get<Health>(car).CurrentAmount);

        // One point a tap: a lost tap would need one more.
        Assert.Equal((int)(hit.MaxAmount - hit.CurrentAmount), taps);
    }

    [Fact]
    public void FlickBetweenFrames_CarOntoEqualCar_MergesThem()
    {
        using var game = TwoCars();
        var player = new PlayerScript(game);
        game.Step(5);
        var from = player.ToScreen(Cell(game, 1, 0).Transform.Position);
        var to = player.ToScreen(Cell(game, 0, 0).Transform.Position);

        // The entire drag is one batch, so no frame runs with the car halfway and the merge must
        // come from the queued events alone.
        Queue(game, (PointerEventKind.Down, from), (PointerEventKind.Move, Vector2.Lerp(from, to, 0.5f)), (PointerEventKind.Move, to), (PointerEventKind.Up, to));
        game.Step(6);

        Assert.Equal(2, LevelOn(game, Cell(game, 0, 0)));
        Assert.Equal(0, LevelOn(game, Cell(game, 1, 0)));
    }

    /// <summary>
    /// True sends press and release together; false holds for six frames while the card slides,
    /// then releases at the point first pressed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_PressedTheFrameItComesOnScreen_AdvancesWhileThePanelSlides(bool quickTap)
    {
        // One level-5 car wins level 1 in a few seconds.
        using var game = new GameTestHost(saveFileText: """{"SceneNumber":1,"LevelProgressIndex":1,"PlayerResourceValue":0,"CurrentMaxBaseLVL":5,"TutorialStage":20,"SavedBaseOfUnitData":[{"x":0,"y":5,"z":0}]}""");
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        Assert.True(game.Host.RunUntil(() => game.State.GameMode == GameMode.win, 60 * 60));

        // The first frame the whole button is on screen, the card still sliding up.
        Assert.True(game.Host.RunUntil(() => player.FindButton("NextButton") is { } b && b.RectTransform.GetScreenRect().YMin >= 0f, 5 * 60));
        var next = player.FindButton("NextButton")!;
        var at = next.GetScreenCenter();
        if (quickTap)
        {
            game.Host.QuickTap(at);
        }
        else
        {
            Queue(game, (PointerEventKind.Down, at));
            game.Step(6);
            // Screen Y grows upwards. Without this travel of over 20 pixels, the held case would
            // release on a resting button and show nothing about the slide.
            Assert.True(next.GetScreenCenter().Y > at.Y + 20f, "the card was meant to be still moving");
            Queue(game, (PointerEventKind.Up, at));
        }

        // The state is fetched afresh from the application and the pattern rejects null, so the
        // wait lasts until level 2 has both its state and its cells.
        Assert.True(game.Host.RunUntil(() => GameState.Get(game.App) is { SceneNumber: 2, PlayableGridCells.Count: > 0 }, 3 * 60));
        Assert.Equal(2, game.State.LevelProgressIndex);
        Assert.Contains("\"LevelProgressIndex\":2", game.ReadSaveFile().Replace(" ", string.Empty, StringComparison.Ordinal));
    }
}
