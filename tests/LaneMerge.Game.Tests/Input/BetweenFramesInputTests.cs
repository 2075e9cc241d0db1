/*
 * Checks that a press, its moves and its release still count one by one when no frame separates
 * them, on buttons, on cars and on a card that slides in. Events enter through the host's QuickTap
 * or through Queue, which hands over a chosen sequence; the steps that follow give the game frames
 * to act on them. Results are then read from the game state, with Cell and LevelOn as the board
 * look-ups. Each test builds and disposes its own game, so nothing carries over between tests.
 */
using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Game.Tests.Turrets;

namespace LaneMerge.Game.Tests.Input;

/// <summary>
/// Pointer events that all arrive between two frames, as a touchpad tap, a quick mouse click or the autoplay
/// player gives them, played into the shipped level scenes through the application's input.
/// </summary>
public sealed class BetweenFramesInputTests
{
    /// <summary>
    /// Steps no frame itself: whatever is passed in one call is waiting together when the caller
    /// next steps, in the order given.
    /// </summary>
    private static void Queue(GameTestHost game, params (PointerEventKind Kind, Vector2 At)[] events)
    {
        foreach (var (kind, at) in events)
        {
            game.App.Input.QueuePointer(kind, at);
        }
    }

    /// <summary>
    /// Single makes a missing or doubled cell throw here instead of letting a test go on with the
    /// wrong one.
    /// </summary>
    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.State.PlayableGridCells.Single(c => c.XLine == x && c.ZLine == z);

    /// <summary>
    /// Gives 0 for a cell without a car. Being alive is not enough, since the stored number could
    /// belong to an entity that is no car, so the pool is asked before Get.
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
        // Taken while the panel is open, because the later events need the button's place.
        var ok = player.FindButton("UpgradeCloseButton")!.GetScreenCenter();

        // A held click whose release the mouse follows at once with a move away.
        Queue(game, (PointerEventKind.Down, ok));
        // The press gets frames of its own, so only the release and the move share one. Judging
        // the release by the pointer's last position, 300 across and 500 up or down from the
        // button, would miss the click.
        game.Step(6);
        Queue(game, (PointerEventKind.Up, ok), (PointerEventKind.Move, ok + new Vector2(300f, 500f)));
        game.Step(3);

        Assert.False(player.IsShowing("UpgradeCloseButton"));
        // Time stands at scale 0 while the panel is open, so 1 shows the game runs again.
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

        // The two log lines prove the tap reached the car; a lost tap would leave the board just
        // as unchanged.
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
        // Read before the first tap, so it keeps the damage the taps must make good.
        var hit = f.Get<Health>(car);
        int taps = 0;
        // The frozen check comes before each tap, so the count holds only taps that were needed: 3
        // missing points must give 3. The limit of 50 ends the loop if the car never thaws, and
        // the next assertion then fails.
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

        // The whole drag waits for a single frame, yet the car must be picked up at one cell and
        // dropped at the other: level 1 onto level 1 leaves 2 there and 0 behind.
        Queue(game, (PointerEventKind.Down, from), (PointerEventKind.Move, Vector2.Lerp(from, to, 0.5f)), (PointerEventKind.Move, to), (PointerEventKind.Up, to));
        game.Step(6);

        Assert.Equal(2, LevelOn(game, Cell(game, 0, 0)));
        Assert.Equal(0, LevelOn(game, Cell(game, 1, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TapsRunningOnIntoTheSlidingWinCard_PressNothing_UntilItStandsOnScreen(bool quickTaps)
    {
        // One level-5 car wins level 1 in a few seconds.
        using var game = new GameTestHost(saveFileText: """{"SceneNumber":1,"LevelProgressIndex":1,"PlayerResourceValue":0,"CurrentMaxBaseLVL":5,"TutorialStage":20,"SavedBaseOfUnitData":[{"x":0,"y":5,"z":0}]}""");
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        Assert.True(game.Host.RunUntil(() => game.State.GameMode == GameMode.win, 60 * 60));

        // Where NEXT comes to rest: the finger taps there (or holds there) from before the card shows until it stops.
        var card = game.Scene.FindObjectOfType<WinPanelBehaviourMB>(includeInactive: true)!;
        var next = card.GetHolderWin()!.SceneObject.FindChild("NextButton")!.GetPart<Button>()!;
        // The button travels with its card, so its resting height is its present one plus the way
        // the card still has to go. With the button at 900, the card at 1000 and its target at
        // 400, that is 900 - 600 = 300.
        var rest = new Vector2(next.GetScreenCenter().X, next.GetScreenCenter().Y + (card._target!.Position.Y - card.GetHolderWin()!.Position.Y));
        if (!quickTaps)
        {
            Queue(game, (PointerEventKind.Down, rest));
        }

        // Guards against an empty pass: without it, a wrongly computed point that the button never
        // crosses would also press nothing.
        bool seenMoving = false;
        for (int f = 0; f < 400 && !next.IsInteractable; f++)
        {
            if (quickTaps && f % 3 == 0)
            {
                game.Host.QuickTap(rest);
            }
            else
            {
                game.Step();
            }

            seenMoving |= next.SceneObject.ActiveInHierarchy && next.RectTransform.GetScreenRect().Contains(rest);
        }

        if (!quickTaps)
        {
            // This press began before the button arrived, so letting go over it must not count as
            // a click.
            Queue(game, (PointerEventKind.Up, rest));
            game.Step(2);
        }

        Assert.True(seenMoving, "NEXT never passed under the finger");
        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Equal(1, game.State.LevelProgressIndex);

        // Standing still, the card takes the next tap.
        Assert.True(game.Host.RunUntil(() => player.IsShowing("NextButton"), 60));
        player.Tap("NextButton");
        // The new scene's state can be there before its cells, so the wait asks for both.
        Assert.True(game.Host.RunUntil(() => GameState.Get(game.App) is { SceneNumber: 2, PlayableGridCells.Count: > 0 }, 3 * 60));
        Assert.Equal(2, game.State.LevelProgressIndex);
    }
}
