using System.Numerics;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Autoplay;

/// <summary>
/// The players as a person plays: presses land on the visible part of a target through the real pointer
/// path, and the newcomer does only the obvious where no hint shows.
/// </summary>
public sealed class PlayersTests
{
    // Level 2 past the tutorial, before Fight: level-1 cars on (0,0) and (1,0), lane 2 empty.
    private const string TwoCars =
        """{"SceneNumber":2,"LevelProgressIndex":2,"PlayerResourceValue":300,"TutorialStage":20,"CurrentMaxBaseLVL":1,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0}]}""";

    private static CanvasBehaviourMB Canvas(GameTestHost g) =>
        (CanvasBehaviourMB)g.World.GetPool<InterfaceComponent>().Get(g.State.InterfaceEntity).CanvasBehaviour!;

    private static GridCellMB Cell(GameTestHost g, int x, int z) => g.State.PlayableGridCells.First(c => c.XLine == x && c.ZLine == z);

    // A lit button of the given size laid over the middle of a cell.
    private static Button Cover(GameTestHost g, int x, int z, float size)
    {
        var p = Camera.FindMain(g.Scene)!.WorldToScreenPoint(Cell(g, x, z).Transform.Position);
        var panel = Canvas(g).InGamePanel!;
        var centre = panel.GetPart<RectTransform>()!.GetScreenRect().Center;
        return UiKit.Button(g.Scene, panel, "Cover", "Cover", UiKit.Center, new Vector2(p.X, p.Y) - centre, new Vector2(size, size), InterfacePalette.Danger);
    }

    [Fact]
    public void CarHalfUnderAButton_IsPressedOnItsVisiblePart_AndTheButtonIsNot()
    {
        using var game = new GameTestHost(saveFileText: TwoCars, level: 2);
        game.Step(10);
        int clicks = 0;
        Cover(game, 0, 0, 60f).OnClick.AddListener(() => clicks++);
        game.Step();

        var view = AutoplayView.Capture(game.App);
        var cell = view.CellAt(0, 0)!;
        Assert.True(cell.CarReachable);
        Assert.DoesNotContain(cell.Centre, cell.CarPoints);

        // Every seeded point is one a press gives to the car: drag it onto the empty cell of lane 2.
        var random = new Random(5);
        var from = cell.AimAtCar(random)!.Value;
        var to = view.CellAt(2, 0)!.Aim(random)!.Value;
        var player = new AutoplayPlayer(game.App, new ScriptedPolicy(Gesture.Drag("move", from, to)), 1);
        for (int f = 0; f < 30; f++)
        {
            player.BeforeFrame();
            game.Step();
        }

        Assert.Equal(0, clicks);
        Assert.True(Cell(game, 2, 0)._placedBaseEntity >= 1, "the car did not come off its cell");
        Assert.True(Cell(game, 0, 0)._placedBaseEntity < 1);
    }

