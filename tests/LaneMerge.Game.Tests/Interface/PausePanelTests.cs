/*
 * Plays a shipped level up to a running match and checks the pause panel: freezing and resuming
 * time, blocking input beneath it, opening settings from it, losing focus, restarting and
 * quitting. Most tests start from Fight, which loads the seeded save, taps the fight button and
 * waits for soldiers, then pause through a tap on the real button. PausePanel and Cell look
 * objects up in the current scene on each call, so they stay valid after a reload. Each test owns
 * its host and disposes it.
 */
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Interface;

public sealed class PausePanelTests
{
    // Level 2, tutorial done, two level-1 cars on the first lane and money for more.
    private const string Save = """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":20,"PlayerResourceValue":400,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":0,"y":1,"z":1}]}""";

    /// <summary>
    /// The caller takes ownership of the returned game and must dispose it, which the tests do with
    /// a using declaration on the deconstructed value.
    /// </summary>
    private static (GameTestHost Game, PlayerScript Player) Fight()
    {
        var game = new GameTestHost(saveFileText: Save, level: 2);
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");

        // Long enough for the first soldiers to be out.
        game.Step(150);
        Assert.Equal(GameMode.play, game.State.GameMode);
        return (game, player);
    }

    /// <summary>
    /// Finds the panel object through its behaviour, which is found even while the panel is hidden.
    /// A scene without one throws here with a clear message instead of failing later on null.
    /// </summary>
    private static SceneObject PausePanel(GameTestHost game) => game.Scene.FindObjectOfType<PausePanelBehaviourMB>()?.Panel ?? throw new InvalidOperationException("no pause panel");

    /// <summary>
    /// Single also checks the board: a missing cell or two cells with the same coordinates throw.
    /// </summary>
    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.Scene.FindObjectsOfType<GridCellMB>().Single(c => c.XLine == x && c.ZLine == z);

    [Fact]
    public void PauseButton_InAMatch_StopsGameTimeUntilResumeGivesItBack()
    {
        var (game, player) = Fight();
        using var _ = game;
        // An active soldier is the witness for the freeze: its position must stay exactly equal
        // during the pause and differ after resuming.
        var soldier = game.Scene.FindObjectsOfType<LaneMerge.Game.Spawning.UnitMB>().First(u => u.SceneObject.ActiveInHierarchy).Transform;

        player.Tap(PausePanelBehaviourMB.PauseButtonName);
        game.Step();
        Assert.True(PausePanel(game).ActiveInHierarchy);
        Assert.Equal(0f, game.App.Time.TimeScale);
        var frozenAt = soldier.Position;
        double gameTime = game.App.Time.TimeSinceStart;
        game.Step(120);
        Assert.Equal(frozenAt, soldier.Position);
        // Exact equality holds because frames at scale 0 add nothing to game time, even over 120
        // of them.
        Assert.Equal(gameTime, game.App.Time.TimeSinceStart);
        Assert.False(player.IsShowing(PausePanelBehaviourMB.PauseButtonName));

        player.Tap(PausePanelBehaviourMB.ResumeButtonName);
        game.Step(30);
        Assert.False(PausePanel(game).ActiveInHierarchy);
        Assert.Equal(1f, game.App.Time.TimeScale);
        Assert.NotEqual(frozenAt, soldier.Position);
        Assert.True(player.IsShowing(PausePanelBehaviourMB.PauseButtonName));
    }

