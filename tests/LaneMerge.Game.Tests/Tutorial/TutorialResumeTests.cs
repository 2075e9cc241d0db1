/*
 * Boots a game, mostly from a hand-written save, and checks which lesson, if any, the tutorial
 * shows after a few frames. Save builds the JSON from a stage, a level and a list of placed cars,
 * and Start runs the game with it. The tests then compare two views of the outcome: the stage
 * number in the game state, and what HandFollower reads off the screen. PlayerScript adds taps and
 * drags where a test must show whether later input moves the stage.
 */
namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// What a scene start makes of the tutorial stage in the save: the lesson that was interrupted starts again,
/// a finished lesson makes way for the next one, and a save past the tutorial's levels never shows it.
/// </summary>
public sealed class TutorialResumeTests
{
    /// <summary>
    /// In these records x and z pick the grid cell and y is the car's level, so two cars with y 1
    /// merge into one with y 2.
    /// </summary>
    private const string OneCar = """[{"x":0,"y":1,"z":0}]""";
    private const string TwoCars = """[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0}]""";
    private const string MergedCar = """[{"x":0,"y":2,"z":0}]""";
    private const string MergedAndOne = """[{"x":0,"y":2,"z":0},{"x":1,"y":1,"z":0}]""";

    private static string Save(int stage, int level, string bases = "[]", int money = 300) =>
        $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":{{stage}},"PlayerResourceValue":{{money}},"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":60,"SavedBaseOfUnitData":{{bases}}}""";

    private static GameTestHost Start(int stage, int level, string bases = "[]")
    {
        var game = new GameTestHost(saveFileText: Save(stage, level, bases), level: level);
        // The game settles the stage in its own frames, so nothing may be asserted before they
        // have run.
        game.Step(3);
        return game;
    }

    /// <summary>
    /// The board decides as well as the stage: saved stage 7 goes back to 6 while two level-1 cars
    /// still wait to be merged, but on to 8 when a level-2 car shows that the merge was done. Stage
    /// 14 on level 3 returns to 13, which has no hint, so the hand must be hidden too.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "[]", 0, "Buy a car")]
    [InlineData(1, 1, OneCar, 2, "Click Fight")]
    [InlineData(3, 1, OneCar, 2, "Click Fight")]
    [InlineData(4, 1, OneCar, 2, "Click Fight")]
    [InlineData(5, 2, OneCar, 5, "Buy new car")]
    [InlineData(7, 2, TwoCars, 6, "Merge two cars")]
    [InlineData(7, 2, MergedCar, 8, "Buy second car")]
    [InlineData(12, 2, MergedAndOne, 9, "Click Fight")]
    [InlineData(10, 2, OneCar, 5, "Buy new car")]
    [InlineData(14, 3, MergedAndOne, 13, null)]
    [InlineData(16, 7, MergedAndOne, 16, "Drag Mine")]
    [InlineData(15, 7, MergedAndOne, 16, "Drag Mine")]
    [InlineData(18, 8, MergedAndOne, 18, "Drag Barricade")]
    public void SavedStage_AtSceneStart_ResumesTheInterruptedLesson(int saved, int level, string bases, int expected, string? hint)
    {
        using var game = Start(saved, level, bases);
        var hand = new HandFollower(game);

        Assert.Equal(expected, game.State.TutorialStage);
        Assert.Equal(hint, hand.Hint);
        Assert.Equal(hint is not null, hand.HandShowing);
    }

    /// <summary>
    /// Each stage here belongs to an earlier level than the save's: stage 4 still resumes on level
    /// 1 and stage 7 on level 2, but one level later both jump to End.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    [InlineData(12, 9)]
    public void SaveFromBeforeTheTutorial_PastItsLevels_NeverShowsIt(int stage, int level)
    {
        using var game = Start(stage, level, OneCar);
        var hand = new HandFollower(game);

        Assert.False(hand.Panel.SceneObject.ActiveSelf);
        Assert.False(game.World.GetPool<TutorialComponent>().Has(game.State.TutorialEntity));
        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.Contains("FightButton", hand.UsableButtons());
        Assert.Contains("BuyBase1", hand.UsableButtons());
    }

