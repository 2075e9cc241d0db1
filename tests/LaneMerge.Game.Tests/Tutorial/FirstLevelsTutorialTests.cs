namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// A newcomer's first two levels from the first launch, doing only what the hand shows: what every stage
/// says, which buttons it leaves usable and whether it stops the game, seen as the player sees it.
/// </summary>
public sealed class FirstLevelsTutorialTests
{
    private const int Second = 60;

    private static readonly Dictionary<int, (string Hint, string[] Usable)> Lessons = new()
    {
        [0] = ("Buy a car", ["BuyBase1"]),
        [1] = ("Buy a car", ["UpgradeCloseButton"]),
        [2] = ("Click Fight", ["FightButton"]),
        [4] = ("Click Next", ["NextButton"]),
        [5] = ("Buy new car", ["BuyBase1"]),
        [6] = ("Merge two cars", []),
        [7] = ("Click OK", ["UpgradeCloseButton"]),
        [8] = ("Buy second car", ["BuyBase1"]),
        [9] = ("Click Fight", ["FightButton"]),
        [11] = ("Buy one more car", ["BuyBase1"]),
        [12] = ("Merge", []),
    };

    /// <summary>What the player saw when a stage first showed.</summary>
    private sealed record Seen(string? Hint, SortedSet<string> Usable, float TimeScale, HandMotion? Motion, List<string> WaysToSkip, bool BubbleOverFingertip = false);

    private static Dictionary<int, Seen> PlayFirstTwoLevels(GameTestHost game)
    {
        var hand = new HandFollower(game);
        var seen = new Dictionary<int, Seen>();
        game.Step(3);
        for (int frame = 0; frame < 400 * Second; frame++)
        {
            if (GameState.Get(game.App) is not { } state || state.PlayableGridCells.Count == 0)
            {
                game.Step();
                continue;
            }

            int stage = state.TutorialStage;
            if (stage >= (int)TutorialStage.LVL2_Merge_2_Done)
            {
                seen.TryAdd(stage, new Seen(hand.Hint, hand.UsableButtons(), game.App.Time.TimeScale, null, hand.WaysToSkip()));
                return seen;
            }

            if (hand.Hint is null || !hand.HandShowing)
            {
                // A lesson shows in the frame after its stage is reached.
                if (!Lessons.ContainsKey(stage))
                {
                    seen.TryAdd(stage, new Seen(hand.Hint, hand.UsableButtons(), game.App.Time.TimeScale, null, hand.WaysToSkip()));
                }

                game.Step();
                continue;
            }

            var skip = hand.WaysToSkip();
            float scale = game.App.Time.TimeScale;
            string? hint = hand.Hint;
            bool covered = hand.Panel.HintBubble!.GetScreenRect().Contains(hand.Fingertip);
            var motion = hand.Watch();

            // What can be pressed when the player, having watched the hand, presses (a result card has settled).
            var usable = hand.UsableButtons();
            seen.TryAdd(stage, new Seen(hint, usable, scale, motion, skip, covered));
            hand.Follow(motion);
        }

        var last = GameState.Get(game.App);
        throw new InvalidOperationException($"The first two levels did not reach the end of the merge lessons: stage {last?.TutorialStage}, mode {last?.GameMode}, "
            + $"level {last?.LevelProgressIndex}, hint {hand.Hint}, seen {string.Join(" ", seen.Select(kv => kv.Key + ":" + kv.Value.Hint + "/" + string.Join(",", kv.Value.Usable)))}");
    }

