using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Autoplay;

/// <summary>
/// The checker on level 2 restored from a save with three cars (level 1 on (0,0) and (1,0), level 2 on (2,1)):
/// the board as the game builds it passes, and each way a fault leaves the board is named by its rule.
/// </summary>
public sealed class BoardCheckerTests
{
    private const string Save =
        """{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":300,"TutorialStage":20,"CurrentMaxBaseLVL":2,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":2,"z":1}]}""";

    private static readonly Dictionary<string, (string Rule, Action<GameTestHost> Break)> Faults = new()
    {
        // An enemy leader entering the cell clears it while the car survives.
        ["cell forgets its car"] = (BoardRules.CarOnCell, g => Cell(g, 0, 0)._placedBaseEntity = 0),

        // A merged car gone back to its pool while the cell still names it.
        ["cell names a pooled car"] = (BoardRules.CellNamesLiveCar, g => Mb(g, 1, 0).SceneObject.SetActive(false)),
        ["cell names a dead car"] = (BoardRules.CellNamesLiveCar, g => g.World.GetPool<Dead>().Add(Car(g, 1, 0))),
        ["cell names a missing entity"] = (BoardRules.CellNamesLiveCar, g => Cell(g, 0, 1)._placedBaseEntity = 9999),

        // A drop that writes the target cell but forgets to clear the source.
        ["two cells name one car"] = (BoardRules.OneCellPerCar, g => Cell(g, 0, 1)._placedBaseEntity = Car(g, 0, 0)),

        // A friendly soldier repaints the cell under a car.
        ["buildable cell under a car"] = (BoardRules.TakenCellNotBuildable, g => Cell(g, 2, 1).CanBuild = true),
        ["car count drifts"] = (BoardRules.BasesCount, g => g.State.BasesCount += 1),

        // A car dropped beyond the build rows stands consistently, but the save only keeps the build rows.
        ["car beyond the build rows"] = (BoardRules.SaveRoundTrip, g => MoveCar(g, 2, 1, 2, 2)),
        ["currency below zero"] = (BoardRules.CurrencyNotNegative, g => g.State.PlayerResourceValue = -10),

        // A live car handed back to its pool would be handed out a second time.
        ["live car back in its pool"] = (BoardRules.PoolWithinSize, g => g.State.ActivePools.FriendlyBaseOfUnitLvl1Pool.ReturnToPool(Mb(g, 0, 0).SceneObject)),

        // The free copies stay as they were: a car made on a copy never taken out, a copy carried off its group.
        ["new car on a copy still free"] = (BoardRules.PoolWithinSize, g =>
        {
            var mb = g.State.ActivePools.FriendlyBaseOfUnitLvl1Pool.ObjectPool!.Peek().GetPart<BaseOfUnitMB>()!;
            int e = g.World.NewEntity();
            g.World.GetPool<BaseOfUnit>().Add(e) = new BaseOfUnit { BaseOfUnitMB = mb, BaseOfUnitType = BaseOfUnitTypes.FriendlyBaseOfUnits, BaseOfUnitLvl = 1 };
            mb._entity = e;
        }
        ),
        ["free copy carried off its pool"] = (BoardRules.PoolWithinSize, g => g.State.ActivePools.FriendlyBaseOfUnitLvl1Pool.ObjectPool!.Peek().Transform.SetParent(null)),
        ["time frozen in the match"] = (BoardRules.TimeScale, g =>
        {
            g.State.GameMode = GameMode.play;
            g.App.Time.TimeScale = 0f;
        }
        ),
    };

    public static TheoryData<string> FaultNames => new(Faults.Keys);

    private static GridCellMB Cell(GameTestHost g, int x, int z) => g.State.PlayableGridCells.Concat(AllCells(g)).First(c => c.XLine == x && c.ZLine == z);

    private static IEnumerable<GridCellMB> AllCells(GameTestHost g)
    {
        foreach (var o in g.World.GetPool<Grid>().Get(g.State.GridEntity).GameGrid!)
        {
            if (o.GetPart<GridCellMB>() is { } c)
            {
                yield return c;
            }
        }
    }

    private static int Car(GameTestHost g, int x, int z) => Cell(g, x, z)._placedBaseEntity;

    private static BaseOfUnitMB Mb(GameTestHost g, int x, int z) => g.World.GetPool<BaseOfUnit>().Get(Car(g, x, z)).BaseOfUnitMB!;

