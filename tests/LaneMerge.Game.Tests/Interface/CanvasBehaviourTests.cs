/*
 * Drives the canvas by clicking its buttons or calling its methods, then reads back which panels
 * are active, which buttons can be pressed and how many events were raised. Each test builds its
 * own InterfaceFixture, whose constructor has already run one frame, so the scene-start state is
 * in place before the first assertion. No test steps the host afterwards: what is asserted has to
 * happen inside the click or the call itself, and raised events are still there to be counted.
 */
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tests.Interface;

public sealed class CanvasBehaviourTests
{
    [Fact]
    public void PanelSets_SceneStartThenFight_BeforePlayPanelsThenInGameOnly()
    {
        using var f = new InterfaceFixture();

        Assert.True(f.Object("GeneralPanel").ActiveSelf);
        Assert.True(f.Object("InGamePanel").ActiveSelf);
        Assert.False(f.Object("WinHolder").ActiveSelf);
        Assert.False(f.Object("LoseHolder").ActiveSelf);
        Assert.False(f.Object("UpgradePanel").ActiveSelf);

        Assert.True(f.Button("FightButton").Click());

        Assert.Equal(GameMode.play, f.State.GameMode);
        Assert.False(f.Object("GeneralPanel").ActiveSelf);
        Assert.True(f.Object("InGamePanel").ActiveSelf);

        // The fixture runs no system once the fight is lost, so the lose panels are opened by a
        // direct call.
        f.Canvas.OpenLosePanels();
        Assert.True(f.Object("LoseHolder").ActiveSelf);
        Assert.False(f.Object("InGamePanel").ActiveSelf);
    }

    [Fact]
    public void OpenCloseStorePanel_PressedTwice_RestoresTheThreeObjects()
    {
        using var f = new InterfaceFixture();

        f.Button("StoreButton").Click();
        Assert.True(f.Object("StoreHolder").ActiveSelf);
        Assert.False(f.Object("GeneralPanel").ActiveSelf);
        Assert.False(f.Object("InGamePanel").ActiveSelf);

        f.Button("StoreCloseButton").Click();
        Assert.False(f.Object("StoreHolder").ActiveSelf);
        Assert.True(f.Object("GeneralPanel").ActiveSelf);
        Assert.True(f.Object("InGamePanel").ActiveSelf);
    }

    [Fact]
    public void DisableAllButtonExceptFor_IncludingButtonsHiddenAtStart_LeavesOnlyThatOne()
    {
        using var f = new InterfaceFixture();
        var fight = f.Button("FightButton");

        f.Canvas.DisableAllButtonExceptFor(fight);

        // The win panel's button was hidden when the buttons were gathered.
        Assert.Contains(f.Button("NextButton"), f.Canvas.AllButtons);
        // Way-out buttons are filtered from this check because they stay pressable on purpose;
        // without the filter the list would hold more than the fight button.
        Assert.Equal([fight], f.Canvas.AllButtons.Where(b => b.Interactable && !f.Canvas.IsWayOut(b)));

        // The settings, the pause panel and what opens them stay usable: the way out of a lesson.
        var wayOut = f.Canvas.AllButtons.Where(f.Canvas.IsWayOut).Select(b => b.SceneObject.Name).ToList();
        // Subset takes the superset first: the seven names must all be among the way-out buttons,
        // while further way-out buttons do not fail the test.
        Assert.Subset(wayOut.ToHashSet(), new HashSet<string> { "SettingsButton", "PauseButton", "ResumeButton", "TutorialSettingsButton", "SettingsCloseButton", "CreditsCloseButton", "TutorialSkipButton" });
        Assert.All(f.Canvas.AllButtons.Where(f.Canvas.IsWayOut), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void EnableAllButtons_Always_RaisesExactlyOneRefresh()
    {
        using var f = new InterfaceFixture();
        f.Canvas.DisableAllButtons();

        f.Canvas.EnableAllButtons();

        Assert.All(f.Canvas.AllButtons, b => Assert.True(b.Interactable));
        // A count of one also shows that start-up and DisableAllButtons left no refresh event
        // behind.
        Assert.Equal(1, f.Count<UpdateUIEvent>());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void StartButton_UpgradePanelOpenOrClosed_ClosesItWithOneTimeScaleEvent(bool upgradeOpen, int timeScaleEvents)
    {
        using var f = new InterfaceFixture();
        // The panel is switched directly, not through a canvas button, to set up both cases; with
        // it already closed, StartButton must raise no time-scale event.
        f.Object("UpgradePanel").SetActive(upgradeOpen);

        f.Canvas.StartButton();

        Assert.False(f.Object("UpgradePanel").ActiveSelf);
        Assert.Equal(timeScaleEvents, f.Count<TimeScaleEvent>());
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(7, 2, 2)]
    [InlineData(5, 1, 5)] // the last of a stage: the bar is full up to it, not empty
    [InlineData(10, 2, 5)]
    [InlineData(11, 3, 1)]
    public void BiomeChunks_LevelProgress_ShowThePlaceWithinTheStage(int level, int stage, int place)
    {
        // Only the progress index varies. The scene stays at 1, since the fixture has four scenes
        // and the levels here go up to 11.
        using var f = new InterfaceFixture(new SavedData { SceneNumber = 1, LevelProgressIndex = level, CurrentPrice1LvlCar = 50 });

        var chunks = f.Canvas.SliderChunks;
        Assert.Equal(5, chunks.Length);
        for (int i = 0; i < chunks.Length; i++)
        {
            // For level 7 the place is 2, so chunk 0 is done, chunk 1 is current and chunks 2 to 4
            // are later. For level 5 the place is 5: four chunks are done and the last is current.
            Assert.Equal(i < place - 1 ? InitInterface.DoneChunk : i == place - 1 ? InitInterface.CurrentChunk : InitInterface.LaterChunk, chunks[i].Color);
        }

        Assert.Equal($"Stage {stage} \u00B7 level {place} of 5", f.Canvas.StageText!.Value);
        // The logged value is the plain remainder, so it is 2 for level 7 but 0 for levels 5 and
        // 10, where the place shown is 5.
        Assert.True(f.Host.Log.Contains("SlideValue = " + (level % 5)));
        Assert.Equal("Level " + level, f.Canvas.LevelNumberText!.Value);
    }
}
