/*
 * Plays real matches in a headless host and compares what the marks report with the game's own
 * components and scene objects. Each test opens its own host or session from a save, acts through
 * button taps, cell taps and drags, and steps frames until the awaited state appears. Waits are
 * bounded by frame counts, so a match that never gets there ends in a failure and not a hang.
 * Marks are read only after a step, once the frame has had its chance to update them.
 */
namespace LaneMerge.Game.Tests.Spawning;

/// <summary>The states the host draws from the render marks and the match view follow the game's own, through a real match.</summary>
public sealed class RenderMarkStateTests
{
    /// <summary>
    /// Frames counted as one second in the wait budgets, so 20 * Second allows 1200 frames.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void CarFrozenByARocket_MarkIcedOverUntilTappedFree()
    {
        // The saved vector is column, level, row: one level 2 car on cell (0, 0), the cell tapped
        // below.
        using var game = new GameTestHost(
            saveFileText: """{"SceneNumber":6,"LevelProgressIndex":6,"TutorialStage":20,"PlayerResourceValue":0,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":2,"z":0}]}""",
            level: 6);
        // Set before the first step, because the start sequence runs inside it.
        game.Content.GameConfig.TurretCooldown = 0.5f;
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        var frozen = game.World.Filter<IsFrozen>().End();
        for (int f = 0; f < 20 * Second && frozen.GetEntitiesCount() == 0; f++)
        {
            game.Step();
        }

        // The wait above asserts nothing if it runs out; Single does, by demanding exactly one car
        // with an active crystal.
        var car = game.Scene.FindObjectsOfType<BaseOfUnitMB>().Single(b => b.Crystal is { ActiveSelf: true });
        var look = car.SceneObject.GetPart<RenderMark>()!;
        var ice = car.SceneObject.GetPart<IceCracksMB>()!;
        Assert.True(look.IsFrozen);
        Assert.Equal(0, look.Cracks);

        var cell = game.Scene.FindObjectsOfType<GridCellMB>().Single(c => c.XLine == 0 && c.ZLine == 0);
        int mostCracks = 0;
        // Stops as soon as no entity is frozen; the limit of 60 taps keeps an ineffective tap from
        // looping forever.
        for (int taps = 0; taps < 60 && frozen.GetEntitiesCount() > 0; taps++)
        {
            game.Host.Tap(player.ToScreen(cell.Transform.Position));
            game.Step(2);
            Assert.Equal(car.Crystal!.ActiveSelf, look.IsFrozen);
            Assert.Equal(ice.Showing, look.Cracks);
            // The peak has to be kept along the way, since the count is back at 0 once the car is
            // free.
            mostCracks = Math.Max(mostCracks, look.Cracks);
        }

        game.Step(2);
        Assert.False(car.Crystal!.ActiveSelf);
        Assert.False(look.IsFrozen);
        Assert.Equal(IceCracksMB.Steps, mostCracks);
        Assert.Equal(0, look.Cracks);
    }

    [Fact]
    public void EnemyKilled_MarkFallsBackWithWhatItPaid_ClearOnceBackInThePool()
    {
        using var s = new LevelSession(2, bases: [(0, 3, 0)]);
        var view = s.Game.App.GetService<MatchView>();
        s.Player.Tap("FightButton");
        // The list is taken once, so inactive units must be in it: enemies that come out later are
        // only noticed if they are already listed.
        var enemies = s.Game.Scene.FindObjectsOfType<UnitMB>(includeInactive: true).Where(u => u.UnitType == UnitTypes.EnemyUnit).ToList();
        List<UnitMB> falling = [];
        int earned = 0;
        for (int f = 0; f < 30 * Second && falling.Count == 0; f++)
        {
            var before = enemies.Where(u => u.IsFallingBack).ToList();
            int money = s.State.PlayerResourceValue;
            s.Step();
            // Only units that began falling in this very frame count, which ties them to this
            // frame's change in money. If two fall together while money goes from 50 to 62, earned
            // is 12 and their rewards must add up to 12.
            falling = enemies.Where(u => u.IsFallingBack && !before.Contains(u)).ToList();
            earned = s.State.PlayerResourceValue - money;
        }

        Assert.NotEmpty(falling);
        var looks = falling.Select(u => u.SceneObject.GetPart<RenderMark>()!).ToList();
        Assert.All(looks, look => Assert.True(look.IsFallingBack));
        Assert.All(looks, look => Assert.True(look.Reward > 0, "a kill on this level pays"));
        Assert.Equal(earned, looks.Sum(look => look.Reward));
        Assert.Equal(s.State.PlayerResourceValue, view.Currency);

        s.StepUntil(() => !falling[0].IsFallingBack, 2 * Second);
        // Looks keeps the order of falling, so index 0 is the same unit in both.
        Assert.Equal((false, 0), (looks[0].IsFallingBack, looks[0].Reward));
    }

    [Fact]
    public void CellMarks_NameTheCarOnEachCell_ThroughMergeBuyAndTheFight()
    {
        using var s = new LevelSession(2, money: 500, bases: [(0, 1, 0), (1, 1, 0)]);
        var view = s.Game.App.GetService<MatchView>();
        Assert.Same(s.Game.Scene, view.Scene);
        Assert.True(view.CarsCanBePicked);
        AssertMarksShowTheBoard(s);

        s.DragCar(0, 0, 1, 0);
        s.Step(30);
        // Two level 1 cars became one level 2 car on the target cell, and 0 stands for the emptied
        // cell.
        Assert.Equal((0, 2), (s.LevelOn(0, 0), s.LevelOn(1, 0)));
        AssertMarksShowTheBoard(s);

        s.Player.Tap("BuyBase1");
        s.Step(30);
        Assert.Equal(2, s.LiveCars().Count);
        AssertMarksShowTheBoard(s);
        Assert.Equal(s.State.PlayerResourceValue, view.Currency);

        s.Player.Tap("FightButton");
        s.Step(2);
        Assert.True(view.CarsCanBePicked);
        s.StepUntil(() => s.State.GameMode is GameMode.win or GameMode.lose, 120 * Second);
        Assert.False(view.CarsCanBePicked);

        // The next scene, whichever the outcome offers, is a new match with its own cells.
        int match = view.Match;
        s.Step(60);
        s.Player.Tap(s.Player.IsShowing("NextButton") ? "NextButton" : "RestartButton");
        // The match is compared first, so the state is read only after the change. Waiting for
        // cells matters because the board check would pass on an empty list.
        s.StepUntil(() => view.Match != match && s.Game.State.PlayableGridCells.Count > 0, 5 * Second);
        s.Step(30);
        Assert.Equal(match + 1, view.Match);
        Assert.Same(s.Game.Scene, view.Scene);
        AssertMarksShowTheBoard(s);
    }

    private static void AssertMarksShowTheBoard(LevelSession s)
    {
        var cells = s.State.PlayableGridCells;
        Assert.Equal(cells.Select(c => c.SceneObject.GetPart<CellMark>()), s.Game.App.GetService<MatchView>().Cells);
        foreach (var cell in cells)
        {
            var mark = cell.SceneObject.GetPart<CellMark>()!;
            Assert.Equal((cell.XLine, cell.ZLine), (mark.X, mark.Z));
            // On a cell without a live car CarOn gives null, so the mark must name no car either.
            Assert.Same(s.CarOn(cell.XLine, cell.ZLine)?.SceneObject.GetPart<RenderMark>(), mark.Car);
        }
    }
}