    private static void MoveCar(GameTestHost g, int x, int z, int toX, int toZ)
    {
        var mb = Mb(g, x, z);
        var from = Cell(g, x, z);
        var to = Cell(g, toX, toZ);
        to._placedBaseEntity = from._placedBaseEntity;
        to.CanBuild = false;
        from._placedBaseEntity = 0;
        from.CanBuild = true;
        (mb.x, mb.z) = (toX, toZ);
        mb.Transform.Position = to.Transform.Position;
    }

    private static (GameTestHost Game, BoardChecker Checker) Restored()
    {
        var game = new GameTestHost(saveFileText: Save, level: 2);
        var checker = new BoardChecker(game.App);
        for (int f = 0; f < 10; f++)
        {
            game.Step();
            Assert.Null(checker.Check());
        }

        Assert.Equal(3, game.State.BasesCount);
        return (game, checker);
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void BrokenBoard_IsNamedByItsRule(string fault)
    {
        var (game, checker) = Restored();
        using var _ = game;
        var (rule, breakIt) = Faults[fault];

        breakIt(game);
        var found = checker.Check();

        Assert.NotNull(found);
        Assert.Equal(rule, found.Rule);
        Assert.Equal(game.Host.FrameCount, found.Frame);
        Assert.Equal(2, found.Level);
        Assert.Same(found, checker.FirstBreak);
    }

    [Fact]
    public void OpenUpgradePanel_MayHoldTimeAtZero()
    {
        var (game, checker) = Restored();
        using var _ = game;
        var canvas = (CanvasBehaviourMB)game.World.GetPool<InterfaceComponent>().Get(game.State.InterfaceEntity).CanvasBehaviour!;

        game.State.GameMode = GameMode.play;
        game.App.Time.TimeScale = 0f;
        canvas.UpgradePanel!.SetActive(true);

        Assert.Null(checker.Check());
    }

    [Fact]
    public void AfterTheResult_PickUpsAndMovesBreakTheBoard()
    {
        var (game, checker) = Restored();
        using var _ = game;
        game.State.GameMode = GameMode.win;
        Assert.Null(checker.Check());

        // A purchase lands on a free cell and is no drag.
        game.Host.Step();
        Assert.Null(checker.Check());

        MoveCar(game, 0, 0, 0, 1);
        Assert.Equal(BoardRules.NoDragAfterEnd, checker.Check()?.Rule);

        game.State.CurrentBeingDraggedEntity = Car(game, 1, 0);
        Assert.Equal(BoardRules.NoDragAfterEnd, checker.Check()?.Rule);
    }

    [Fact]
    public void ObjectKeptAcrossLoads_IsALeakAtTheNextLevelStart()
    {
        var (game, checker) = Restored();
        using var _ = game;

        // The same level again from the same save: its start must look exactly like the first.
        game.App.Scenes.LoadScene(2);
        game.Host.RunUntil(() => checker.Check() is not null || checker.LevelStarts == 2, 30);
        Assert.Null(checker.FirstBreak);

        game.App.Scenes.DontDestroyOnLoad(game.Scene.CreateObject("Stray"));
        game.App.Scenes.LoadScene(2);
        game.Host.RunUntil(() => checker.Check() is not null, 30);

        Assert.Equal(BoardRules.NoLeakBetweenLevels, checker.FirstBreak?.Rule);
    }

    [Fact]
    public void LevelStartWithAOneFrameEventAlive_IsNoLeak()
    {
        var (game, checker) = Restored();
        using var _ = game;

        // A finger held into the new level picks a car up in its first checked frame: the vibration event that
        // leaves lives one frame. The start after it, without one, must count the same.
        var old = game.State;
        game.App.Scenes.LoadScene(2);
        game.Host.RunUntil(
            () =>
            {
                if (GameState.Get(game.App) is { } s && !ReferenceEquals(s, old) && checker.LevelStarts == 1)
                {
                    s.World.GetPool<LaneMerge.Game.Audio.VibrationEvent>().Add(s.World.NewEntity());
                }

                return checker.Check() is not null || checker.LevelStarts == 2;
            },
            30);
        game.Step(5);
        game.App.Scenes.LoadScene(2);
        game.Host.RunUntil(() => checker.Check() is not null || checker.LevelStarts == 3, 30);

        Assert.Equal(3, checker.LevelStarts);
        Assert.Null(checker.FirstBreak);
    }
}
