/*
 * Drives the tutorial button in the settings panel, whose caption reads Skip while a lesson waits
 * and Replay once the saved stage is 20. Each test boots a game from a Save text, and OpenSettings
 * runs before the button is read or tapped. Skipping ends the tutorial in the running game, while
 * replaying brings a new GameState, so the Replay helper waits for that new state.
 * FollowIntoTheFight then obeys one hint after another and returns them as the record of which
 * lessons were offered.
 */
namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>The settings panel's tutorial row, pressed as a player does: skip what is left, or play it again.</summary>
public sealed class TutorialSettingsTests
{
    private static string Save(int stage, int level, int maxBase, string cars = "[]") =>
        $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":{{stage}},"PlayerResourceValue":300,"CurrentPrice1LvlCar":60,"CurrentMaxBaseLVL":{{maxBase}},"SavedBaseOfUnitData":{{cars}}}""";

    private static string Caption(PlayerScript player) =>
        player.FindButton("TutorialSettingsButton")!.SceneObject.FindChild("Caption")!.GetPart<Text>()!.Value;

    private static void OpenSettings(GameTestHost game, PlayerScript player)
    {
        player.Tap("SettingsButton");
        // The panel gets forty frames to open before its tutorial row is used.
        game.Step(40);
    }

    [Fact]
    public void Skip_WhileALessonWaits_EndsTheTutorialAndSavesIt()
    {
        using var game = new GameTestHost(saveFileText: Save(13, 4, 2), level: 4);
        var player = new PlayerScript(game);
        game.Step(3);
        OpenSettings(game, player);
        Assert.Equal("Skip", Caption(player));

        player.Tap("TutorialSettingsButton");
        game.Step(2);

        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.False(game.World.GetPool<TutorialComponent>().Has(game.State.TutorialEntity));
        Assert.Contains("\"TutorialStage\":20", game.ReadSaveFile());
        Assert.Equal("Replay", Caption(player));
    }

    /// <summary>
    /// The save has no cars here, so on level 1 maxBase alone picks the lesson: 0 starts at buying,
    /// 1 goes straight to the fight.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Buy a car")]
    [InlineData(1, 1, "Click Fight")]
    [InlineData(2, 1, "Buy second car")]
    public void Replay_AfterTheEnd_RestartsTheLevelWithItsLessons(int level, int maxBase, string hint)
    {
        using var game = new GameTestHost(saveFileText: Save(20, level, maxBase), level: level);
        var player = new PlayerScript(game);
        game.Step(3);
        OpenSettings(game, player);
        Assert.Equal("Replay", Caption(player));

        var before = game.State;
        player.Tap("TutorialSettingsButton");
        game.Step(5);

        // A different state object shows that the level was started again and not just its stage
        // rewound.
        Assert.NotSame(before, GameState.Get(game.App));
        Assert.Equal(hint, new HandFollower(game).Hint);
    }
    private static void Replay(GameTestHost game)
    {
        var player = new PlayerScript(game);
        game.Step(3);
        OpenSettings(game, player);
        Assert.Equal("Replay", Caption(player));
        var before = game.State;
        player.Tap("TutorialSettingsButton");
        // The old state may already have grid cells, so the reference check is what makes the wait
        // last until the restarted level has built its own.
        Assert.True(game.Host.RunUntil(() => GameState.Get(game.App) is { PlayableGridCells.Count: > 0 } s && !ReferenceEquals(s, before), 300));
        game.Step(30);
    }

