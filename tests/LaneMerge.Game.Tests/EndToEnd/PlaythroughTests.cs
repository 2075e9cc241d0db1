namespace LaneMerge.Game.Tests.EndToEnd;

/// <summary>
/// Scripted sessions through the interface only: taps on buttons where they show on screen and drags
/// between cell centres. The saves are those of a player past the tutorial, whose lessons would otherwise
/// lock every button but the one they point at (the tutorial's own tests play through them).
/// </summary>
public sealed class PlaythroughTests
{
    private const int Second = 60;

    private static GridCellMB[] BuildRow(GameTestHost game) =>
        game.State.PlayableGridCells.Where(c => c.ZLine == 0).OrderBy(c => c.XLine).ToArray();

    private static int BaseLevelOn(GameTestHost game, GridCellMB cell) =>
        game.World.IsAlive(cell._placedBaseEntity) && game.World.GetPool<BaseOfUnit>().Has(cell._placedBaseEntity)
            ? game.World.GetPool<BaseOfUnit>().Get(cell._placedBaseEntity).BaseOfUnitLvl
            : 0;

    private static void StepUntil(GameTestHost game, Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            game.Step();
        }

        Assert.True(done(), "timed out");
    }

    private static List<string> Reports(GameTestHost game)
    {
        var list = new List<string>();
        foreach (var e in TambloIntegration.For(game.App).Queue.m_eventQueue)
        {
            var p = e!.m_eventParameters!.Where(x => x is not null && x.m_paramName is "level_id" or "result")
                .Select(x => x!.m_paramName + "=" + x.ValueText());
            list.Add(e.m_eventName + "(" + string.Join(",", p) + ")");
        }

        return list;
    }

    /// <summary>A new highest car level opens the upgrade panel; the player confirms it like any other.</summary>
    private static void CloseUpgradePanel(GameTestHost game, PlayerScript player)
    {
        if (player.IsShowing("UpgradeCloseButton"))
        {
            player.Tap("UpgradeCloseButton");
            game.Step(3);
        }
    }

    [Fact]
    public void TutorialDone_BuyFightBuyMergeWinNext_LevelTwoKeepsMergedBaseAndReward()
    {
        using var game = new GameTestHost(saveFileText: """{"TutorialStage":20}""");
        var player = new PlayerScript(game);
        game.Step(3);

        // The first launch's 50 buy one car for the one lane of level 1.
        player.Tap("BuyBase1");
        game.Step(5);
        CloseUpgradePanel(game, player);
        var cells = game.State.PlayableGridCells.OrderBy(c => c.ZLine).ToArray();
        Assert.Equal(1, BaseLevelOn(game, cells[0]));
        Assert.Equal(0, game.State.PlayerResourceValue);

        player.Tap("FightButton");
        game.Step(3);
        Assert.Equal(GameMode.play, game.State.GameMode);

        // Kills pay for a second car, which the player drags onto the first: one level-2 car.
        // The player taps once the button lights up (the HUD refreshes on the frame after a payout at the latest).
        StepUntil(game, () => game.State.PlayerResourceValue >= game.State.CurrentPrice1LvlCar && player.IsShowing("BuyBase1"), 60 * Second);
        player.Tap("BuyBase1");
        game.Step(5);
        Assert.Equal(1, BaseLevelOn(game, cells[1]));
        player.Drag(cells[1].SceneObject, cells[0].SceneObject);
        game.Step(5);
        Assert.Equal(2, BaseLevelOn(game, cells[0]));
        Assert.Equal(0, BaseLevelOn(game, cells[1]));
        CloseUpgradePanel(game, player);

        int moneyBeforeWin = game.State.PlayerResourceValue;
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        Assert.Equal(GameMode.win, game.State.GameMode);
        StepUntil(game, () => player.IsShowing("NextButton"), 5 * Second);
        int moneyAfterWin = game.State.PlayerResourceValue;
        Assert.True(moneyAfterWin >= moneyBeforeWin + game.Content.LevelsConfig.LevelParameterConfig[0].CurrencyValuePerLevel);

        player.Tap("NextButton");
        StepUntil(game, () => GameState.Get(game.App) is { SceneNumber: 2 } s && s.PlayableGridCells.Count > 0, 10 * Second);
        game.Step(5);
        Assert.Equal(2, game.State.LevelProgressIndex);
        Assert.Equal(moneyAfterWin, game.State.PlayerResourceValue);
        var restored = game.State.PlayableGridCells.Single(c => c.XLine == 0 && c.ZLine == 0);
        Assert.Equal(2, BaseLevelOn(game, restored));

        Assert.Equal(["level_start(level_id=1)", "level_end(level_id=1,result=win)"], Reports(game));
    }

    [Fact]
    public void OneCarOnThreeLanes_FightLoseRestart_ReloadsTheLevelFromTheSave()
    {
        // Level 2 has three lanes; a single car leaves two of them open to the enemy.
        using var game = new GameTestHost(saveFileText: """{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":50}""", level: 2);
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("BuyBase1");
        game.Step(5);
        Assert.Equal(0, game.State.PlayerResourceValue);
        CloseUpgradePanel(game, player);

        player.Tap("FightButton");
        game.Step(3);
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        Assert.Equal(GameMode.lose, game.State.GameMode);
        StepUntil(game, () => player.IsShowing("RestartButton"), 5 * Second);

        player.Tap("RestartButton");
        StepUntil(game, () => GameState.Get(game.App) is { GameMode: GameMode.beforePlay } s && s.PlayableGridCells.Count > 0, 10 * Second);
        game.Step(5);

        // The attempt began at Fight: the car bought before it is back, spent, and none of the fight's pay.
        Assert.Equal(2, game.State.LevelProgressIndex);
        Assert.Equal(0, game.State.PlayerResourceValue);
        Assert.Equal([1], game.State.PlayableGridCells.Select(c => BaseLevelOn(game, c)).Where(l => l > 0));
        Assert.True(player.IsShowing("FightButton"));
        Assert.Equal("level_start(level_id=2)", Reports(game)[0]);
        Assert.All(Reports(game).Skip(1), r => Assert.Equal("level_end(level_id=2,result=lose)", r));
    }
}
