using LaneMerge.Game.Tests.Tutorial;

namespace LaneMerge.Game.Tests.Outcome;

/// <summary>
/// A lost attempt costs the same however it is left: Retry and closing the window at DEFEAT both give back
/// the coins, price and board the fight began with, whatever was bought, earned or saved during it.
/// </summary>
public sealed class RetryTests
{
    private const int Second = 60;

    // Level 2 with one car in the first lane: the empty lanes let the enemy through.
    private static string Save(int stage, string cars) =>
        $$"""{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":{{stage}},"PlayerResourceValue":190,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":{{cars}}}""";

    private sealed record Start(int Coins, int Price, string Board);

    private static string Board(IEnumerable<Vector3Int> saved) =>
        string.Join(" ", saved.Where(t => t.y >= 1).Select(t => $"{t.x},{t.y},{t.z}").Order(StringComparer.Ordinal));

    private static Start FromFile(GameTestHost game)
    {
        var saved = new JsonSaver(game.App).Load(false);
        return new Start(saved.PlayerResourceValue, saved.CurrentPrice1LvlCar, Board(saved.SavedBaseOfUnitData));
    }

    /// <summary>Presses Fight, buys in the fight (the lesson's purchase saves at once) and plays on to DEFEAT.</summary>
    private static Start FightAndLose(GameTestHost game, bool lesson)
    {
        var player = new PlayerScript(game);
        var hand = new HandFollower(game);
        game.Step(30);
        var state = game.State;
        state.SaveBaseOfUnitData();
        var start = new Start(state.PlayerResourceValue, state.CurrentPrice1LvlCar, Board(state.SavedBaseOfUnitData));
        player.Tap("FightButton");
        game.Step(2);
        if (lesson)
        {
            // "Buy one more car" stops the fight; the merge after it lets it go on.
            Assert.True(game.Host.RunUntil(() => hand.Hint == "Buy one more car", 20 * Second));
            hand.Follow(hand.Watch());
            Assert.Equal("Merge", hand.Hint);
            hand.Follow(hand.Watch());
        }
        else
        {
            Assert.True(game.Host.RunUntil(() => player.IsShowing("BuyBase1"), 20 * Second));
            player.Tap("BuyBase1");
        }

        game.Step(5);
        Assert.NotEqual(start.Coins, state.PlayerResourceValue);
        Assert.True(game.Host.RunUntil(() => player.IsShowing("RestartButton"), 90 * Second), "the fight was not lost");
        Assert.Equal(GameMode.lose, state.GameMode);
        return start;
    }

    [Theory]
    [InlineData(20, """[{"x":0,"y":1,"z":0}]""", false)]
    [InlineData(9, """[{"x":0,"y":2,"z":0},{"x":0,"y":1,"z":1}]""", true)]
    public void Defeat_RetryAndClosingTheWindow_BothStartFromTheFightsStart(int stage, string cars, bool lesson)
    {
        using var retried = new GameTestHost(saveFileText: Save(stage, cars), level: 2);
        var start = FightAndLose(retried, lesson);
        var lost = retried.State;
        new PlayerScript(retried).Tap("RestartButton");
        Assert.True(retried.Host.RunUntil(() => GameState.Get(retried.App) is { PlayableGridCells.Count: > 0 } s && !ReferenceEquals(s, lost), 5 * Second));
        retried.Step(30);
        var again = retried.State;
        again.SaveBaseOfUnitData();
        Assert.Equal(start, new Start(again.PlayerResourceValue, again.CurrentPrice1LvlCar, Board(again.SavedBaseOfUnitData)));
        Assert.Equal(start, FromFile(retried));

        using var closed = new GameTestHost(saveFileText: Save(stage, cars), level: 2);
        Assert.Equal(start, FightAndLose(closed, lesson));
        closed.App.Quit();
        closed.Step();
        Assert.True(closed.App.QuitRequested);
        Assert.Equal(start, FromFile(closed));
    }
}