    /// <summary>Does what the hand shows until the fight is on; returns the hints seen, failing where none leads on.</summary>
    private static List<string> FollowIntoTheFight(GameTestHost game)
    {
        var hand = new HandFollower(game);
        var hints = new List<string>();
        // Twenty rounds cap a tutorial that keeps repeating a hint; the mode check after the loop
        // turns that into a failure.
        for (int i = 0; i < 20 && game.State.GameMode == GameMode.beforePlay; i++)
        {
            Assert.True(game.Host.RunUntil(() => hand.Hint is not null && hand.HandShowing, 120), $"no hint to follow at stage {game.State.TutorialStage} after {string.Join(", ", hints)}");
            hints.Add(hand.Hint!);
            hand.Follow(hand.Watch());
            game.Step(5);
        }

        Assert.Equal(GameMode.play, game.State.GameMode);
        return hints;
    }

    /// <summary>
    /// The cars and maxBase shape the list. One level-1 car needs a partner bought and merged, and
    /// with maxBase 1 the resulting level-2 car is new, which adds Click OK; with maxBase 2 it is
    /// not. A lone level-3 car only needs a second car, a pair of unequal levels goes straight to
    /// the fight, and six level-1 cars start at the merge.
    /// </summary>
    [Theory]
    [InlineData(1, """[{"x":0,"y":1,"z":0}]""", "Buy new car,Merge two cars,Click OK,Buy second car,Click Fight")]
    [InlineData(2, """[{"x":0,"y":1,"z":0}]""", "Buy new car,Merge two cars,Buy second car,Click Fight")]
    [InlineData(3, """[{"x":0,"y":3,"z":0}]""", "Buy second car,Click Fight")]
    [InlineData(3, """[{"x":0,"y":1,"z":0},{"x":1,"y":3,"z":0}]""", "Click Fight")]
    [InlineData(2, """[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":1,"z":0},{"x":0,"y":1,"z":1},{"x":1,"y":1,"z":1},{"x":2,"y":1,"z":1}]""", "Merge two cars,Buy second car,Click Fight")]
    public void Replay_OnLevelTwo_OffersOnlyLessonsTheBoardCanComplete(int maxBase, string cars, string expected)
    {
        using var game = new GameTestHost(saveFileText: Save(20, 2, maxBase, cars), level: 2);
        Replay(game);

        Assert.Equal(expected, string.Join(",", FollowIntoTheFight(game)));
    }

    [Fact]
    public void MergeDuringTheFightLesson_TheNewCarPanelOverFightCanBeClosed()
    {
        // Two level-1 cars on level 1 after a replay: the fight lesson, and a merge brings the new-car panel.
        using var game = new GameTestHost(saveFileText: Save(20, 1, 0, """[{"x":0,"y":1,"z":0},{"x":0,"y":1,"z":1}]"""), level: 1);
        Replay(game);
        var player = new PlayerScript(game);
        if (player.IsShowing("UpgradeCloseButton"))
        {
            player.Tap("UpgradeCloseButton");
            game.Step(5);
        }

        Assert.Equal("Click Fight", new HandFollower(game).Hint);
        var cells = game.State.PlayableGridCells;
        // ZLine alone identifies a cell only while level 1 has one cell per line; Single throws
        // otherwise. Merging the two level-1 cars gives level 2, above the saved maximum of 0, so
        // the panel opens.
        player.Drag(cells.Single(c => c.ZLine == 1).SceneObject, cells.Single(c => c.ZLine == 0).SceneObject);
        game.Step(10);

        // The hand leaves the Fight button under the panel's shade for the panel's own close.
        var hand = new HandFollower(game);
        var close = player.FindButton("UpgradeCloseButton");
        Assert.NotNull(close);
        // An interactable button can still be covered, so the raycast at its centre must hit this
        // very button.
        Assert.True(close.IsInteractable && game.Scene.GetService<UiEventSystem>().Raycast(close.GetScreenCenter())?.SceneObject.GetPartInParent<Button>() == close);
        Assert.Equal("Click OK", hand.Hint);
        hand.Follow(hand.Watch());
        game.Step(5);
        Assert.Equal("Click Fight", hand.Hint);
        hand.Follow(hand.Watch());
        game.Step(3);
        Assert.Equal(GameMode.play, game.State.GameMode);
    }
}
