namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// A newcomer's first two levels from the first launch, following the hand: the hint never hides the cars and
/// cells it talks about, names the button as the button reads, and says so when it holds the battle still.
/// </summary>
public sealed class HintPlacementTests
{
    private const int Second = 60;

    /// <summary>What the player saw when a lesson first showed.</summary>
    private sealed record Shown(string Hint, List<string> Covered, string? OkCaption, bool OnCard, bool BattleHeld, bool WaitNote);

    private static Dictionary<int, Shown> FollowTheHand()
    {
        using var game = new GameTestHost();
        var hand = new HandFollower(game);
        var player = new PlayerScript(game);
        var seen = new Dictionary<int, Shown>();
        game.Step(3);
        for (int frame = 0; frame < 400 * Second; frame++)
        {
            if (GameState.Get(game.App) is not { PlayableGridCells.Count: > 0 } state)
            {
                game.Step();
                continue;
            }

            if (state.TutorialStage >= (int)TutorialStage.LVL2_Merge_2_Done)
            {
                return seen;
            }

            if (hand.Hint is not { } hint || !hand.HandShowing)
            {
                game.Step();
                continue;
            }

            var bubble = hand.Panel.HintBubble!.GetScreenRect();
            var covered = new List<string>();
            foreach (var cell in state.PlayableGridCells)
            {
                if (bubble.Contains(player.ToScreen(cell.Transform.Position)))
                {
                    covered.Add($"cell ({cell.XLine},{cell.ZLine})");
                }
            }

            foreach (var car in game.Scene.FindObjectsOfType<LaneMerge.Game.Spawning.BaseOfUnitMB>())
            {
                if (car.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits && bubble.Contains(player.ToScreen(car.Transform.Position)))
                {
                    covered.Add($"car at ({car.x},{car.z})");
                }
            }

            var ok = player.FindButton("UpgradeCloseButton");
            bool onCard = ok is { IsInteractable: true };
            string? caption = ok?.SceneObject.FindChild("Caption")?.GetPart<Text>()?.Value;
            bool held = state.GameMode == GameMode.play && game.App.Time.TimeScale == 0f;
            bool note = game.Scene.Objects.Single(o => o.Name == InterfaceBuilder.LessonWaitsName).ActiveInHierarchy;
            seen.TryAdd(state.TutorialStage, new Shown(hint, covered, caption, onCard, held, note));
            hand.Follow(hand.Watch());
        }

        throw new InvalidOperationException($"the merge lessons were not reached: seen {string.Join(",", seen.Keys)}");
    }

    [Fact]
    public void EveryLessonOfTheFirstTwoLevels_LeavesTheCarsAndCellsItTalksAboutInView()
    {
        var seen = FollowTheHand();

        Assert.True(seen.Count >= 10, $"lessons seen: {string.Join(",", seen.Keys)}");

        // A pop-up card covers the board itself; everywhere else the bubble keeps clear of the player's half.
        Assert.All(seen.Where(kv => !kv.Value.OnCard), kv => Assert.True(kv.Value.Covered.Count == 0, $"stage {kv.Key} \"{kv.Value.Hint}\" covers {string.Join(", ", kv.Value.Covered)}"));
    }

    [Fact]
    public void EveryLessonOfTheFirstTwoLevels_NamesItsButtonAsShown_AndSaysWhenTheBattleWaits()
    {
        var seen = FollowTheHand();

        // "Click OK" over the new-car card: the card's button reads OK.
        var okLessons = seen.Where(kv => kv.Value.Hint.StartsWith("Click OK", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(okLessons);
        Assert.All(okLessons, kv => Assert.Equal(InterfaceBuilder.UpgradeOkCaption, kv.Value.OkCaption));

        // The lessons that stop the fight say so; the others do not.
        Assert.Contains(seen.Values, s => s.BattleHeld);
        Assert.All(seen, kv => Assert.Equal(kv.Value.BattleHeld, kv.Value.WaitNote));
    }
}
