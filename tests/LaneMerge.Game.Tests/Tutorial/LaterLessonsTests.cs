using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// The lessons after level 2 on the shipped levels they come on: unfreezing the car the first rocket hits (the
/// turrets' level) and dragging a mine and a barricade at the scene starts after it, followed hand by hand.
/// </summary>
public sealed class LaterLessonsTests
{
    private const int Second = 60;
    private const string Cars = """[{"x":0,"y":2,"z":0},{"x":1,"y":2,"z":0},{"x":2,"y":2,"z":0},{"x":3,"y":2,"z":0}]""";

    // One weak car per lane: the fight still runs when the turrets' first rocket lands.
    private const string WeakCars = """[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":1,"z":0},{"x":3,"y":1,"z":0}]""";

    // A fifth car takes the first lane's second row, the cell the item lessons drop on.
    private const string CarOnDropCell = """[{"x":0,"y":2,"z":0},{"x":1,"y":2,"z":0},{"x":2,"y":2,"z":0},{"x":3,"y":2,"z":0},{"x":0,"y":1,"z":1}]""";

    private static GameTestHost Start(int stage, int level, string cars = Cars)
    {
        var game = new GameTestHost(
            saveFileText: $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":{{stage}},"PlayerResourceValue":400,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":{{cars}}}""",
            level: level);
        game.Step(3);
        return game;
    }

    private static void StepUntil(GameTestHost game, Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            game.Step();
        }

        Assert.True(done(), "timed out");
    }

    [Fact]
    public void FirstRocketHit_OnTheTurretsLevel_StopsTimeAndQuickTapsOnTheFrostUnfreezeTheCar()
    {
        using var game = Start((int)TutorialStage.LVL2_Merge_2_Done, 6, WeakCars);
        Assert.Equal(6, game.Content.GameConfig.TurretsSpawnLevel);
        var hand = new HandFollower(game);
        new PlayerScript(game).Tap("FightButton");

        StepUntil(game, () => hand.Hint is not null, 30 * Second);
        Assert.Equal((int)TutorialStage.Frozen_Start, game.State.TutorialStage);
        Assert.Equal("Tap quickly to unfreeze", hand.Hint);
        Assert.Equal(0f, game.App.Time.TimeScale);
        var frozen = game.World.Filter<IsFrozen>().End();
        Assert.Equal(1, frozen.Count);

        var motion = hand.Watch();
        Assert.False(motion.IsDrag);
        hand.Follow(motion);

        Assert.Equal((int)TutorialStage.Frozen_End, game.State.TutorialStage);
        Assert.Equal(0, frozen.Count);
        Assert.Null(hand.Hint);
        Assert.Equal(1f, game.App.Time.TimeScale);
    }

    [Fact]
    public void FirstRocketLandingAfterTheLastBunkerFell_DoesNotHoldTheWin()
    {
        // Strong cars take the bunkers before the first rocket lands, within the second before the win panel.
        using var game = Start((int)TutorialStage.LVL2_Merge_2_Done, 6);
        var hand = new HandFollower(game);
        var player = new PlayerScript(game);
        player.Tap("FightButton");

        StepUntil(game, () => player.IsShowing("NextButton"), 40 * Second);
        Assert.Equal((int)TutorialStage.Frozen_Start, game.State.TutorialStage);
        Assert.Null(hand.Hint);
        Assert.Equal(1f, game.App.Time.TimeScale);

        // The next level's start resumes the lesson from the turret stage.
        var level6 = game.State;
        player.Tap("NextButton");
        StepUntil(game, () => GameState.Get(game.App) is { PlayableGridCells.Count: > 0 } s && !ReferenceEquals(s, level6), 10 * Second);
        game.Step(2);
        Assert.Equal(7, game.State.SceneNumber);
        Assert.Equal((int)TutorialStage.LVL2_Merge_2_Done, game.State.TutorialStage);
    }

    [Fact]
    public void UnfreezeHint_PulsesThreeTimesAsFastAsATapHint()
    {
        using var first = new GameTestHost();
        first.Step(3);
        int slow = new HandFollower(first).Watch().PulseFrames;

        using var game = Start((int)TutorialStage.LVL2_Merge_2_Done, 6, WeakCars);
        var hand = new HandFollower(game);
        new PlayerScript(game).Tap("FightButton");
        StepUntil(game, () => hand.Hint is not null, 30 * Second);
        int fast = hand.Watch().PulseFrames;

        // One pulse lasts pi / 5 s at the tap speed (38 frames, and one to start over) and a third of that at the quick-tap speed.
        Assert.InRange(slow, 38, 40);
        Assert.InRange(fast, 13, 14);
    }

    [Theory]
    [InlineData((int)TutorialStage.Frozen_End, 7, "Drag Mine", "MineButton", (int)TutorialStage.Drag_Mine_End, Cars)]
    [InlineData((int)TutorialStage.Drag_Mine_End, 8, "Drag Barricade", "BarricadeButton", (int)TutorialStage.Drag_Barricades_End, Cars)]
    [InlineData((int)TutorialStage.Frozen_End, 7, "Drag Mine", "MineButton", (int)TutorialStage.Drag_Mine_End, CarOnDropCell)]
    [InlineData((int)TutorialStage.Drag_Mine_End, 8, "Drag Barricade", "BarricadeButton", (int)TutorialStage.Drag_Barricades_End, CarOnDropCell)]
    public void ItemLesson_AtTheNextSceneStart_LocksAllButTheItem_AndDraggingAlongTheHandPlacesIt(int saved, int level, string hint, string item, int after, string cars)
    {
        using var game = Start(saved, level, cars);
        var hand = new HandFollower(game);
        Assert.Equal(hint, hand.Hint);
        Assert.Equal([item], hand.UsableButtons());

        var motion = hand.Watch();
        Assert.True(motion.IsDrag);
        hand.Follow(motion);

        Assert.Equal(after, game.State.TutorialStage);
        Assert.Null(hand.Hint);
        Assert.Contains("FightButton", hand.UsableButtons());
        var placed = saved == (int)TutorialStage.Frozen_End ? game.World.Filter<BombComponent>().End().Count : game.World.Filter<BarricadeComponent>().End().Count;
        Assert.Equal(1, placed);
    }
}
