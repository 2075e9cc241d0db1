namespace LaneMerge.Game.Tests.EndToEnd;

/// <summary>
/// Whole battles with the game's own systems, templates and content, stepped at 1/60 s from saved bases.
/// Level 2 with level-2 bases on the first two lines of the build row: both sides fight on those lines,
/// while the third line has no base, so its enemies walk to row 0 and the match is lost.
/// </summary>
public sealed class BattleEndToEndTests : IClassFixture<BattleEndToEndTests.LostLevelTwo>
{
    private readonly LostLevelTwo _battle;

    public BattleEndToEndTests(LostLevelTwo battle) => _battle = battle;

    private BattleRecorder Seen => _battle.Recorder;

    /// <summary>Plays a saved level from the start in play mode until it is decided or the time runs out.</summary>
    internal static (GameTestHost Game, BattleRecorder Recorder) Play(int level, string bases, int seed, int maxFrames)
    {
        var recorder = new BattleRecorder();
        // The highest car level reached is saved with the cars, so restoring them raises no upgrade panel.
        string save = $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"PlayerResourceValue":50,"CurrentMaxBaseLVL":7,"SavedBaseOfUnitData":[{{bases}}]}""";
        var game = new GameTestHost(saveFileText: save, level: level, table: recorder.Table(SystemTable.Game), seed: seed);
        game.Step();
        game.State.GameMode = GameMode.play;
        for (int f = 0; f < maxFrames && game.State.GameMode == GameMode.play; f++)
        {
            game.Step();
        }

        return (game, recorder);
    }

    [Fact]
    public void Battle_BothSides_SpawnAndWalkTheirLines()
    {
        Assert.True(Seen.FriendlySpawned);
        Assert.True(Seen.EnemySpawned);

        // At least one cell (2 world units) of walking each way.
        Assert.True(Seen.FriendlyWalk >= 2f, $"friendly walked {Seen.FriendlyWalk}");
        Assert.True(Seen.EnemyWalk >= 2f, $"enemy walked {Seen.EnemyWalk}");
    }

    [Fact]
    public void Battle_UnitsMeet_ShootDieAndPayWhatTheyCarried()
    {
        Assert.True(Seen.FriendlyShot, "no friendly unit shot");
        Assert.True(Seen.EnemyShot, "no enemy unit shot");
        Assert.True(Seen.EnemyDeaths >= 1);
        Assert.True(Seen.PaidForDeaths > 0, "the enemies that died carried nothing");
        Assert.Empty(Seen.CurrencyMismatches);
        Assert.Equal(50 + Seen.PaidForDeaths, _battle.Game.State.PlayerResourceValue);
    }

    [Fact]
    public void Battle_LevelTwoBases_ProjectilesHitEnemyUnits()
    {
        Assert.True(Seen.ProjectileFlew);
        Assert.True(Seen.ProjectileHitsOnEnemies >= 1, "no projectile collider ever damaged an enemy unit");
    }

    [Fact]
    public void Battle_EnemyReachesRowZero_RaisesLoseCheckAndLoses()
    {
        Assert.True(Seen.LoseCheckFrame > 0, "no lose check was raised");
        Assert.Equal(Seen.LoseCheckFrame, Seen.LoseModeFrame);
        Assert.Equal(GameMode.lose, _battle.Game.State.GameMode);
        Assert.Equal(-1, Seen.FirstRideFrame);
    }

    [Fact]
    public void Battle_StrongEnemiesReachABase_TheBaseRidesItsLine()
    {
        // Level 10's enemies (levels 3 to 5) push through level-2 units to bases standing on row 1.
        var (game, seen) = Play(10, """{"x":0,"y":2,"z":1},{"x":1,"y":2,"z":1}""", seed: 1, maxFrames: 20 * 60);
        using (game)
        {
            Assert.True(seen.FirstRideFrame > 0, "no base started its ride");

            // Level 10's dense waves queue behind their leaders.
            Assert.True(seen.Queued, "no unit ever stood behind a leader of its side");
            Assert.True(seen.LoseModeFrame < 0 || seen.FirstRideFrame <= seen.LoseModeFrame);
        }
    }

    public sealed class LostLevelTwo : IDisposable
    {
        public LostLevelTwo() =>
            (Game, Recorder) = Play(2, """{"x":0,"y":2,"z":0},{"x":1,"y":2,"z":0}""", seed: 0, maxFrames: 30 * 60);

        public GameTestHost Game { get; }

        public BattleRecorder Recorder { get; }

        public void Dispose() => Game.Dispose();
    }
}
