/*
 * Plays real levels up to a lesson that holds game time at zero, leaves it as a player could, and
 * checks that the clock, the hint and the button locks end up right. The two theories enter
 * through AtLesson, which loads a save, starts the fight and hands back the running game with a
 * player and a hand bound to it. From there one pauses and resumes, expecting the same lesson; the
 * other skips, expecting the tutorial ended and time moving. The last test skips before any fight,
 * from a fresh start.
 */
namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// The lessons that stop game time, left the ways a player leaves them: a pause (focus loss or the pause
/// button) resumes into the lesson as it was, and skipping the tutorial from the pause's settings or from the
/// hint lets the match run again once the panels are closed.
/// </summary>
public sealed class LessonWayOutTests
{
    /// <summary>
    /// Counted in frames: Step and RunUntil take frame counts, so 30 * Second allows half a minute
    /// of play.
    /// </summary>
    private const int Second = 60;

    // Level 2 at the fight lesson, a merged car and a level-1 car: the first payout asks for one more car.
    private const string BuyOneMoreSave = """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":9,"PlayerResourceValue":190,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":[{"x":0,"y":2,"z":0},{"x":0,"y":1,"z":1}]}""";

    // The turrets' level with one weak car per lane: the first rocket lands while the fight still runs.
    private const string UnfreezeSave = """{"SceneNumber":6,"LevelProgressIndex":6,"TutorialStage":13,"PlayerResourceValue":400,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":1,"z":0},{"x":3,"y":1,"z":0}]}""";

    /// <summary>Fights until the lesson that stops the game shows.</summary>
    private static (GameTestHost Game, PlayerScript Player, HandFollower Hand) AtLesson(string save, int level, string hint)
    {
        var game = new GameTestHost(saveFileText: save, level: level);
        var player = new PlayerScript(game);
        var hand = new HandFollower(game);
        game.Step(3);
        player.Tap("FightButton");
        Assert.True(game.Host.RunUntil(() => hand.Hint == hint, 30 * Second), $"no \"{hint}\"");
        game.Step(2);
        Assert.Equal(0f, game.App.Time.TimeScale);
        // The host is returned still running, so the caller owns it and disposes it through its
        // own using declaration.
        return (game, player, hand);
    }

    /// <summary>
    /// Casts a ray at the button's centre and climbs from whatever it hits to the nearest Button. A
    /// hit on the button's own caption therefore counts, while a panel lying on top gives another
    /// button or null.
    /// </summary>
    private static bool Uncovered(GameTestHost game, Button button) =>
        game.Scene.GetService<UiEventSystem>().Raycast(button.GetScreenCenter())?.SceneObject.GetPartInParent<Button>() == button;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PauseDuringBuyOneMore_ResumeIsUsable_AndGivesBackTheLessonAsItWas(bool focusLoss)
    {
        var (game, player, hand) = AtLesson(BuyOneMoreSave, 2, "Buy one more car");
        using var _ = game;
        int stage = game.State.TutorialStage;
        if (focusLoss)
        {
            // The app is paused for one frame only. Regaining focus must leave the pause panel
            // open, since both branches go on to tap Resume.
            game.App.SetPaused(true);
            game.Step();
            game.App.SetPaused(false);
        }
        else
        {
            player.Tap(PausePanelBehaviourMB.PauseButtonName);
        }

        game.Step(5);
        var resume = player.FindButton(PausePanelBehaviourMB.ResumeButtonName);
        Assert.True(resume is { IsInteractable: true } && Uncovered(game, resume), "Resume cannot be pressed");
        Assert.True(player.IsShowing("PauseSettingsButton"));

        player.Tap(PausePanelBehaviourMB.ResumeButtonName);
        game.Step(3);

        Assert.Equal(stage, game.State.TutorialStage);
        Assert.Equal("Buy one more car", hand.Hint);
        // Resuming must not set the scale back to 1, because the lesson still holds the fight.
        Assert.Equal(0f, game.App.Time.TimeScale);
        // UsableButtons leaves out the ways out, so a single name here proves the lesson's lock
        // survived the pause.
        Assert.Equal(["BuyBase1"], hand.UsableButtons());
        hand.Follow(hand.Watch());
        Assert.Equal("Merge", hand.Hint);
    }

    [Theory]
    [InlineData(2, "Buy one more car", false)]
    [InlineData(2, "Buy one more car", true)]
    [InlineData(6, "Tap quickly to unfreeze", false)]
    [InlineData(6, "Tap quickly to unfreeze", true)]
    public void SkipDuringALessonThatStopsTime_TheMatchRunsOnceThePanelsClose(int level, string hint, bool fromHint)
    {
        var (game, player, hand) = AtLesson(level == 2 ? BuyOneMoreSave : UnfreezeSave, level, hint);
        using var _ = game;
        if (fromHint)
        {
            var skip = player.FindButton(CanvasBehaviourMB.TutorialSkipButtonName);
            Assert.True(skip is { IsInteractable: true } && Uncovered(game, skip), "the hint's Skip cannot be pressed");
            player.Tap(CanvasBehaviourMB.TutorialSkipButtonName);
            game.Step(3);
        }
        else
        {
            player.Tap(PausePanelBehaviourMB.PauseButtonName);
            game.Step(2);
            player.Tap("PauseSettingsButton");
            game.Step(40);
            player.Tap("TutorialSettingsButton");
            game.Step(2);
            player.Tap("SettingsCloseButton");
            game.Step(40);
            // Closing the settings only returns to the pause panel, which keeps time stopped until
            // Resume is tapped.
            Assert.Equal(0f, game.App.Time.TimeScale);
            player.Tap(PausePanelBehaviourMB.ResumeButtonName);
            game.Step(3);
        }

        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.Null(hand.Hint);
        Assert.Equal(1f, game.App.Time.TimeScale);
        // A scale of 1 alone doesn't prove the clock moves. Thirty frames at 60 a second add about
        // 0.5 s, so 0.4 leaves a small margin.
        double before = game.App.Time.TimeSinceStart;
        game.Step(30);
        Assert.True(game.App.Time.TimeSinceStart > before + 0.4, "game time stands still");
    }

    [Fact]
    public void SettingsBeforeTheFight_OpensDuringALesson_AndItsSkipEndsIt()
    {
        using var game = new GameTestHost();
        var player = new PlayerScript(game);
        game.Step(3);
        Assert.Equal("Buy a car", new HandFollower(game).Hint);

        // No fight is running, so settings open straight from the level and no Resume is needed
        // afterwards.
        player.Tap(CanvasBehaviourMB.SettingsButtonName);
        game.Step(40);
        player.Tap("TutorialSettingsButton");
        game.Step(2);
        player.Tap("SettingsCloseButton");
        game.Step(40);

        Assert.Equal((int)TutorialStage.End, game.State.TutorialStage);
        Assert.Null(new HandFollower(game).Hint);
        Assert.True(player.IsShowing("FightButton"));
        Assert.True(player.IsShowing("StoreButton"));
    }
}