    [Fact]
    public void PausePanel_IsModal_PressesAndDragsUnderItReachNothing()
    {
        var (game, player) = Fight();
        using var _ = game;
        player.Tap(PausePanelBehaviourMB.PauseButtonName);
        game.Step(2);
        // Both counts are read after the pause has taken hold, so income or purchases from the
        // running match cannot disturb the comparison.
        int money = game.State.PlayerResourceValue;
        int bases = game.State.BasesCount;

        // The buy button and the board lie under the shade: a tap and a merge drag there do nothing.
        game.Host.Tap(player.FindButton("BuyBase1")!.GetScreenCenter());
        game.Step(5);
        player.Drag(Cell(game, 0, 0).SceneObject, Cell(game, 0, 1).SceneObject);
        game.Step(5);

        Assert.Equal(money, game.State.PlayerResourceValue);
        Assert.Equal(bases, game.State.BasesCount);
        // Merging the two level-1 cars would lower the base count or clear one of these cells, so
        // both must still hold an entity.
        Assert.NotEqual(0, Cell(game, 0, 0)._placedBaseEntity);
        Assert.NotEqual(0, Cell(game, 0, 1)._placedBaseEntity);
        Assert.True(PausePanel(game).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void SettingsFromPause_OpenAndClose_TimeStaysStillAndResumeRestoresTheScaleBeforePause(float before)
    {
        var (game, player) = Fight();
        using var _ = game;
        // Set directly before pausing, so the 0.5 row can tell a remembered scale from a resume
        // that just sets 1.
        game.App.Time.TimeScale = before;
        player.Tap(PausePanelBehaviourMB.PauseButtonName);
        game.Step();

        player.Tap("PauseSettingsButton");
        game.Step(40);
        // While the settings are open the pause panel's own buttons are out of reach; they must be
        // back once the settings close.
        Assert.False(player.IsShowing(PausePanelBehaviourMB.ResumeButtonName));
        player.Tap("SettingsCloseButton");
        game.Step(40);

        // The settings panel's close asked for time scale 1; the paused match did not move.
        Assert.Equal(0f, game.App.Time.TimeScale);
        Assert.True(player.IsShowing(PausePanelBehaviourMB.ResumeButtonName));
        player.Tap(PausePanelBehaviourMB.ResumeButtonName);
        game.Step(2);
        Assert.Equal(before, game.App.Time.TimeScale);
    }

    [Fact]
    public void FocusLoss_PausesARunningMatchButNothingBeforeTheFight()
    {
        using var game = new GameTestHost(saveFileText: Save, level: 2);
        var player = new PlayerScript(game);
        game.Step(3);
        Assert.False(player.IsShowing(PausePanelBehaviourMB.PauseButtonName));
        // Losing focus before the fight must not open the panel, in line with the pause button not
        // showing yet.
        game.App.SetPaused(true);
        game.Step();
        Assert.False(PausePanel(game).ActiveInHierarchy);
        game.App.SetPaused(false);

        player.Tap("FightButton");
        game.Step(10);
        game.App.SetPaused(true);
        game.Step();
        Assert.True(PausePanel(game).ActiveInHierarchy);
        Assert.Equal(0f, game.App.Time.TimeScale);

        // Coming back does not resume by itself: the player does.
        game.App.SetPaused(false);
        game.Step(10);
        Assert.Equal(0f, game.App.Time.TimeScale);
    }

    [Fact]
    public void RestartLevel_FromPause_LoadsTheLevelAfreshWithTimeRunning()
    {
        var (game, player) = Fight();
        using var _ = game;
        player.Tap(PausePanelBehaviourMB.PauseButtonName);
        game.Step();
        player.Tap("RestartLevelButton");
        game.Step(3);

        // The index stays 2 because the same level is loaded again. Mode, time scale and panel are
        // read from the new scene, so neither the freeze nor the open panel may survive the
        // reload.
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal(GameMode.beforePlay, game.State.GameMode);
        Assert.Equal(1f, game.App.Time.TimeScale);
        Assert.False(PausePanel(game).ActiveInHierarchy);
    }

    [Fact]
    public void Quit_FromPause_QuitsLikeClosingTheWindowAndSaves()
    {
        var (game, player) = Fight();
        using var _ = game;
        // Removing the seeded save first means a file found at the end must have been written
        // afterwards.
        File.Delete(game.SaveFilePath);
        player.Tap(PausePanelBehaviourMB.PauseButtonName);
        game.Step();
        player.Tap("QuitButton");
        game.Step();

        Assert.True(game.App.QuitRequested);
        Assert.True(File.Exists(game.SaveFilePath));
    }
}
