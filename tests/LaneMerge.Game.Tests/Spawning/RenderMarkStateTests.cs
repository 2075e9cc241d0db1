namespace LaneMerge.Game.Tests.Spawning;

/// <summary>The states the host draws from the render mark follow the game's own, through a real match.</summary>
public sealed class RenderMarkStateTests
{
    private const int Second = 60;

    [Fact]
    public void CarFrozenByARocket_MarkIcedOverUntilTappedFree()
    {
        using var game = new GameTestHost(
            saveFileText: """{"SceneNumber":6,"LevelProgressIndex":6,"TutorialStage":20,"PlayerResourceValue":0,"CurrentMaxBaseLVL":2,"CurrentPrice1LvlCar":50,"SavedBaseOfUnitData":[{"x":0,"y":2,"z":0}]}""",
            level: 6);
        game.Content.GameConfig.TurretCooldown = 0.5f;
        var player = new PlayerScript(game);
        game.Step(3);
        player.Tap("FightButton");
        var frozen = game.World.Filter<IsFrozen>().End();
        for (int f = 0; f < 20 * Second && frozen.GetEntitiesCount() == 0; f++)
        {
            game.Step();
        }

        var car = game.Scene.FindObjectsOfType<BaseOfUnitMB>().Single(b => b.Crystal is { ActiveSelf: true });
        var look = car.SceneObject.GetPart<RenderMark>()!;
        Assert.True(look.IsFrozen);

        var cell = game.Scene.FindObjectsOfType<GridCellMB>().Single(c => c.XLine == 0 && c.ZLine == 0);
        for (int taps = 0; taps < 60 && frozen.GetEntitiesCount() > 0; taps++)
        {
            game.Host.Tap(player.ToScreen(cell.Transform.Position));
            game.Step(2);
            Assert.Equal(car.Crystal!.ActiveSelf, look.IsFrozen);
        }

        game.Step(2);
        Assert.False(car.Crystal!.ActiveSelf);
        Assert.False(look.IsFrozen);
    }

    [Fact]
    public void EnemyKilled_MarkFallsBackWhileItFalls_ClearOnceBackInThePool()
    {
        using var s = new LevelSession(2, bases: [(0, 3, 0)]);
        s.Player.Tap("FightButton");
        UnitMB? falling = null;
        s.StepUntil(() => (falling = s.Game.Scene.FindObjectsOfType<UnitMB>().FirstOrDefault(u => u.UnitType == UnitTypes.EnemyUnit && u.IsFallingBack)) is not null, 30 * Second);
        var look = falling!.SceneObject.GetPart<RenderMark>()!;
        Assert.True(look.IsFallingBack);

        s.StepUntil(() => !falling.IsFallingBack, 2 * Second);
        Assert.False(look.IsFallingBack);
    }
}
