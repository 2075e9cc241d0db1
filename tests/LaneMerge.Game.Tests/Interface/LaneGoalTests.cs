/*
 * Starts shipped levels from a save text written for each case, plays them by tapping and stepping
 * frames, and reads what the player is told: tags over empty lanes, the cause on the defeat panel,
 * marks for lost cars, notes on greyed buy tiles and notes about new things. Launch and Cars build
 * the starting board, FightToTheEnd runs a match to its result, and Tags, LosePanel and Shown read
 * the screen. Durations are counted in frames, 60 to the second.
 */
namespace LaneMerge.Game.Tests.Interface;

/// <summary>
/// The goal line, the empty-lane tags and the defeat's cause, in shipped level scenes played through the real
/// pointer: what a newcomer reads about why a lane matters.
/// </summary>
public sealed class LaneGoalTests
{
    private const int Second = 60;

    /// <summary>
    /// The bases text goes inside the JSON array as it stands, so an empty string means a board
    /// without cars. The tutorial stage and car price are the same for every launch made here.
    /// </summary>
    private static GameTestHost Launch(int level, string bases, int money = 0, int maxLevel = 3) =>
        new(saveFileText: $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":20,"PlayerResourceValue":{{money}},"CurrentMaxBaseLVL":{{maxLevel}},"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{{bases}}]}""", level: level);

    /// <summary>
    /// The level comes first and the lanes follow: Cars(2, 0) is one level-2 car in lane 0, written
    /// as x 0, y 2, z 0. All cars go in row 0.
    /// </summary>
    private static string Cars(int level, params int[] lanes) => string.Join(",", lanes.Select(x => $$"""{"x":{{x}},"y":{{level}},"z":0}"""));

    /// <summary>
    /// Gives one entry per marker, in marker order, whether or not the level has a lane for it.
    /// Inactive ones are included so that the positions stay fixed.
    /// </summary>
    private static bool[] Tags(GameTestHost game) =>
        [.. game.Scene.FindObjectOfType<EmptyLaneMarkersMB>(includeInactive: true)!.Markers.Select(m => m.ActiveInHierarchy)];

    private static LosePanelBehaviourMB LosePanel(GameTestHost game) => game.Scene.FindObjectOfType<LosePanelBehaviourMB>(includeInactive: true)!;

    private static void FightToTheEnd(GameTestHost game)
    {
        new PlayerScript(game).Tap("FightButton");
        // The cap of 180 seconds (10,800 frames) keeps an endless match from hanging the run.
        // Reaching it also leaves the loop, so callers must assert the mode themselves.
        for (int f = 0; f < 180 * Second && game.State.GameMode == GameMode.play; f++)
        {
            game.Step();
        }

        // A few frames more, so the end panel can open and fill in its texts before it is read.
        game.Step(3);
    }

    /// <summary>
    /// The parent is checked as well as the name, so a text called the same in another panel is not
    /// picked up.
    /// </summary>
    private static string Shown(GameTestHost game, string name) =>
        game.Scene.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == name && t.SceneObject.Transform.Parent?.SceneObject.Name == "LoseHolder").Value;

    [Fact]
    public void BeforeTheFight_TheGoalLineShowsWithTheFightButton()
    {
        using var game = Launch(1, string.Empty);
        game.Step(3);

        var goal = game.Scene.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == InterfaceBuilder.GoalTextName);
        Assert.Equal(InterfaceBuilder.GoalLine, goal.Value);
        Assert.True(new PlayerScript(game).IsShowing("FightButton"));
    }

    [Fact]
    public void EmptyLanesAreTagged_BuyingACarIntoOneRemovesItsTag_AndTheTagsStayThroughTheFight()
    {
        using var game = Launch(2, Cars(2, 0), money: 200);
        var player = new PlayerScript(game);
        game.Step(3);
        // Lane 0 holds the car and lanes 1 and 2 are empty. The last two markers have no lane on
        // this three-lane level and stay hidden.
        Assert.Equal([false, true, true, false, false], Tags(game));

        player.Tap("BuyBase1");
        game.Step(3);
        // Only the count is checked, two tags down to one, so the test does not depend on which
        // empty lane the bought car takes.
        Assert.Equal(1, Tags(game).Count(t => t));

        player.Tap("FightButton");
        game.Step(Second);
        Assert.Equal(GameMode.play, game.State.GameMode);
        Assert.Equal(1, Tags(game).Count(t => t));
    }

    [Fact]
    public void EmptyLaneTags_LetPressesThroughAndSitOverNoBuildCell()
    {
        using var game = Launch(2, string.Empty);
        game.Step(3);

        var player = new PlayerScript(game);
        var shown = game.Scene.FindObjectOfType<EmptyLaneMarkersMB>()!.Markers.Where(m => m.ActiveInHierarchy).ToList();
        Assert.Equal(3, shown.Count);
        foreach (var marker in shown)
        {
            var elements = new List<UiElement>();
            marker.GetPartsInChildren(elements);
            // Every element under the marker is checked, since a single child that catches rays
            // would swallow presses meant for the board.
            Assert.All(elements, e => Assert.False(e.RaycastTarget));
            var rect = marker.GetPart<RectTransform>()!.GetScreenRect();
            Assert.All(game.State.PlayableGridCells, c => Assert.False(rect.Contains(player.ToScreen(c.Transform.Position)), $"the tag covers cell ({c.XLine},{c.ZLine})"));
        }
    }

    [Theory]
    [InlineData(2, 3, new[] { 0, 1 }, DefeatCause.EmptyLane, 2, "lane 3")] // two strong cars, the third lane left empty
    [InlineData(20, 1, new[] { 0, 1, 2, 3, 4 }, DefeatCause.EnemyStrength, -1, "stronger")] // every lane held by cars far too weak
    public void ALostMatch_TheDefeatPanelNamesTheCauseAndOneThingToTry(int level, int carLevel, int[] lanes, DefeatCause cause, int lane, string words)
    {
        using var game = Launch(level, Cars(carLevel, lanes), maxLevel: Math.Max(carLevel, 2));
        game.Step(3);
        FightToTheEnd(game);

        Assert.Equal(GameMode.lose, game.State.GameMode);
        Assert.Equal(cause, LosePanel(game).Cause);
        // A lane of -1 in the data means the cause is not tied to a lane, so none is compared.
        // Lanes count from 0 here but from 1 in the text: lane 2 reads "lane 3".
        if (lane >= 0)
        {
            Assert.Equal(lane, LosePanel(game).CauseLane);
        }

        // The expected texts come from the panel's own method, so rewording them does not break
        // the test as long as the key words remain.
        var (causeText, hint) = LosePanelBehaviourMB.Texts(cause, LosePanel(game).CauseLane);
        Assert.Equal(causeText, Shown(game, "Cause"));
        Assert.Equal(hint, Shown(game, "Hint"));
        Assert.Contains(words, causeText, StringComparison.Ordinal);
    }

    [Fact]
    public void ALostMatch_WithTheLanesCarFrozenAndNeverTapped_BlamesTheIce()
    {
        // Level 6 has turrets; they fire as fast as they can, and nobody taps the ice.
        using var game = Launch(6, Cars(1, 0, 1, 2, 3));
        // Changed before the first step, so the short cooldown holds from the start of the level.
        game.Content.GameConfig.TurretCooldown = 0.1f;
        game.Step(3);
        FightToTheEnd(game);

        Assert.Equal(GameMode.lose, game.State.GameMode);
        Assert.Equal(DefeatCause.FrozenCar, LosePanel(game).Cause);
        Assert.Contains("frozen", Shown(game, "Cause"), StringComparison.Ordinal);
    }

    [Fact]
    public void ACarReachedByTheEnemy_RidesAway_WithACarLostTagASoundAndOneBlinkOfItsCell()
    {
        // Level 20's soldiers beat a level-1 car quickly.
        using var game = Launch(20, Cars(1, 2));
        var marks = game.Scene.FindObjectOfType<LostCarMarksMB>()!;
        var audio = game.App.GetService<LaneMerge.Engine.Audio.AudioSystem>();
        game.Step(3);
        // The material of the car's own cell is fetched before the fight, so the same one can be
        // read during the blink and after it.
        var cell = game.State.PlayableGridCells.Single(c => c.XLine == 2 && c.ZLine == 0).SceneObject.GetPartInChildren<MeshRenderer>()!.Material;
        new PlayerScript(game).Tap("FightButton");
        // Stops on the frame the first loss is counted, so the steps below are measured from that
        // moment; 60 seconds is the limit.
        for (int f = 0; f < 60 * Second && marks.Lost == 0; f++)
        {
            game.Step();
        }

        Assert.Equal(1, marks.Lost);
        Assert.Single(audio.PlayedClipNames(), MatchSoundsSystem.CarLostClip);
        game.Step(10);
        Assert.Single(marks.Tags, t => t.ActiveInHierarchy);
        Assert.True(cell.GetFloat(MaterialProperties.Blink) > 0.2f, "the cell blinks");

        // Together with the 10 frames above, this runs past the full showing time, so both the tag
        // and the blink must have ended.
        game.Step((int)(LostCarMarksMB.ShowSeconds * Second));
        Assert.DoesNotContain(marks.Tags, t => t.ActiveInHierarchy);
        Assert.Equal(0f, cell.GetFloat(MaterialProperties.Blink));
    }

    [Theory]
    [InlineData(0, "", BuyTileReasonMB.NotEnoughCoins)] // no coins, the whole board free
    [InlineData(500, "full", BuyTileReasonMB.NoFreeCell)] // coins enough, every build cell taken
    public void PressingAGreyedBuyTile_SaysWhyAndIsHeard(int money, string board, string reason)
    {
        // Level 2: three lanes of two build rows.
        string cars = board == "full" ? string.Join(",", Enumerable.Range(0, 6).Select(i => $$"""{"x":{{i / 2}},"y":1,"z":{{i % 2}}}""")) : string.Empty;
        // The full board fills each lane and row pair (i = 3 gives lane 1, row 1), so coins are
        // not what is missing there. With no cars, coins are the only thing missing.
        using var game = Launch(2, cars, money);
        var player = new PlayerScript(game);
        var audio = game.App.GetService<LaneMerge.Engine.Audio.AudioSystem>();
        game.Step(3);
        var tile = player.FindButton("BuyBase1")!;
        Assert.False(tile.IsInteractable);
        var note = tile.SceneObject.FindChild("ReasonNote")!;
        Assert.False(note.ActiveSelf);

        // The tap lands on the tile's place on screen. The tile is not interactable, so the note
        // cannot depend on an ordinary button click.
        game.Host.Tap(tile.GetScreenCenter());
        game.Step(Second / 2);

        Assert.True(note.ActiveInHierarchy);
        Assert.Equal(reason, note.GetPartInChildren<Text>()!.Value);
        Assert.Contains(game.State.SoundConfig.FailClickSound, audio.PlayedClipNames());
        game.Step((int)(BuyTileReasonMB.ShowSeconds * Second) + 2);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void FirstTimeOnTheTurretLevel_NewNotesSayWhatIsNew_OneAtATime_AndARetryDoesNotRepeatThem()
    {
        // Both launches share this folder, which is how the second can know what the first has
        // shown. The random name keeps it apart from other runs.
        string dir = Path.Combine(Path.GetTempPath(), "lanemerge-new-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            List<string> Shown()
            {
                // Disposed when the function returns, so the first game is closed before the
                // second opens the same folder.
                using var game = new GameTestHost(saveFileText: $$"""{"SceneNumber":6,"LevelProgressIndex":6,"TutorialStage":20,"PlayerResourceValue":300,"CurrentMaxBaseLVL":3,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{{Cars(2, 0)}}]}""", level: 6, dataDirectory: dir);
                var note = game.Scene.FindObjectOfType<NewThingsNoteMB>()!;
                var seen = new List<string>();
                for (int f = 0; f < 40 * Second; f++)
                {
                    game.Step();
                    // A text is added only when it differs from the last one, so a note on show
                    // for many frames counts once. One that returns after another is added again,
                    // and the distinct check below then fails.
                    if (note.Showing is { } text && (seen.Count == 0 || seen[^1] != text))
                    {
                        seen.Add(text);
                    }
                }

                return seen;
            }

            var first = Shown();
            Assert.All(first, t => Assert.StartsWith("New", t, StringComparison.Ordinal));
            Assert.Equal(first.Count, first.Distinct().Count());
            Assert.Contains(first, t => t.Contains("turrets", StringComparison.Ordinal));
            Assert.Contains(first, t => t.Contains("mines", StringComparison.Ordinal));
            Assert.Contains(first, t => t.Contains("bombers", StringComparison.Ordinal));
            Assert.Contains(first, t => t.Contains("Lv 3 cars", StringComparison.Ordinal));

            // The same player comes back to the level: nothing is news any more.
            Assert.Empty(Shown());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
