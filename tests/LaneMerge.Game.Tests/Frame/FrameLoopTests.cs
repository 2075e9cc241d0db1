/*
 * Checks what one frame step does: which system groups run in each game mode, how long one-frame
 * events live, and what starting, reloading and quitting do to the state. Most ordering tests swap
 * the run groups for probes that write to one shared list, so the list's order is the order of
 * execution. They step once to get past the start sequence, set the mode, clear the list and step
 * again. The last tests pin the order of the real system table and the behaviour of Only.
 */
namespace LaneMerge.Game.Tests.Frame;

public sealed class FrameLoopTests
{
    /// <summary>Notes its group's name each time it runs, and what it saw of the one-frame events.</summary>
    private sealed class Probe(string group, List<string> ran, Action<GameState>? act = null) : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            var state = systems.GetShared<GameState>();
            var clicks = systems.World.Filter<ClickEvent>().End().Count;
            // The group is recorded before act runs, so a probe that switches the mode is still on
            // the list. A pending ClickEvent turns "play" into "play+click", which shows which
            // groups saw it.
            ran.Add(clicks > 0 ? $"{group}+click" : group);
            act?.Invoke(state);
        }
    }

    /// <summary>
    /// The with expression replaces the four run groups and keeps the game's own Init list, so the
    /// start sequence is the real one. Each entry is a factory and the probes share the list passed
    /// in.
    /// </summary>
    private static SystemTable ProbeTable(List<string> ran, Action<GameState>? inPlay = null) => SystemTable.Game with
    {
        BeforePlay = [new("Probe", () => new Probe("beforePlay", ran))],
        Play = [new("Probe", () => new Probe("play", ran, inPlay))],
        Win = [new("Probe", () => new Probe("win", ran))],
        Lose = [new("Probe", () => new Probe("lose", ran))],
    };

    /// <summary>
    /// The rows show that the groups are not exclusive: beforePlay runs in each mode, and lose mode
    /// runs all four groups.
    /// </summary>
    [Theory]
    [InlineData(GameMode.beforePlay, "beforePlay")]
    [InlineData(GameMode.play, "beforePlay play")]
    [InlineData(GameMode.win, "beforePlay win")]
    [InlineData(GameMode.lose, "beforePlay play win lose")]
    public void FrameStep_EachMode_RunsItsGroupsInOrder(GameMode mode, string expected)
    {
        var ran = new List<string>();
        using var game = new GameTestHost(table: ProbeTable(ran));
        game.Step();
        // The mode is set after the first step because the start sequence sets it to beforePlay.
        // Clearing the list then drops what that step recorded.
        game.State.GameMode = mode;
        ran.Clear();

        game.Step(2);

        // Two steps must give the same groups twice, such as "beforePlay win beforePlay win", so a
        // group that ran for one frame only would show.
        Assert.Equal($"{expected} {expected}", string.Join(" ", ran));
    }

    /// <summary>
    /// The mode has to be looked at again after the play group. If it were read once at the start
    /// of the frame, both rows would end at "beforePlay play".
    /// </summary>
    [Theory]
    [InlineData(GameMode.win, "beforePlay play win")]
    [InlineData(GameMode.lose, "beforePlay play win lose")]
    public void FrameStep_PlayGroupSwitchesMode_LaterGroupsRunSameFrame(GameMode switchTo, string expected)
    {
        var ran = new List<string>();
        using var game = new GameTestHost(table: ProbeTable(ran, s => s.GameMode = switchTo));
        game.Step();
        game.State.GameMode = GameMode.play;
        ran.Clear();

        game.Step();

        Assert.Equal(expected, string.Join(" ", ran));
    }

    [Theory]
    [InlineData(GameMode.beforePlay)]
    [InlineData(GameMode.play)]
    public void OneFrameEvent_RaisedBetweenFrames_SeenByFirstGroupOnlyThenGone(GameMode mode)
    {
        var ran = new List<string>();
        using var game = new GameTestHost(table: ProbeTable(ran));
        game.Step();
        game.State.GameMode = mode;
        ran.Clear();
        // The event below gets an entity of its own. Once the event is removed the entity must go
        // too, which brings the count back to this value.
        int entities = game.World.EntityCount;

        // What a button handler does between frame steps.
        game.World.GetPool<ClickEvent>().Add(game.World.NewEntity());
        game.Step();

        Assert.Equal("beforePlay+click", ran[0]);
        Assert.DoesNotContain(ran.Skip(1), r => r.Contains("click", StringComparison.Ordinal));
        Assert.Equal(entities, game.World.EntityCount);
    }

    /// <summary>
    /// The event type arrives as a Type while GetPool needs a type argument, so the check is a
    /// generic method closed by reflection. It must stay private and static to match the binding
    /// flags.
    /// </summary>
    [Theory]
    [InlineData(typeof(CreditsEvent))]
    [InlineData(typeof(ClickEvent))]
    [InlineData(typeof(FailClickEvent))]
    [InlineData(typeof(BuyEvent))]
    public void DeleteHere_EveryRunGroup_RemovesTheEventFromEntitiesThatKeepOtherRecords(Type eventType)
    {
        typeof(FrameLoopTests).GetMethod(nameof(CheckDeleteHere), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(eventType).Invoke(null, null);
    }

    private static void CheckDeleteHere<T>()
        where T : struct
    {
        using var game = new GameTestHost(table: ProbeTable([]));
        game.Step();
        var groups = new[] { game.Startup.BeforePlaySystems!, game.Startup.PlaySystems!, game.Startup.WinSystems!, game.Startup.LoseSystems! };
        foreach (var group in groups)
        {
            int e = game.World.NewEntity();
            // The second component keeps the entity alive when T is taken away, so the entity can
            // still be asked afterwards what it holds. It also shows that the clean-up removes the
            // event and not the whole entity.
            game.World.GetPool<DamageEvent>().Add(e);
            game.World.GetPool<T>().Add(e);

            // Running the group directly goes round the mode check, so win and lose are tested
            // without bringing the game into those modes.
            group.Run();

            Assert.False(game.World.GetPool<T>().Has(e));
            Assert.True(game.World.GetPool<DamageEvent>().Has(e));
            game.World.DelEntity(e);
        }
    }

    [Fact]
    public void StartSequence_FirstFrame_SetsFrameRateModeAndFillsPools()
    {
        using var game = new GameTestHost(table: Tables.FrameOnly);

        game.Step();

        Assert.Equal(60, game.App.Time.TargetFrameRate);
        Assert.Equal(GameMode.beforePlay, game.State.GameMode);
        Assert.Same(game.State, game.Startup.GameState);
        Assert.Same(game.Startup.World, game.State.World);
        Assert.Equal(36, game.State.ActivePools.GridCellPool.Count);
        Assert.True(File.Exists(game.SaveFilePath));
    }

    [Fact]
    public void SceneReload_NewStart_BuildsFreshStateAndDestroysOldWorld()
    {
        using var game = new GameTestHost();
        game.Step();
        // The old state is held in a local because game.State gives the new one after the reload,
        // and the old world must still be checked.
        var first = game.State;
        first.BasesCount = 3;
        first.GameMode = GameMode.win;
        first.PlayerResourceValue = 999;

        game.App.Scenes.LoadScene(1);
        game.Step();
        game.Step();

        Assert.True(first.World.IsDestroyed);
        Assert.NotSame(first, game.State);
        Assert.Equal(0, game.State.BasesCount);
        Assert.Equal(GameMode.beforePlay, game.State.GameMode);

        // Only what was saved crosses a scene load, and nothing was saved.
        Assert.Equal(50, game.State.PlayerResourceValue);
    }

    [Fact]
    public void ApplicationQuit_AfterStart_SavesProgress()
    {
        using var game = new GameTestHost();
        game.Step();
        game.State.PlayerResourceValue = 321;

        // Nothing calls Save in this test, so the value 321 can reach the file only through
        // quitting.
        game.App.Quit();

        Assert.Contains("\"PlayerResourceValue\":321", game.ReadSaveFile(), StringComparison.Ordinal);
        Assert.True(game.Log.Contains("Save"));
    }

    [Fact]
    public void TwoGames_OneProcess_DoNotShareState()
    {
        using var a = new GameTestHost();
        using var b = new GameTestHost();
        a.Step();
        b.Step();

        a.State.PlayerResourceValue = 7;
        a.State.GameMode = GameMode.play;

        Assert.NotSame(a.State, b.State);
        Assert.Equal(50, b.State.PlayerResourceValue);
        Assert.Equal(GameMode.beforePlay, b.State.GameMode);
        // State belongs to an application: clearing it for one must leave the other's in place.
        GameState.Clear(a.App);
        Assert.NotNull(GameState.Get(b.App));
    }

    [Fact]
    public void GameTable_Order_KeepsTheDependenciesBetweenSystems()
    {
        var t = SystemTable.Game;
        var init = t.Init.Select(e => e.Name).ToList();
        var before = t.BeforePlay.Select(e => e.Name).ToList();
        var play = t.Play.Select(e => e.Name).ToList();

        // The Init list is compared name by name, so adding, removing or moving a start-up system
        // has to be matched here. For BeforePlay and Play just the listed pairs and the counts are
        // fixed.
        Assert.Equal(
            ["InputInit", "InitInterface", "InitSounds", "InitPools", "VibrationInit", "GridInit", "InitCamera", "LevelControllerInit", "EnemyBaseInit", "Canvas3DInit", "InitTutorial", "InitTurrets"],
            init);
        Assert.True(before.IndexOf("DragSystem") < before.IndexOf("DamageSystem"));
        Assert.True(before.IndexOf("DamageSystem") < before.IndexOf("SpawnSystem"));
        Assert.True(play.IndexOf("WinCheckSystem") < play.IndexOf("LoseCheckSystem"));
        Assert.True(before.IndexOf("MatchSoundsSystem") < before.IndexOf("SpawnSystem"), "a merge's spawn request is heard before it is consumed");
        // The four numbers are the sizes of BeforePlay, Play, Win and Lose. They change with each
        // system added or removed, even when the pairs above still hold.
        Assert.Equal((17, 27, 3, 3), (before.Count, play.Count, t.Win.Length, t.Lose.Length));
        Assert.Equal(["WinSystem", "CreditsSystem", "SoundSystem"], t.Win.Select(e => e.Name));
        Assert.Equal(["LoseSystem", "CreditsSystem", "SoundSystem"], t.Lose.Select(e => e.Name));
    }

    [Fact]
    public void Only_KeepsTheNamedSystemsInTheGamesOrderInEveryGroup_AndRejectsUnknownNames()
    {
        // The names are given out of the table's order on purpose: the result must follow the
        // table, so CreditsSystem comes before DragSystem and SpawnSystem. A name found in several
        // groups is kept in each.
        var t = SystemTable.Game.Only("SpawnSystem", "CreditsSystem", "DragSystem", "InitPools");

        Assert.Equal(["InitPools"], t.Init.Select(e => e.Name));
        Assert.Equal(["CreditsSystem", "DragSystem", "SpawnSystem"], t.BeforePlay.Select(e => e.Name));
        Assert.Equal(["CreditsSystem"], t.Play.Select(e => e.Name));
        Assert.Equal(["CreditsSystem"], t.Win.Select(e => e.Name));
        Assert.Equal(["CreditsSystem"], t.Lose.Select(e => e.Name));
        // The second name is misspelled for the test; one unknown name beside a known one is
        // enough to throw.
        Assert.Throws<ArgumentException>(() => SystemTable.Game.Only("DragSystem", "DragSytem"));
    }
}
