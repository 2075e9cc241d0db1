/*
 * Plays shipped levels through taps and drags and compares the audio system's history with what
 * happened on the board. Launch builds a host from save values, the tests step it frame by frame,
 * and Played counts a clip by name. Tests that care about one action clear the history just before
 * it, so sounds from the level start or the fight don't enter the count. Frame counts and the
 * IsFrozen filter supply the expected side of the comparisons.
 */
using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Tests.Audio;

/// <summary>The sounds of merges, freezes, wins and losses, heard in shipped level scenes played through the real input.</summary>
public sealed class MatchSoundsTests
{
    /// <summary>
    /// Loop limits are counted in steps, so 120 * Second allows 7200 of them.
    /// </summary>
    private const int Second = 60;

    /// <summary>
    /// The bases text goes inside the JSON array's brackets, so it is a comma-separated run of
    /// objects, and an empty string starts the level with no cars.
    /// </summary>
    private static GameTestHost Launch(int level, int maxLevel, string bases, int money = 0) =>
        new(saveFileText: $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":20,"PlayerResourceValue":{{money}},"CurrentMaxBaseLVL":{{maxLevel}},"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{{bases}}]}""", level: level);

    private static AudioSystem Audio(GameTestHost game) => game.App.GetService<AudioSystem>();

    private static int Played(GameTestHost game, string clip) => Audio(game).PlayedClipNames().Count(n => n == clip);

    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.Scene.FindObjectsOfType<GridCellMB>().Single(c => c.XLine == x && c.ZLine == z);

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame, and
    /// again after the loop, so one that comes true on the last permitted step still passes. It
    /// must have no side effects, since it runs more often than the game steps.
    /// </summary>
    private static void StepUntil(GameTestHost game, Func<bool> done, int maxFrames)
    {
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
        Audio(game).ClearHistory();

        player.Drag(Cell(game, 0, 0).SceneObject, Cell(game, toX, toZ).SceneObject);
        game.Step(5);

        Assert.Equal(merges, Played(game, MatchSoundsSystem.MergeClip));
        // Assert.All passes on an empty sequence, so for the plain move the count above is the
        // whole check.
        Assert.All(Audio(game).History.Where(r => r.ClipName == MatchSoundsSystem.MergeClip), r => Assert.Equal(AudioSceneBuilder.SoundsGroupName, r.Group?.Name));
    }

    [Theory]
    [InlineData(1, 3, """{"x":0,"y":3,"z":0}""", GameMode.win, MatchSoundsSystem.WinClip, MatchSoundsSystem.LoseClip)] // a strong car on the one lane wins
    [InlineData(2, 1, "", GameMode.lose, MatchSoundsSystem.LoseClip, MatchSoundsSystem.WinClip)] // no cars: the enemy gets through
    public void FightToTheEnd_SoundsTheResultOnce(int level, int maxLevel, string bases, GameMode result, string heard, string notHeard)
    {
        using var game = Launch(level, maxLevel, bases);
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        StepUntil(game, () => game.State.GameMode != GameMode.play, 120 * Second);
        // The extra second gives the result clip time to start and would also expose a second play
        // of it.
        game.Step(Second);

        Assert.Equal(result, game.State.GameMode);
        Assert.Equal(1, Played(game, heard));
        Assert.Equal(0, Played(game, notHeard));
    }

    /// <summary>
    /// Eight cars fill x 0 to 3 on rows z 0 and 1; i = 5, for example, stands at x 2, z 1.
    /// </summary>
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

            // Counts frames with at least one newly frozen car, not cars. Going from {4} to {4, 7,
            // 9} adds 1 although two cars froze; staying at {4, 7, 9} adds 0.
            freezingFrames += now.Except(before).Any() ? 1 : 0;
            before = now;
        }

        // Heard in the frame after the freeze: one more frame lets the last one through.
        game.Step();
        Assert.True(freezingFrames > 0, "no rocket froze a car");
        Assert.Equal(freezingFrames, Played(game, MatchSoundsSystem.FreezeClip));
        Assert.All(Audio(game).History.Where(r => r.ClipName == MatchSoundsSystem.FreezeClip), r => Assert.Equal(InitSounds.EnvironmentAudioSourceTag, r.SceneObject?.Tag));
    }

    [Fact]
    public void PressTheBuyTile_WithCoins_SoundsOneBuyThroughTheSoundsGroup()
    {
        using var game = Launch(1, 1, string.Empty, money: 500);
        var player = new PlayerScript(game);
        game.Step(3);
        Audio(game).ClearHistory();

        player.Tap("BuyBase1");
        game.Step(3);

        // The save holds no cars, so a count of one shows the purchase went through before its
        // sound is judged.
        Assert.Equal(1, game.State.BasesCount);
        var buys = Audio(game).History.Where(r => r.ClipName == game.State.SoundConfig.BuySound).ToList();
        Assert.Single(buys);
        Assert.Equal(AudioSceneBuilder.SoundsGroupName, buys[0].Group?.Name);
    }

    /// <summary>
    /// Ten cars fill x 0 to 4 on rows z 0 and 1; i = 7 stands at x 2, z 1.
    /// </summary>
    [Fact]
    public void ABattle_SoundsShotsHitsAndDeaths_NeverMoreThanAFewAtOnce()
    {
        // Level 20: five lanes of soldiers, cannons and turrets at once, the busiest the field gets.
        using var game = Launch(20, 2, string.Join(",", Enumerable.Range(0, 10).Select(i => $$"""{"x":{{i % 5}},"y":2,"z":{{i / 5}}}""")));
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        var heard = new List<(double At, string Clip)>();
        string[] battle = [MatchSoundsSystem.ShotClip, MatchSoundsSystem.CannonClip, MatchSoundsSystem.HitClip, MatchSoundsSystem.DeathClip, MatchSoundsSystem.ExplosionClip, MatchSoundsSystem.ThawClip, MatchSoundsSystem.FreezeClip];
        for (int f = 0; f < 12 * Second && game.State.GameMode == GameMode.play; f++)
        {
            // Emptied before each step, the history holds just the sounds of that frame, which can
            // then all be stamped with the time read after it. AddRange runs the query at once,
            // before the next clear.
            Audio(game).ClearHistory();
            game.Step();
            heard.AddRange(Audio(game).History.Where(r => battle.Contains(r.ClipName)).Select(r => (game.App.Time.RealtimeSinceStartup, r.ClipName)));
        }

        Assert.Contains(heard, h => h.Clip == MatchSoundsSystem.ShotClip);
        Assert.Contains(heard, h => h.Clip == MatchSoundsSystem.CannonClip);
        Assert.Contains(heard, h => h.Clip == MatchSoundsSystem.HitClip);
        Assert.Contains(heard, h => h.Clip == MatchSoundsSystem.DeathClip);

        // At any moment, the sounds started and still ringing fit in the voices.
        foreach (var (at, _) in heard)
        {
            // The number ringing can rise only when a sound starts, so checking the start times is
            // enough. A clip started at 2.0 with a ring time of 0.3 counts at 2.2 but not at 2.4.
            // The sound being checked counts itself, hence the lower bound of 1.
            int ringing = heard.Count(h => h.At <= at && h.At + MatchSoundsSystem.RingTime(h.Clip) > at);
            Assert.InRange(ringing, 1, SoundVoices.DefaultCapacity);
        }
    }

    [Fact]
    public void ACarFrozenByARocket_TappedFree_SoundsTheThawOnce()
    {
        using var game = Launch(6, 2, """{"x":0,"y":2,"z":0}""");
        game.Content.GameConfig.TurretCooldown = 0.5f;
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        var frozen = game.World.Filter<IsFrozen>().End();
        StepUntil(game, () => frozen.GetEntitiesCount() > 0, 20 * Second);
        Audio(game).ClearHistory();

        var cell = Cell(game, 0, 0);
        // Picks the cracks of the car whose crystal is showing; Single throws if there is not
        // exactly one.
        var cracks = game.Scene.FindObjectsOfType<IceCracksMB>().Single(c => c.SceneObject.GetPart<BaseOfUnitMB>()!.Crystal!.ActiveSelf);
        var seen = new List<int> { cracks.Showing };
        for (int taps = 0; taps < 60 && frozen.GetEntitiesCount() > 0; taps++)
        {
            game.Host.Tap(player.ToScreen(cell.Transform.Position));
            game.Step(2);
            // A reading is kept only while the car is still frozen, so the list ends with the last
            // state before the thaw.
            if (frozen.GetEntitiesCount() > 0)
            {
                seen.Add(cracks.Showing);
            }
        }

        // While it was tapped the ice cracked in steps: none at first, more with the taps, never fewer.
        Assert.Equal(0, seen[0]);
        // The list equals its sorted copy only if it never falls: 0, 0, 1, 2 passes, 0, 2, 1 does
        // not.
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen.Distinct().Count() >= 3, $"cracks seen: {string.Join(",", seen)}");

        game.Step(2);
        // The tapping loop also ends after 60 taps, so this confirms that it ended with the car
        // free.
        Assert.Equal(0, frozen.GetEntitiesCount());
        Assert.Equal(1, Played(game, MatchSoundsSystem.ThawClip));
        Assert.All(Audio(game).History.Where(r => r.ClipName == MatchSoundsSystem.ThawClip), r => Assert.Equal(InitSounds.EnvironmentAudioSourceTag, r.SceneObject?.Tag));
    }
}
