/*
 * Plays level scenes from a crafted save and counts the clips the audio system recorded. Launch
 * builds the game, a PlayerScript drags cars or taps the fight button, and StepUntil or a frame
 * loop runs the match until its mode changes. The assertions then compare the play history with
 * what happened on the board, including the mixer group or the source a sound went through.
 */
using LaneMerge.Engine.Audio;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Audio;

/// <summary>The sounds of merges, freezes, wins and losses, heard in shipped level scenes played through the real input.</summary>
public sealed class MatchSoundsTests
{
    /// <summary>
    /// Time is counted in frames here, 60 to a second, so a limit of 120 * Second allows 7200
    /// steps.
    /// </summary>
    private const int Second = 60;

    /// <summary>
    /// The bases text is pasted between the square brackets as comma-separated JSON objects, so an
    /// empty string gives an empty array and a board without cars.
    /// </summary>
    private static GameTestHost Launch(int level, int maxLevel, string bases, int money = 0) =>
        new(saveFileText: $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":20,"PlayerResourceValue":{{money}},"CurrentMaxBaseLVL":{{maxLevel}},"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{{bases}}]}""", level: level);

    private static AudioSystem Audio(GameTestHost game) => game.App.GetService<AudioSystem>();

    private static int Played(GameTestHost game, string clip) => Audio(game).PlayedClipNames().Count(n => n == clip);

    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.Scene.FindObjectsOfType<GridCellMB>().Single(c => c.XLine == x && c.ZLine == z);

    private static void StepUntil(GameTestHost game, Func<bool> done, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frames; the
        // assert after the loop tells success from running out of frames.
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            game.Step();
        }

        Assert.True(done(), "timed out");
    }

    [Theory]
    [InlineData(0, 1, 1)] // onto the equal car: a merge
    [InlineData(1, 0, 0)] // onto a free cell: a move
    public void DragACar_OnlyAMergeSoundsTheMergeThroughTheSoundsGroup(int toX, int toZ, int merges)
    {
        using var game = Launch(2, 2, """{"x":0,"y":1,"z":0},{"x":0,"y":1,"z":1}""");
        var player = new PlayerScript(game);
        game.Step(3);
        // Dropping the sounds of the first three frames leaves only those caused by the drag.
        Audio(game).ClearHistory();

        player.Drag(Cell(game, 0, 0).SceneObject, Cell(game, toX, toZ).SceneObject);
        game.Step(5);

        Assert.Equal(merges, Played(game, MatchSoundsSystem.MergeClip));
        // Assert.All passes on an empty list, so this line checks the group only in the merge row;
        // the count above covers the move row.
        Assert.All(Audio(game).History.Where(r => r.ClipName == MatchSoundsSystem.MergeClip), r => Assert.Equal(AudioSceneBuilder.SoundsGroupName, r.Group?.Name));
    }

    [Fact]
    public void StrongCarOnTheOneLane_FightToTheEnd_SoundsTheWinOnce()
    {
        using var game = Launch(1, 3, """{"x":0,"y":3,"z":0}""");
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        // Another second of play after the result would expose a sound that repeats, as the count
        // below must be exactly 1.
        game.Step(Second);

        Assert.Equal(GameMode.win, game.State.GameMode);
        Assert.Equal(1, Played(game, MatchSoundsSystem.WinClip));
        Assert.Equal(0, Played(game, MatchSoundsSystem.LoseClip));
    }

    [Fact]
    public void NoCars_FightUntilTheEnemyGetsThrough_SoundsTheLossOnce()
    {
        using var game = Launch(2, 1, string.Empty);
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        game.Step(Second);

        Assert.Equal(GameMode.lose, game.State.GameMode);
        Assert.Equal(1, Played(game, MatchSoundsSystem.LoseClip));
        Assert.Equal(0, Played(game, MatchSoundsSystem.WinClip));
    }

    [Fact]
    public void TurretRocketsLand_EachFrameThatFreezesCarsSoundsOneFreezeOnTheEnvironmentSource()
    {
        // Level 6 has turrets; they fire sooner than shipped so rockets land before the cars win.
        using var game = Launch(6, 2, string.Join(",", Enumerable.Range(0, 8).Select(i => $$"""{"x":{{i / 2}},"y":2,"z":{{i % 2}}}""")));
        game.Content.GameConfig.TurretCooldown = 0.5f;
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        var frozen = game.World.Filter<IsFrozen>().End();
        var before = new HashSet<int>();
        int freezingFrames = 0;
        for (int f = 0; f < 8 * Second && game.State.GameMode == GameMode.play; f++)
        {
            game.Step();
            var now = new HashSet<int>();
            foreach (int e in frozen)
            {
                now.Add(e);
            }

            // Counts frames, not cars: going from {4} to {4, 7, 9} leaves {7, 9} and adds 1, while
            // a car that merely stays frozen adds nothing.
            freezingFrames += now.Except(before).Any() ? 1 : 0;
            before = now;
        }

        // Heard in the frame after the freeze: one more frame lets the last one through.
        game.Step();
        // Without this guard, a run in which nothing froze would compare 0 with 0 and pass.
        Assert.True(freezingFrames > 0, "no rocket froze a car");
        Assert.Equal(freezingFrames, Played(game, MatchSoundsSystem.FreezeClip));
        Assert.All(Audio(game).History.Where(r => r.ClipName == MatchSoundsSystem.FreezeClip), r => Assert.Equal(InitSounds.EnvironmentAudioSourceTag, r.SceneObject?.Tag));
    }
}
