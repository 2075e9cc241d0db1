namespace LaneMerge.Game.Tests.Frame;

/// <summary>What a level scene starts from when it is entered by Next or Retry in the middle of things.</summary>
public sealed class SceneStartTests
{
    private const int Second = 60;

    // Level 2 with two level-1 cars on the first lane: the other two lanes are open and the match is lost.
    private static LevelSession LosingMatch() => new(2, bases: [(0, 1, 0), (0, 1, 1)], maxCarLevel: 1, seed: 4);

    /// <summary>Frames from Fight to the loss, found by playing the same seed untouched.</summary>
    private static int FramesToTheLoss()
    {
        using var s = LosingMatch();
        s.Player.Tap("FightButton");
        int frames = 0;
        while (s.State.GameMode == GameMode.play && frames < 120 * Second)
        {
            s.Step();
            frames++;
        }

        Assert.Equal(GameMode.lose, s.State.GameMode);
        return frames;
    }

    private static void WaitForTheNewScene(LevelSession s, int loadsBefore)
    {
        s.StepUntil(() => s.Game.App.Scenes.LoadCount > loadsBefore && GameState.Get(s.Game.App) is { PlayableGridCells.Count: > 0 }, 5 * Second);
        s.Step(30);
    }

    [Fact]
    public void RetryByKeyAfterALossThatOpenedTheUpgradePanel_TheLevelStartsRunning()
    {
        int lossFrame = FramesToTheLoss();
        using var s = LosingMatch();
        s.Player.Tap("FightButton");
        s.Step(lossFrame - 5);

        // The merge lands in the very frame the match is lost: a new car level, so the upgrade panel opens.
        // The move takes a frame of its own before the release, as the input spreads them.
        s.HoldCarOver(0, 1, 0, 1);
        s.Game.Host.PointerMove(s.Screen(0, 0));
        s.Step();
        s.Game.Host.PointerUp(s.Screen(0, 0));
        s.Step();
        Assert.Equal(GameMode.lose, s.State.GameMode);
        Assert.True(s.Player.IsShowing("UpgradeCloseButton"), "the upgrade panel did not open with the loss");
        Assert.Equal(0f, s.Game.App.Time.TimeScale);

        // The key works once the defeat card has been on screen a moment.
        s.StepUntil(() => s.Player.IsShowing("RestartButton"), Second);
        int loads = s.Game.App.Scenes.LoadCount;
        s.Player.FindButton("RestartButton")!.Click();
        WaitForTheNewScene(s, loads);

        Assert.Equal(1f, s.Game.App.Time.TimeScale);
        s.Player.Tap("FightButton");
        s.StepUntil(() => s.Game.World.Filter<Unit>().End().Count > 0, 10 * Second);
    }

    [Fact]
    public void RetryByKeyWhileACarIsHeld_TheReleaseInTheNewLevelMovesNothing()
    {
        int lossFrame = FramesToTheLoss();
        using var s = LosingMatch();
        s.Player.Tap("FightButton");
        s.Step(lossFrame - 3);
        s.HoldCarOver(0, 1, 1, 0);
        s.StepUntil(() => s.State.GameMode == GameMode.lose, Second);

        // The key works once the defeat card has been on screen a moment.
        s.StepUntil(() => s.Player.IsShowing("RestartButton"), Second);
        int loads = s.Game.App.Scenes.LoadCount;
        s.Player.FindButton("RestartButton")!.Click();
        WaitForTheNewScene(s, loads);

        s.Game.Host.PointerUp(s.Screen(1, 0));
        s.Step(3);
        Assert.Equal(1, s.LevelOn(0, 0));
        Assert.Equal(1, s.LevelOn(0, 1));
        Assert.Equal(0, s.LevelOn(1, 0));
        Assert.Equal(2, s.LiveCars().Count);
        Assert.Equal(2, s.State.BasesCount);
        var saved = s.SaveNow().SavedBaseOfUnitData.Where(t => t.y > 0).ToList();
        Assert.Equal([new Vector3Int(0, 1, 0), new Vector3Int(0, 1, 1)], saved);
    }

    [Fact]
    public void NextPressedTwiceInOneFrame_GoesOnToTheNextLevelOnly()
    {
        using var s = new LevelSession(1, bases: [(0, 3, 0), (0, 3, 1)]);
        s.Player.Tap("FightButton");
        s.StepUntil(() => s.Player.IsShowing("NextButton"), 120 * Second);

        // Space pressed twice between two frames presses the showing button twice.
        int loads = s.Game.App.Scenes.LoadCount;
        var next = s.Player.FindButton("NextButton")!;
        next.Click();
        next.Click();
        WaitForTheNewScene(s, loads);

        Assert.Equal(2, s.Game.Scene.BuildIndex);
        Assert.Equal(2, s.State.LevelProgressIndex);
        var saved = s.SaveNow();
        Assert.Equal((2, 2), (saved.SceneNumber, saved.LevelProgressIndex));
    }
}
