namespace LaneMerge.Game.Tests.Interface;

/// <summary>
/// The shipped level scene with a mouse that stays where it last tapped, as a desktop player leaves it:
/// what the settings panel puts under it, or takes away, shows in the hover tints and takes the next tap.
/// </summary>
public sealed class RestingPointerInLevelTests
{
    // Level 2 with the tutorial done.
    private const string Save = """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":20,"PlayerResourceValue":400,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50}""";

    [Fact]
    public void SettingsOpenedAndClosed_MouseLeftWhereItTapped_HoverAndNextTapFollowThePanel()
    {
        using var game = new GameTestHost(saveFileText: Save, level: 2);
        var player = new PlayerScript(game);
        game.Step(3);
        var events = game.Scene.GetService<UiEventSystem>();
        var blocker = game.Scene.FindObjectOfType<SettingsPanelBehaviourMB>()!._blocker!;
        var settings = player.FindButton("SettingsButton")!;
        var settingsAt = settings.GetScreenCenter();

        game.Host.PointerMove(settingsAt);
        game.Step(2);
        Assert.Equal(ButtonTintState.Highlighted, settings.TintState);

        // The tap opens the settings, whose blocker now lies over the settings button under the mouse:
        // the button loses its hover and the next tap there lands on the blocker.
        game.Host.Tap(settingsAt);
        game.Step(60);
        Assert.True(blocker.ActiveInHierarchy);
        Assert.Equal(ButtonTintState.Normal, settings.TintState);
        Assert.True(events.IsPointerOverGameObject());
        game.Host.Tap(settingsAt);
        game.Step(60);
        Assert.True(blocker.ActiveInHierarchy, "a tap on the blocker reached the settings button");

        // Close, and leave the mouse there while the panel slides away from under it.
        var close = player.FindButton("SettingsCloseButton")!;
        var closeAt = close.GetScreenCenter();
        game.Host.Tap(closeAt);
        Assert.Equal(ButtonTintState.Highlighted, close.TintState);
        game.Step(60);
        Assert.False(blocker.ActiveInHierarchy);
        Assert.False(close.RectTransform.GetScreenRect().Contains(closeAt));
        Assert.Equal(ButtonTintState.Normal, close.TintState);
        game.Host.Tap(closeAt);
        game.Step(60);
        Assert.False(blocker.ActiveInHierarchy, "a tap where the close button was reopened or reached the panel");

        // Back on the uncovered settings button: hovered, and a tap opens the settings again.
        game.Host.PointerMove(settingsAt);
        game.Step(2);
        Assert.Equal(ButtonTintState.Highlighted, settings.TintState);
        game.Host.Tap(settingsAt);
        game.Step(60);
        Assert.True(blocker.ActiveInHierarchy);
        Assert.True(close.RectTransform.GetScreenRect().Contains(closeAt));
    }
}
