/*
 * Checks what the level set-up systems leave in the world after a single step: grid cells,
 * playable cells, spawn requests from a save, camera, unit budgets and enemy bases. Most tests
 * edit a copy of the content through ContentFixture, start a host on it and read the components
 * back through the entities held in the game state. The last test uses the shipped levels
 * unedited. Since the system table holds set-up systems alone, nothing moves or fights between the
 * step and the assertions.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Xunit;

namespace LaneMerge.Game.Tests.Battlefield;

public sealed class BattlefieldSetUpTests
{
    /// <summary>
    /// Edits the first level entry only, which is the level the host starts when no other is asked
    /// for. The caller owns the returned fixture and must keep it until the game is disposed, so
    /// tests declare it before the game.
    /// </summary>
    private static ContentFixture Level1(int columns, int rows, int maxBuildingLines = 2) => new ContentFixture()
        .Edit("LevelsConfig.json", root =>
        {
            var level = root["LevelParameterConfig"]![0]!.AsObject();
            level["GameGridSize"] = new JsonObject { ["x"] = columns, ["y"] = rows };
        })
        .Edit("GameConfig.json", root => root["MaximumBuildingLines"] = maxBuildingLines);

    /// <summary>
    /// The step is what runs the set-up systems; before it there is no grid, camera component or
    /// enemy base to read.
    /// </summary>
    private static GameTestHost Start(ContentFixture content)
    {
        var game = new GameTestHost(contentDirectory: content.Path, table: BattlefieldTables.SetUpOnly);
        game.Step();
        return game;
    }

    /// <summary>
    /// The friendly half is rows / 2 with the fraction dropped: 5 rows give 2, 6 give 3 and 7 give
    /// 3, so in an odd grid the middle row belongs to the enemy.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(4, 6, 3)]
    [InlineData(5, 7, 3)]
    public void GridInit_GridSize_PlacesCellsAndSplitsHalvesByTruncatedMiddle(int columns, int rows, int friendlyRows)
    {
        using var content = Level1(columns, rows);
        using var game = Start(content);
        var state = game.State;
        var grid = game.World.GetPool<Grid>().Get(state.GridEntity);
        var root = game.Scene.FindObjectOfType<GameGridMB>()!;
        float space = state.GameConfig.GameGridSpaceSize;

        Assert.Equal(new Vector2Int(columns, rows), grid.Size);
        Assert.Equal(columns, grid.FriendlyUnitOnLine!.Count);
        Assert.All(Enumerable.Range(0, columns), x => Assert.Empty(grid.EnemyUnitOnLine![x]));
        Assert.Same(root.Transform, game.World.GetPool<View>().Get(state.GridEntity).Transform);
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                var cell = grid.GameGrid![x, z];
                var mb = cell.GetPart<GridCellMB>()!;
                Assert.Equal(new Vector3(space * x, 0f, space * z), cell.Transform.Position);
                Assert.Same(root.Transform, cell.Transform.Parent);
                Assert.Equal(state.GameConfig.GridCellSize, cell.Transform.LocalScale);
                Assert.Equal((x, z), (mb.XLine, mb.ZLine));
                Assert.Same(cell.GetPart<MeshRenderer>()!.Material, mb.Material);
                // CanBuild follows the half and not the building limit: with six rows, row 2 is
                // buildable although the limit here is 2. The limit shows in PlayableGridCells
                // instead.
                bool friendly = z < friendlyRows;
                Assert.Equal(friendly ? GridColors.Friendly : GridColors.Enemys, mb.GridColor);
                Assert.Equal(friendly, mb.CanBuild);
                Assert.Equal(friendly ? 0f : 1f, mb.Material!.GetFloat("_Fil"));
                Assert.Equal(0, mb._placedBaseEntity);
            }
        }

        // Each side's destination is the other side's outermost row: friendly units head for the
        // last row, enemies for row 0 at z = 0.
        Assert.Equal(space * (rows - 1), grid.LastFriendlyUnitDestinationZPosition);
        Assert.Equal(0f, grid.LastEnemyUnitDestinationZPosition);
    }

    [Fact]
    public void GridInit_PlayableCells_RowByRowThenColumnAndIncludeEnemyRowsWhenLimitIsHigher()
    {
        // Five rows put the middle at row 2, so a limit of 3 reaches one row into the enemy half
        // and gives nine playable cells.
        using var content = Level1(3, 5, maxBuildingLines: 3);
        using var game = Start(content);

        var cells = game.State.PlayableGridCells.Select(c => (c.XLine, c.ZLine)).ToList();
        var expected = new List<(int, int)>();
        for (int z = 0; z < 3; z++)
        {
            for (int x = 0; x < 3; x++)
            {
                expected.Add((x, z));
            }
        }

        // Comparing lists pins the order as well as the content: all of row 0 from left to right,
        // then row 1, then row 2.
        Assert.Equal(expected, cells);

        // Row 2 is already the enemy's half of a 5-row grid: listed, but not buildable until conquered.
        Assert.All(game.State.PlayableGridCells.Where(c => c.ZLine == 2), c => Assert.False(c.CanBuild));
    }

    [Fact]
    public void GridInit_SavedBases_BecomeMergedSpawnRequestsOnTheirCells()
    {
        using var content = Level1(3, 6);
        // In a saved base x is the column, y the level and z the row, so this one is a level 2
        // base at column 1, row 0.
        const string save = """{"SceneNumber":1,"LevelProgressIndex":1,"PlayerResourceValue":50,"SavedBaseOfUnitData":[{"x":1,"y":2,"z":0}]}""";
        using var game = new GameTestHost(saveFileText: save, contentDirectory: content.Path, table: BattlefieldTables.SetUpOnly);
        game.Step();

        var spawns = game.World.Filter<SpawnEvent>().End();
        Assert.Equal(1, spawns.Count);
        var spawn = game.World.GetPool<SpawnEvent>().Get(spawns.First());
        Assert.Equal(SpawnTypes.FriendlyBaseOfUnits_merged, spawn.SpawnType);
        Assert.Equal(2, spawn.ObjectSpawnLvl);
        Assert.Equal(new Vector2Int(1, 0), spawn.GridPosition);
    }

    [Theory]
    [InlineData(3, 2.0f)]
    [InlineData(5, 1.5f)]
    public void InitCamera_Columns_CentresOnCellSizeNotSpacingAndKeepsHeight(int columns, float cellX)
    {
        using var content = Level1(columns, 6);
        content.Edit("GameConfig.json", root => root["GridCellSize"]!["x"] = cellX);
        using var game = Start(content);
        var camera = Camera.FindMain(game.Scene)!;

        var component = game.World.GetPool<CameraComponent>().Get(game.State.CameraEntity);
        Assert.Same(camera, component.Camera);
        Assert.Same(camera.Transform, component.Transform);
        // The centre is half the cell width times the gaps between columns: 0.5 × 2.0 × 2 = 2 for
        // three columns and 0.5 × 1.5 × 4 = 3 for five.
        Assert.Equal(0.5f * cellX * (columns - 1), camera.Transform.Position.X, 4);
        Assert.True(camera.Transform.Position.Y > 5f);
        Assert.True(camera.Transform.Position.Z < 0f);
    }

    [Fact]
    public void LevelControllerInit_Budgets_TruncateAndCoverEveryFriendlyUnitPool()
    {
        using var content = new ContentFixture().Edit("LevelsConfig.json", root =>
        {
            var level = root["LevelParameterConfig"]![0]!.AsObject();
            level["AllUnitsOnLevel"] = 30;
            // The shares are percentages of the 30 units. 25% is 7.5, cut to 7, and 50% is 15, so
            // the budgets add up to 29 while AllUnitsCounter stays at 30. Nine shares are given,
            // but the counter has keys 0 to 6.
            level["UnitLvl"] = new JsonArray(25, 50, 25, 0, 0, 0, 0, 0, 0);
            level["NumberOfFilledSliders"] = new JsonArray(0, 2);
            level["CurrencyDropFromUnitPerLvl"] = 90;
        });
        using var game = Start(content);

        var level = game.World.GetPool<Level>().Get(game.State.LevelControllerEntity);
        Assert.Equal(30, level.AllUnitsCounter);
        Assert.Equal(90, level.CurrencyDropFromUnitPerLvl);
        Assert.Equal(new Dictionary<int, int> { [0] = 7, [1] = 15, [2] = 7, [3] = 0, [4] = 0, [5] = 0, [6] = 0 }, level.UnitQualityCounter);
        Assert.Equal([0, 2], level.NumberOfFilledSliders!);
        // The level must hold its own array, or changing it during play would alter the loaded
        // config too.
        Assert.NotSame(game.State.LevelsConfig.LevelParameterConfig[0].NumberOfFilledSliders, level.NumberOfFilledSliders);
    }

    [Fact]
    public void EnemyBaseInit_FourColumns_OneBaseOnEachFarCellRaisedTurnedAndDelayed()
    {
        using var content = Level1(4, 6);
        using var game = Start(content);
        var state = game.State;
        ref var grid = ref game.World.GetPool<Grid>().Get(state.GridEntity);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        Assert.Equal(4, state.EnemyBaseEntities.Count);
        for (int i = 0; i < 4; i++)
        {
            int e = state.EnemyBaseEntities[i];
            var b = game.World.GetPool<BaseOfUnit>().Get(e);
            var mb = b.BaseOfUnitMB!;
            Assert.Equal((i, 5), (mb.x, mb.z));
            Assert.Equal(e, mb._entity);
            Assert.Equal(BaseOfUnitTypes.EnemyBaseOfUnits, b.BaseOfUnitType);
            Assert.Equal(mb.BaseOfUnitParameterConfig!.BaseOfUnitLvl, b.BaseOfUnitLvl);
            Assert.Equal(mb.BaseOfUnitParameterConfig.RateOfFire, b.RateOfFireTimer);
            Assert.Same(mb.Transform, game.World.GetPool<View>().Get(e).Transform);
            // The base stands on the last row of its column, lifted 0.05 above the cell's own
            // position.
            Assert.Equal(grid.GameGrid![i, 5].Transform.Position + new Vector3(0f, 0.05f, 0f), mb.Transform.Position);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, mb.Transform.Rotation)) > 0.9999f);
            var health = game.World.GetPool<Health>().Get(e);
            Assert.Equal((mb.BaseOfUnitParameterConfig.Health, mb.BaseOfUnitParameterConfig.Health), (health.MaxAmount, health.CurrentAmount));
            // The first cooldown comes from the game config, whereas RateOfFireTimer above comes
            // from the base's own parameters.
            Assert.Equal(state.GameConfig.BaseStartCooldown, game.World.GetPool<Cooldown>().Get(e).CooldownTimer);
            // An enemy base is not entered in its cell, which keeps 0, the value of a cell with no
            // base placed.
            Assert.Equal(0, grid.GameGrid[i, 5].GetPart<GridCellMB>()!._placedBaseEntity);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void LevelScene_ShippedLevel_CameraSeesWholeGridAndEnemyBases(int level)
    {
        using var game = new GameTestHost(level: level, table: BattlefieldTables.SetUpOnly);
        game.Step();
        var camera = Camera.FindMain(game.Scene)!;
        ref var grid = ref game.World.GetPool<Grid>().Get(game.State.GridEntity);
        // The corner points are built from both spacing and cell size, so the outer edges of the
        // border cells count, not just their centres.
        var points = BattlefieldCamera.Corners(grid.Size, grid.GridSpace, grid.GridCellSize);
        Assert.True(BattlefieldCamera.AllInView(camera, points), $"level {level}: grid {grid.Size.x}x{grid.Size.y} not fully in view");
    }
}
