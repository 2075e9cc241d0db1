/*
 * Boots shipped level 2 from a literal save, flips the app's paused flag as leaving and returning
 * would, and reads AudioSystem.Paused after stepping frames. Before the fight, sound returns as
 * soon as the flag clears; in a running match it waits for the player to tap resume.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Tests.Audio;

/// <summary>Music and sounds held while the game is away, and given back with the match, in a shipped level scene.</summary>
public sealed class AudioAwayTests
{
    private static GameTestHost Launch() =>
        new(saveFileText: """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":20,"PlayerResourceValue":0,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":2,"z":0}]}""", level: 2);

    private static bool Paused(GameTestHost game) => game.App.GetService<AudioSystem>().Paused;

    [Fact]
    public void AwayBeforeTheFight_SoundIsHeldWhileAwayAndBackAtOnce()
    {
        using var game = Launch();
        game.Step(3);

        game.App.SetPaused(true);
        game.Step();
        Assert.True(Paused(game));

        game.App.SetPaused(false);
        game.Step();
        Assert.False(Paused(game));
    }

    [Fact]
    public void AwayMidMatch_SoundStaysHeldBehindThePausePanelUntilResume()
    {
        using var game = Launch();
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        game.Step(30);

        game.App.SetPaused(true);
        game.Step();
        Assert.True(Paused(game));

        game.App.SetPaused(false);
        // Ten frames, not one, so a release that comes a little late would also be caught while
        // the pause panel is still up.
        game.Step(10);
        Assert.True(Paused(game), "the match is still paused: its sound must not play");

        player.Tap(PausePanelBehaviourMB.ResumeButtonName);
        game.Step(2);
        Assert.False(Paused(game));
        Assert.Equal(GameMode.play, game.State.GameMode);
    }
}
