using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Sdk;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.EndToEnd;

/// <summary>
/// Scripted sessions through the interface only: taps on buttons where they show on screen and drags
/// between cell centres. A fresh save (tutorial stage 0, the first launch's) is used: with the tutorial
/// systems not built nothing advances the stage, and the HUD shows the buy and fight buttons at stage 0.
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

    [Fact]
    public void SavedCurrency_BuyOnEveryLineFightWinNext_LevelTwoKeepsBasesAndReward()
    {
        // A fresh save's 50 only buys one base for three lines, and level 1 cannot be won that way (see
        // the lose script); 180 buys one per line (50 + 60 + 70).
        using var game = new GameTestHost(saveFileText: """{"PlayerResourceValue":180}""");
        var player = new PlayerScript(game);
        game.Step(3);

        for (int i = 0; i < 3; i++)
        {
            player.Tap("BuyBase1");
            game.Step(5);
        }

        var row = BuildRow(game);
        Assert.Equal([1, 1, 1], row.Select(c => BaseLevelOn(game, c)));
        var mergedCell = (row[0].XLine, ZLine: 0);
        int moneyBefore = game.State.PlayerResourceValue;
        player.Tap("FightButton");
        game.Step(3);
        Assert.Equal(GameMode.play, game.State.GameMode);

        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        Assert.Equal(GameMode.win, game.State.GameMode);
        StepUntil(game, () => player.IsShowing("NextButton"), 5 * Second);
        int moneyAfterWin = game.State.PlayerResourceValue;
        Assert.True(moneyAfterWin >= moneyBefore + game.Content.LevelsConfig.LevelParameterConfig[0].CurrencyValuePerLevel);

        player.Tap("NextButton");
        StepUntil(game, () => GameState.Get(game.App) is { SceneNumber: 2 } s && s.PlayableGridCells.Count > 0, 10 * Second);
        game.Step(5);
        Assert.Equal(2, game.State.LevelProgressIndex);
        Assert.Equal(moneyAfterWin, game.State.PlayerResourceValue);
        var restored = game.State.PlayableGridCells.Single(c => c.XLine == mergedCell.XLine && c.ZLine == mergedCell.ZLine);
        Assert.Equal(1, BaseLevelOn(game, restored));

        Assert.Equal(["level_start(level_id=1)", "level_end(level_id=1,result=win)"], Reports(game));
    }

    [Fact]
    public void FreshSave_OneBaseFightLoseRestart_ReloadsLevelOneFromTheSave()
    {
        using var game = new GameTestHost();
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("BuyBase1");
        game.Step(5);
        Assert.Equal(0, game.State.PlayerResourceValue);

        player.Tap("FightButton");
        game.Step(3);
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        Assert.Equal(GameMode.lose, game.State.GameMode);
        StepUntil(game, () => player.IsShowing("RestartButton"), 5 * Second);

        player.Tap("RestartButton");
        StepUntil(game, () => GameState.Get(game.App) is { GameMode: GameMode.beforePlay } s && s.PlayableGridCells.Count > 0, 10 * Second);
        game.Step(5);

        // Nothing was saved since launch: the first launch's 50 and an empty grid again.
        Assert.Equal(1, game.State.LevelProgressIndex);
        Assert.Equal(50, game.State.PlayerResourceValue);
        Assert.All(BuildRow(game), c => Assert.Equal(0, BaseLevelOn(game, c)));
        Assert.True(player.IsShowing("FightButton"));
        // Each enemy that reaches row 0 while the lose panel shows raises its own lose check and report, as the
        // outcome rules keep it; here a second enemy arrives on the empty line.
        Assert.Equal(["level_start(level_id=1)", "level_end(level_id=1,result=lose)", "level_end(level_id=1,result=lose)"], Reports(game));
    }
}
