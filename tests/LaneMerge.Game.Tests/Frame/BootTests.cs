/*
 * Starts the game without a window and checks what a launch leaves behind: the scene that opens,
 * the save file and the physics layers that collide. With level null the host begins in the
 * loading scene at build index 0, and the test runs it forward until a level is up. The collision
 * test takes the host's default instead and reads the level scene's matrix directly. Each test
 * owns its host and disposes it at the end.
 */
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Frame;

public sealed class BootTests
{
    [Fact]
    public void HeadlessBoot_FirstLaunch_LoadingSceneOpensLevelOneAndCreatesTheSaveFile()
    {
        using var game = new GameTestHost(level: null);
        Assert.Equal(0, game.Scene.BuildIndex);

        // Waits for the start sequence as well as the scene index, because the save file and the
        // state checked below have to exist by then.
        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == 1 && game.Startup.Started, 300));

        Assert.True(File.Exists(Path.Combine(game.Host.DataDirectory, "SaveSettings.json")));
        Assert.Same(game.State, game.Startup.GameState);
    }

    [Theory]
    [InlineData(5, 5, null)]
    [InlineData(99, 20, "SceneNumber: 99 is above 20; using 20")]
    [InlineData(0, 1, "SceneNumber: 0 is below 1; using 1")]
    [InlineData(-3, 1, "SceneNumber: -3 is below 1; using 1")]
    public void LoadingScene_SavedSceneNumber_OpensThatLevelAndABadOneIsCorrectedToTheLevelOpened(int saved, int opened, string? correction)
    {
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(new SavedData { SceneNumber = saved }), level: null);

        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex != 0 && GameState.Get(game.App) is not null, 300));

        Assert.Equal((opened, opened), (game.Scene.BuildIndex, game.State.SceneNumber));
        // A null correction formats as nothing, so for the valid number 5 this asserts that no
        // warning with the save file's prefix was logged.
        Assert.Equal(correction is not null, game.Log.Contains($"Save file {JsonSaver.FileName}: {correction}", LogLevel.Warning));
        // Quitting writes the save, which shows that a corrected number replaces the bad one on
        // disk. The comma in the pattern below keeps 1 from matching 10 or 12.
        game.App.Quit();
        Assert.Contains($"\"SceneNumber\":{opened},", game.ReadSaveFile(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Layers.EnemyUnits, Layers.FriendlyBases, true)]
    [InlineData(Layers.RidingBases, Layers.EnemyUnits, true)]
    [InlineData(Layers.FriendlyUnits, Layers.EnemyBases, true)]
    [InlineData(Layers.FriendlyUnits, Layers.EnemyUnits, true)]
    [InlineData(Layers.EnemyUnits, Layers.Barricades, true)]
    [InlineData(Layers.Projectiles, Layers.FriendlyUnits, true)]
    [InlineData(Layers.FriendlyUnits, Layers.FriendlyUnits, false)]
    [InlineData(Layers.EnemyUnits, Layers.EnemyUnits, false)]
    [InlineData(Layers.FriendlyUnits, Layers.FriendlyBases, false)]
    [InlineData(Layers.GridCells, Layers.FriendlyUnits, false)]
    public void LevelScene_CollisionMatrix_FollowsTheLayerTable(int a, int b, bool collide)
    {
        using var game = new GameTestHost();

        var matrix = game.Scene.GetService<PhysicsWorld>().Matrix;

        Assert.Equal(collide, matrix.Collides(a, b));
        // The table lists each pair once, so both argument orders are checked to keep the matrix
        // symmetric.
        Assert.Equal(collide, matrix.Collides(b, a));
    }
}