    [Fact]
    public void CarWhollyUnderAButton_IsNotPressable()
    {
        using var game = new GameTestHost(saveFileText: TwoCars, level: 2);
        game.Step(10);
        Cover(game, 0, 0, 260f);
        game.Step();

        var cell = AutoplayView.Capture(game.App).CellAt(0, 0)!;

        Assert.False(cell.CarReachable);
        Assert.Null(cell.AimAtCar(new Random(1)));
        Assert.True(AutoplayView.Capture(game.App).CellAt(1, 0)!.CarReachable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Newcomer_CoversTheEmptyLaneThenFights_WithoutTouchingItsCars(int seed)
    {
        using var game = new GameTestHost(saveFileText: TwoCars, level: 2, seed: seed);
        var player = new AutoplayPlayer(game.App, new NewcomerPolicy(), seed);
        int firstBuy = -1;
        game.Step();
        int start = game.Host.FrameCount;
        var before = (Cell(game, 0, 0)._placedBaseEntity, Cell(game, 1, 0)._placedBaseEntity);
        for (int f = 0; f < 1200 && game.State.GameMode == GameMode.beforePlay; f++)
        {
            player.BeforeFrame();
            game.Step();
            if (firstBuy < 0 && game.State.BasesCount > 2)
            {
                firstBuy = game.Host.FrameCount - start;
            }
        }

        Assert.Equal(GameMode.play, game.State.GameMode);

        // It saw the empty lane and the lit buy button, took a moment, and bought.
        Assert.InRange(firstBuy, NewcomerPolicy.MinReactionFrames, 600);
        Assert.Contains(game.State.PlayableGridCells, c => c.XLine == 2 && c._placedBaseEntity >= 1);

        // Its own cars stayed where they were, and nothing was merged.
        Assert.Equal(before, (Cell(game, 0, 0)._placedBaseEntity, Cell(game, 1, 0)._placedBaseEntity));
        Assert.Equal(1, game.State.CurrentMaxBaseLVL);
    }

    [Fact]
    public void AfterAQuickTap_ThePlayerLooksOnlyOnceItsReleaseLanded()
    {
        using var game = new GameTestHost(saveFileText: TwoCars, level: 2);
        game.Step(10);
        var buy = AutoplayView.Capture(game.App).Pressable("BuyBase1")!;
        var policy = new ScriptedPolicy(Gesture.QuickTap("buy", buy.Centre));
        var player = new AutoplayPlayer(game.App, policy, 1);
        for (int f = 0; f < 5; f++)
        {
            player.BeforeFrame();
            game.Step();
        }

        // Press and release came in one frame, and a frame takes one of them: the next look waits for the
        // release, so it sees the car the tap bought.
        Assert.Equal(3, policy.CarsSeenAfter);
    }

    /// <summary>Plays one given gesture, then waits.</summary>
    private sealed class ScriptedPolicy(Gesture gesture) : IAutoplayPolicy
    {
        private bool _done;

        public string Name => "scripted";

        /// <summary>Cars on the screen at the first look after the gesture; -1 before it.</summary>
        public int CarsSeenAfter { get; private set; } = -1;

        public Gesture? Next(AutoplayView view, Random random)
        {
            if (_done)
            {
                if (CarsSeenAfter < 0)
                {
                    CarsSeenAfter = view.Cars.Count;
                }

                return Gesture.Wait(1);
            }

            _done = true;
            return gesture;
        }
    }

    // One view looked at again after every frame of a played match (cars bought, merged, frozen, killed; items
    // laid; panels opening at the end) must read exactly as a view captured afresh: nothing kept from a look before.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 2)]
    [InlineData(20, 3)]
    public void ViewLookedAgainEveryFrame_ReadsAsAFreshCapture(int level, int seed)
    {
        var reused = new AutoplayView();
        int frames = 0;
        var result = AutoplayRunner.Play(new AutoplayGame(GreedyPolicy.PolicyName, level, seed)
        {
            AfterFrame = app =>
            {
                reused.Look(app);
                var fresh = AutoplayView.Capture(app);
                Assert.Equal(Describe(fresh), Describe(reused));
                frames++;
            },
        });

        Assert.Equal(AutoplayOutcome.Won, result.Outcome);
        Assert.True(frames > 600, $"only {frames} frames looked at");
    }

    private static string Describe(AutoplayView v)
    {
        var text = new System.Text.StringBuilder();
        text.Append($"frame {v.Frame} {v.ScreenSize} bases {v.EnemyBases} lanes [{string.Join(",", v.EnemyBaseLanes)}] hint {v.Hint}\n");
        foreach (var b in v.Buttons)
        {
            text.Append($"button {b.Name} {b.Rect} {b.Interactable} {b.Pressable} [{string.Join(" ", b.Points)}] same {ReferenceEquals(v.Button(b.Name), b) || v.Button(b.Name)?.Name == b.Name}\n");
        }

        foreach (var b in v.AvailableItems)
        {
            text.Append($"item {b.Name}\n");
        }

        foreach (var c in v.Cells)
        {
            text.Append($"cell {c.X},{c.Z} {c.Centre} {c.Friendly} {c.HasItem} {c.Reachable} {c.CarReachable} [{string.Join(" ", c.Points)}] [{string.Join(" ", c.CarPoints)}]\n");
        }

        foreach (var car in v.Cars)
        {
            text.Append($"car {car.Level} {car.Centre} {car.Cell?.X},{car.Cell?.Z} {car.Frozen}\n");
        }

        return text.ToString();
    }
}
