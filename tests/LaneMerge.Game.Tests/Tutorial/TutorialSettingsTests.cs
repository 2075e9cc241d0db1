/*
 * Presses the tutorial row of the settings panel and checks both of its roles, told apart by the
 * caption. Each test boots a save, opens the panel and reads the caption before tapping. Skipping
 * must end and save the tutorial in the running scene, while replaying must bring up a new game
 * state with the level's lesson showing.
 */
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>The settings panel's tutorial row, pressed as a player does: skip what is left, or play it again.</summary>
public sealed class TutorialSettingsTests
{
    private static string Save(int stage, int level, int maxBase) =>
        $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":{{stage}},"PlayerResourceValue":300,"CurrentMaxBaseLVL":{{maxBase}},"SavedBaseOfUnitData":[]}""";

    private static string Caption(PlayerScript player) =>
        player.FindButton("TutorialSettingsButton")!.SceneObject.FindChild("Caption")!.GetPart<Text>()!.Value;

    /// <summary>
    /// The 40 frames, two thirds of a second at 60 a second, pass before the caller reads or taps
    /// the row.
    /// </summary>
    private static void OpenSettings(GameTestHost game, PlayerScript player)
    {
        player.Tap("SettingsButton");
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
    /// The highest car level picks the lesson on level 1: with 0 the replay asks for a first car,
    /// with 1 it goes straight to the fight.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Buy a car")]
    [InlineData(1, 1, "Click Fight")]
    [InlineData(2, 1, "Buy new car")]
    public void Replay_AfterTheEnd_RestartsTheLevelWithItsLessons(int level, int maxBase, string hint)
    {
        using var game = new GameTestHost(saveFileText: Save(20, level, maxBase), level: level);
        var player = new PlayerScript(game);
        game.Step(3);
        OpenSettings(game, player);
        Assert.Equal("Replay", Caption(player));

        // Kept to compare by reference, since a restarted level is recognised by its new state
        // object.
        var before = game.State;
        player.Tap("TutorialSettingsButton");
        game.Step(5);

        Assert.NotSame(before, GameState.Get(game.App));
        Assert.Equal(hint, new HandFollower(game).Hint);
    }
}
