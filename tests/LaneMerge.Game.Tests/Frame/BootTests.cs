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

        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == 1 && game.Startup.Started, 300));

        Assert.True(File.Exists(Path.Combine(game.Host.DataDirectory, "SaveSettings.json")));
        Assert.Same(game.State, game.Startup.GameState);
    }

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(99, 1, true)]
    [InlineData(0, 1, true)]
    public void LoadingScene_SavedSceneNumber_OpensThatLevelOrTheFirstWhenItDoesNotExist(int saved, int opened, bool logsError)
    {
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(new SavedData { SceneNumber = saved }), level: null);

        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex != 0, 300));

        Assert.Equal(opened, game.Scene.BuildIndex);
        Assert.Equal(logsError, game.Log.Contains($"Saved scene {saved} is not a level scene; opening level 1"));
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
        Assert.Equal(collide, matrix.Collides(b, a));
    }
}