    /// <summary>
    /// Stage 7 on level 3 counts as outdated, yet stage 13 on level 4 must keep its component and
    /// its number, because this lesson can wait across levels without a hint.
    /// </summary>
    [Fact]
    public void TurretLessonWaitingPastLevelTwo_IsNotAnOldSave_AndLocksNothing()
    {
        using var game = Start(13, 4, MergedAndOne);
        var hand = new HandFollower(game);

        Assert.True(game.World.GetPool<TutorialComponent>().Has(game.State.TutorialEntity));
        Assert.Equal(13, game.State.TutorialStage);
        Assert.Null(hand.Hint);
        Assert.Contains("BuyBase1", hand.UsableButtons());
    }

    [Fact]
    public void LastLessonDone_NextSceneStartEndsAndSaves_AndTheOneAfterHidesTheTutorial()
    {
        using var game = Start(19, 9, MergedAndOne);
        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.Contains("\"TutorialStage\":20", game.ReadSaveFile());
        var hand = new HandFollower(game);
        Assert.Null(hand.Hint);

        // End is final: the buttons that advance the tutorial no longer move the saved stage.
        new PlayerScript(game).Tap("BuyBase1");
        game.Step(3);
        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.Contains("\"TutorialStage\":20", game.ReadSaveFile());

        // The second game reads the text the first one wrote, so the End stage is also checked
        // through a real save and load.
        using var next = new GameTestHost(saveFileText: game.ReadSaveFile(), level: 9);
        next.Step(3);
        Assert.False(new HandFollower(next).Panel.SceneObject.ActiveSelf);
        Assert.False(next.World.GetPool<TutorialComponent>().Has(next.State.TutorialEntity));
    }

    [Fact]
    public void EndSavedAtSceneStart_MovingACarLater_LeavesTheSaveAsTheLevelStarted()
    {
        using var game = Start(19, 9, MergedAndOne);
        string atStart = game.ReadSaveFile();
        var cells = game.State.PlayableGridCells;
        var from = cells.Single(c => c.XLine == 1 && c.ZLine == 0);
        var to = cells.Single(c => c.XLine == 1 && c.ZLine == 1);

        new PlayerScript(game).Drag(from.SceneObject, to.SceneObject);
        game.Step(3);

        // Without this check a drag that missed would leave the save unchanged and the test would
        // pass for nothing.
        Assert.NotEqual(0, to._placedBaseEntity);
        Assert.Equal(atStart, game.ReadSaveFile());
    }

    [Theory]
    [InlineData("FightButton")]
    [InlineData("StoreButton")]
    public void FirstLaunch_TapOnAButtonTheLessonLocks_DoesNothing(string locked)
    {
        using var game = new GameTestHost();
        game.Step(3);
        var settings = game.Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true)!;

        new PlayerScript(game).Tap(locked);
        game.Step(3);

        Assert.Equal(GameMode.beforePlay, game.State.GameMode);
        Assert.False(settings._wasClicked);
        Assert.Equal((int)TutorialStage.LVL1_Buy_Car, game.State.TutorialStage);
        Assert.Equal("Buy a car", new HandFollower(game).Hint);
    }

    [Theory]
    [InlineData(0, 1, "BuyBase1")]
    [InlineData(1, 1, "FightButton")]
    public void WindowResized_TheHandStaysOnTheButtonItShows(int saved, int level, string button)
    {
        using var game = Start(saved, level, OneCar);
        var hand = new HandFollower(game);

        game.App.Screen.SetSize(540, 960);
        game.Step(2);

        // The rectangle is read after the resize, so the fingertip is measured against the
        // button's new place.
        var rect = new PlayerScript(game).FindButton(button)!.RectTransform.GetScreenRect();
        Assert.True(rect.Contains(hand.Fingertip), $"fingertip {hand.Fingertip} outside {button} at {rect}");
    }

    [Fact]
    public void ButtonPressAtAStageThatWaitsForSomethingElse_DoesItsOwnJobOnly()
    {
        using var game = Start(13, 3, OneCar);
        var player = new PlayerScript(game);
        int money = game.State.PlayerResourceValue;

        player.Tap("BuyBase1");
        game.Step(3);

        // The drop in money proves that the tap bought something; only then does the unchanged
        // stage mean anything.
        Assert.True(game.State.PlayerResourceValue < money);
        Assert.Equal(13, game.State.TutorialStage);
    }
}