    [Fact]
    public void FreshSave_FollowingTheHand_TeachesLevelOneAndTwoStageByStage()
    {
        using var game = new GameTestHost();
        var seen = PlayFirstTwoLevels(game);

        foreach (var (stage, (hint, usable)) in Lessons)
        {
            Assert.True(seen.ContainsKey(stage), $"stage {stage} never showed");
            Assert.Equal(hint, seen[stage].Hint);
            Assert.Equal(usable.Order(StringComparer.Ordinal), seen[stage].Usable);
        }

        // The buy and button lessons tap; the merge lessons drag from one car onto the other.
        Assert.All(Lessons.Keys.Where(s => s is 6 or 12), s => Assert.True(seen[s].Motion!.Value.IsDrag));
        Assert.All(Lessons.Keys.Where(s => s is not 6 and not 12), s => Assert.False(seen[s].Motion!.Value.IsDrag));

        // Whatever a lesson locks, the tutorial can be left: the hint's Skip, or the settings or pause button.
        Assert.All(seen, kv => Assert.True(kv.Value.WaysToSkip.Count > 0, $"stage {kv.Key}: no way to skip"));
        Assert.All(Lessons.Keys, s => Assert.Contains(CanvasBehaviourMB.TutorialSkipButtonName, seen[s].WaysToSkip));

        // The bubble never sits on the spot the hand shows.
        Assert.All(Lessons.Keys, s => Assert.False(seen[s].BubbleOverFingertip, $"stage {s}"));

        // Between lessons no hint shows; after the last merge only the lane left empty is pointed out, nothing locked.
        Assert.Null(seen[3].Hint);
        Assert.Equal(TutorialSystem.BuyForEmptyLaneHint, seen[13].Hint);
        Assert.Contains("BuyBase1", seen[13].Usable);
    }

    [Fact]
    public void FreshSave_FollowingTheHand_BuyOneMoreStopsTheFightUntilTheMergeAfterIt()
    {
        using var game = new GameTestHost();
        var seen = PlayFirstTwoLevels(game);

        // The fight's first payout already buys the next car: the lesson stops the fight right away.
        Assert.Equal(0f, seen[11].TimeScale);
        Assert.Equal(0f, seen[12].TimeScale);
        Assert.Equal(1f, seen[13].TimeScale);
        Assert.Equal(GameMode.play, game.State.GameMode);
    }

    [Fact]
    public void FreshSave_FollowingOnlyTheHand_WinsLevelsOneAndTwo()
    {
        using var game = new GameTestHost();
        var hand = new HandFollower(game);
        var hints = new HashSet<string>();
        var won = new List<int>();
        game.Step(3);
        for (int frame = 0; frame < 400 * Second && won.Count < 2; frame++)
        {
            if (GameState.Get(game.App) is not { PlayableGridCells.Count: > 0 } state)
            {
                game.Step();
                continue;
            }

            Assert.NotEqual(GameMode.lose, state.GameMode);
            if (state.GameMode == GameMode.win && !won.Contains(state.SceneNumber))
            {
                won.Add(state.SceneNumber);
            }

            if (hand.Hint is not { } hint || !hand.HandShowing)
            {
                game.Step();
                continue;
            }

            hints.Add(hint);
            hand.Follow(hand.Watch());
        }

        Assert.Equal([1, 2], won);

        // The merges leave two cars for three lanes: the hand sends the player to fill the third.
        Assert.Contains(TutorialSystem.BuyForEmptyLaneHint, hints);
        Assert.All(game.State.PlayableGridCells.GroupBy(c => c.XLine), lane => Assert.Contains(lane, c => c._placedBaseEntity != 0));
    }

    [Fact]
    public void RetryOfLevelTwoAfterTheLessons_TheHandFillsTheEmptyLaneBeforeTheFight_AndTheLevelIsWon()
    {
        // What a lost level 2 comes back to: the lessons done, a merged car and a level-1 car, a lane empty.
        using var game = new GameTestHost(
            saveFileText: """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":13,"PlayerResourceValue":190,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":[{"x":0,"y":2,"z":0},{"x":1,"y":1,"z":0}]}""",
            level: 2);
        var hand = new HandFollower(game);
        var player = new PlayerScript(game);
        game.Step(3);

        Assert.Equal(TutorialSystem.BuyForEmptyLaneHint, hand.Hint);
        Assert.True(player.IsShowing("FightButton"));
        hand.Follow(hand.Watch());
        Assert.Null(hand.Hint);
        Assert.All(game.State.PlayableGridCells.GroupBy(c => c.XLine), lane => Assert.Contains(lane, c => c._placedBaseEntity != 0));

        player.Tap("FightButton");
        Assert.True(game.Host.RunUntil(() => game.State.GameMode is GameMode.win or GameMode.lose, 120 * Second));
        Assert.Equal(GameMode.win, game.State.GameMode);
    }
}
