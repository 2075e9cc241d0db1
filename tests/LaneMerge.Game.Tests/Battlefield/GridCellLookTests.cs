/*
 * Checks how grid cells change owner, fill and blink as line leaders cross them or a car is
 * dragged. Start runs the set-up systems plus the two cell effect systems, with no movement
 * system, so a unit stays where the test puts it. Each test then moves a body or changes an event,
 * steps once and reads the cell's part and the shader values _Fil and _Bli.
 */
using System.Numerics;
using Xunit;

namespace LaneMerge.Game.Tests.Battlefield;

public sealed class GridCellLookTests
{
    // Shipped content: level 2 is 3 x 6, cells 2 apart and 1.9 deep, two playable rows.
    private static GameTestHost Start()
    {
        var table = SystemTable.Game.Only("InitPools", "GridInit", "InitCamera", "LevelControllerInit", "EnemyBaseInit", "GridBlinkEffectSystem", "GridCellColorChangedSystem");
        var game = new GameTestHost(table: table, level: 2);
        game.Step();
        // The mode changes only after the first step, when set-up has already built the grid.
        game.State.GameMode = GameMode.play;
        return game;
    }

    /// <summary>
    /// Makes the least a line leader needs here: a side, a line, a transform and the IsFirst mark.
    /// The body is returned so that a test can move the unit by hand.
    /// </summary>
    private static (int Entity, Engine.Scenes.SceneObject Body) FirstUnit(GameTestHost game, UnitTypes side, int line, float z)
    {
        var body = game.Scene.CreateObject("unit");
        body.Transform.Position = new Vector3(2f * line, 0f, z);
        int e = game.World.NewEntity();
        ref var unit = ref game.World.GetPool<Unit>().Add(e);
        unit.UnitType = side;
        unit.XLineNumber = line;
        game.World.GetPool<View>().Add(e).Transform = body.Transform;
        game.World.GetPool<IsFirst>().Add(e);
        return (e, body);
    }

    private static GridCellMB Cell(GameTestHost game, int x, int z) =>
        game.World.GetPool<Grid>().Get(game.State.GridEntity).GameGrid![x, z].GetPart<GridCellMB>()!;

    [Fact]
    public void FriendlyFirstUnit_ThroughEnemyCell_FillFallsWithProgressThenCellIsConquered()
    {
        using var game = Start();
        var cell = Cell(game, 1, 3);
        // Cell row 3 is centred on z = 6 and, being 1.9 deep, spans 5.05 to 6.95. A leader at 6 is
        // halfway, so the fill is 0.5; at 6.96 it is past the far edge and the fill is 0.
        var (_, body) = FirstUnit(game, UnitTypes.FriendlyUnit, 1, 6f);

        game.Step();
        Assert.Equal(0.5f, cell.Material!.GetFloat("_Fil"), 4);
        Assert.False(cell.CanBuild);

        body.Transform.Position = new Vector3(2f, 0f, 6.96f);
        game.Step();
        Assert.Equal(0f, cell.Material.GetFloat("_Fil"), 4);

        // Walking back does not raise the fill again; the next read below 0.01 wins the cell.
        body.Transform.Position = new Vector3(2f, 0f, 5.5f);
        game.Step();
        Assert.True(cell.CanBuild);
        Assert.Equal(GridColors.Friendly, cell.GridColor);
        Assert.Equal(0f, cell.Material.GetFloat("_Fil"));
    }

    [Fact]
    public void EnemyFirstUnit_EnteringFriendlyCell_TakesItAtOnceAndFillFollowsProgress()
    {
        using var game = Start();
        var cell = Cell(game, 0, 1);
        cell._placedBaseEntity = 5;
        // Row 1 spans 1.05 to 2.95, so the enemy starts right on the edge it enters by. Ownership
        // flips there, while the fill only reaches 0.5 at the centre, z = 2.
        var (_, body) = FirstUnit(game, UnitTypes.EnemyUnit, 0, 2.95f);

        game.Step();
        Assert.Equal(GridColors.Enemys, cell.GridColor);
        Assert.False(cell.CanBuild);
        Assert.Equal(0, cell._placedBaseEntity);

        body.Transform.Position = new Vector3(0f, 0f, 2f);
        game.Step();
        Assert.Equal(0.5f, cell.Material!.GetFloat("_Fil"), 4);
    }

    /// <summary>
    /// With rows 2 apart, z = 5 is row 2.5 and z = 7 is row 3.5. Halves round to the even number,
    /// giving 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 2)]
    [InlineData(7f, 4)]
    public void FirstUnit_HalfwayBetweenRows_CountsOnTheEvenRow(float z, int row)
    {
        using var game = Start();
        // All three candidate rows are made friendly first, so a wrong rounding would show up as a
        // neighbour changing colour.
        for (int r = row - 1; r <= row + 1; r++)
        {
            Cell(game, 2, r).GridColor = GridColors.Friendly;
            Cell(game, 2, r).Material!.SetFloat("_Fil", 0f);
        }

        FirstUnit(game, UnitTypes.EnemyUnit, 2, z);
        game.Step();

        Assert.Equal(GridColors.Friendly, Cell(game, 2, row - 1).GridColor);
        Assert.Equal(GridColors.Enemys, Cell(game, 2, row).GridColor);
        Assert.Equal(GridColors.Friendly, Cell(game, 2, row + 1).GridColor);
    }

    [Fact]
    public void GridBlink_DuringDrag_PlayableCellsButPickUpPulseAndDropClearsAll()
    {
        using var game = Start();
        game.State.GameMode = GameMode.beforePlay;
        ref var blink = ref game.World.GetPool<GridBlinkEvent>().Add(game.State.GridEntity);
        // This is the cell the drag began on, which must stay dark, as must row 2, which lies
        // beyond the two playable rows.
        blink.CurrentGridCell = new Vector2Int(1, 0);

        float peak = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            float v = Cell(game, 0, 1).Material!.GetFloat("_Bli");
            Assert.InRange(v, 0f, 0.5f);
            peak = MathF.Max(peak, v);
            Assert.Equal(0f, Cell(game, 1, 0).Material!.GetFloat("_Bli"));
            Assert.Equal(0f, Cell(game, 0, 2).Material!.GetFloat("_Bli"));
        }

        Assert.True(peak > 0.45f);
        // Stop is only a request: the blink system acts on it in the next step, clearing the cells
        // and removing the event.
        game.World.GetPool<GridBlinkEvent>().Get(game.State.GridEntity).Stop = true;
        game.Step();

        Assert.False(game.World.GetPool<GridBlinkEvent>().Has(game.State.GridEntity));
        for (int z = 0; z < 6; z++)
        {
            for (int x = 0; x < 3; x++)
            {
                Assert.Equal(0f, Cell(game, x, z).Material!.GetFloat("_Bli"));
            }
        }
    }
}
