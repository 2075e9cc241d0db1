namespace LaneMerge.Game.Tests.Effects;

/// <summary>A whole battle of the real game: effect and animation requests must be consumed, not collected.</summary>
public sealed class BattleEventTests
{
    private const int Level = 5;
    private const int MaxBattleFrames = 60 * 60;

    // Three cars on the field and the tutorial done; enough money to keep buying during the fight.
    private static readonly string Save =
        $$"""{"Sounds":true,"Music":true,"Vibration":true,"SceneNumber":{{Level}},"Level":0,"CurrentBiome":1,"TutorialStage":20,"PlayerResourceValue":400,"LevelProgressIndex":1,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0},{"x":0,"y":0,"z":0},{"x":1,"y":2,"z":0},{"x":0,"y":0,"z":0},{"x":0,"y":0,"z":0},{"x":2,"y":1,"z":1}]}""";

    /// <summary>The game's groups with the two consumers filled in at their rows.</summary>
    public static SystemTable WithConsumers(SystemTable table) => table with
    {
        BeforePlay = [.. table.BeforePlay.Select(r => r.Name == "CreateEffectEventSystem" ? new SystemEntry(r.Name, () => new CreateEffectEventSystem()) : r)],
        Play = [.. table.Play.Select(r => r.Name == "UnitAnimationSystem" ? new SystemEntry(r.Name, () => new UnitAnimationSystem()) : r)],
    };

    [Fact]
    public void LongBattle_UnitsFighting_RequestsAreConsumedAndEntityCountStaysFlat()
    {
        using var game = new GameTestHost(saveFileText: Save, level: Level, table: WithConsumers(SystemTable.Game));
        var player = new PlayerScript(game);
        game.Step(40);
        player.Tap("FightButton");
        game.Step(2);
        Assert.Equal(GameMode.play, game.State.GameMode);

        var world = game.World;
        var effects = world.Filter<CreateEffectEvent>().End();
        var livingAnimationRequests = world.Filter<AnimationSwitchEvent>().Exc<Dead>().End();
        var units = world.Filter<Unit>().End();
        var bases = world.Filter<BaseOfUnit>().End();
        var projectiles = world.Filter<Projectile>().End();
        int Bookkeeping() => world.EntityCount - units.Count - bases.Count - projectiles.Count;

        int atStart = Bookkeeping();
        int most = atStart;
        int frames = 0;
        for (; frames < MaxBattleFrames && game.State.GameMode == GameMode.play; frames++)
        {
            if (frames % 300 == 0 && player.IsShowing("BuyBase1"))
            {
                player.Tap("BuyBase1");
            }

            game.Step();
            if (game.State.GameMode != GameMode.play)
            {
                break;
            }

            // Only this frame's requests may wait: effects for the next before-play run, none for animations.
            Assert.True(effects.Count <= 10, $"{effects.Count} effect requests waiting at frame {frames}");
            Assert.Equal(0, livingAnimationRequests.Count);
            most = Math.Max(most, Bookkeeping());
        }

        // It was a real fight, long enough for the fault to show: many deaths and many effects played.
        Assert.True(frames > 600, $"battle over after {frames} frames");
        Assert.True(world.Filter<Dead>().End().Count >= 10);
        Assert.True(PlayedEffectObjects(game.State) >= 10);
        Assert.True(most - atStart <= 8, $"entities other than units, bases and projectiles grew from {atStart} to {most}");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("ParticleSystem", StringComparison.Ordinal));
    }

    // Every effect object still at its creation point was never played.
    private static int PlayedEffectObjects(GameState state) =>
        EffectFixture.EffectPools.Select(row => state.ActivePools.Find((string)row[1])!)
            .SelectMany(pool => pool.ObjectPool!)
            .Count(o => o.Transform.Position != PoolLayout.CreationPoint);
}
