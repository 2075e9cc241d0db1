/*
 * Checks when the turret group fires and when it stops: which progress arms it, the rhythm of its
 * shots, and what happens without targets or after the game has ended. The turrets share one
 * entity with the TurretComponent and Cooldown, so shots left are read there while rockets are
 * counted in the world. With a one-second cooldown and a five-second flight, several rockets can
 * be in the air together.
 */
namespace LaneMerge.Game.Tests.Turrets;

public sealed class TurretShootSystemTests
{
    private const string FourBases = """{"x":0,"y":1,"z":0},{"x":1,"y":1,"z":0},{"x":2,"y":1,"z":1},{"x":3,"y":1,"z":1}""";

    [Theory]
    [InlineData(TurretFixture.Level - 1, false)]
    [InlineData(TurretFixture.Level, true)]
    [InlineData(TurretFixture.Level + 3, true)]
    public void Turrets_ByProgress_ArmedOnlyFromTheSpawnLevel(int progress, bool armed)
    {
        using var f = new TurretFixture(FourBases, progress);
        Assert.NotEmpty(f.Turrets);
        Assert.All(f.Turrets, t => Assert.Equal(armed, t.SceneObject.ActiveSelf));
        Assert.Equal(armed ? 1 : 0, f.Entities<TurretComponent>().Count);

        // Four cooldowns pass, but less than one flight, so a rocket fired in this time is still
        // there to be counted.
        f.Step(60 * 4);
        Assert.Equal(armed, f.Entities<RocketProjectileComponent>().Count > 0);
    }

    [Fact]
    public void Shots_EveryCooldown_ThreeRocketsAtThreeDifferentBasesThenTheGroupIsGone()
    {
        using var f = new TurretFixture(FourBases);
        int turret = f.TurretEntity;
        Assert.Equal(TurretFixture.Cooldown, f.Get<Cooldown>(turret).CooldownTimer);

        var launchFrames = new List<int>();
        var targets = new List<int>();
        for (int shot = 0; shot < 3; shot++)
        {
            // Earlier targets keep their mark while their rockets fly, so this shot's base is the
            // difference between the marks before and after.
            var before = f.Entities<UnitBaseTargetedComponent>();
            int r = f.StepUntilLaunch();
            launchFrames.Add(f.Game.Host.FrameCount);
            targets.AddRange(f.Entities<UnitBaseTargetedComponent>().Except(before));
            Assert.Equal(2 - shot, f.Get<TurretComponent>(turret).ShootsCount);
            Assert.True(f.Has<Cooldown>(turret));
            Assert.Equal(5f, f.Get<RocketProjectileComponent>(r).Time);
        }

        // One cooldown (60 frames, give or take the float count) between shots; no base is aimed at twice in flight.
        Assert.InRange(launchFrames[1] - launchFrames[0], 60, 61);
        Assert.InRange(launchFrames[2] - launchFrames[1], 60, 61);
        Assert.Equal(3, targets.Distinct().Count());

        // The next turn finds no shot left and removes the group; no fourth rocket ever comes.
        f.Step(62);
        Assert.Empty(f.Entities<TurretComponent>());
        // Six seconds outlast the five-second flight, so the three rockets launched above have
        // landed by the check.
        f.Step(60 * 6);
        Assert.Empty(f.Entities<RocketProjectileComponent>());
    }

    [Fact]
    public void Turn_WithoutBases_UsesNoShotAndRestartsTheCooldown()
    {
        using var f = new TurretFixture(bases: "");
        int turret = f.TurretEntity;
        // 185 frames cover three one-second turns; had they spent shots, the count would be down
        // from 3.
        f.Step(60 * 3 + 5);
        Assert.Empty(f.Entities<RocketProjectileComponent>());
        Assert.Equal(3, f.Get<TurretComponent>(turret).ShootsCount);
        Assert.True(f.Has<Cooldown>(turret));
    }

    [Fact]
    public void Group_WithGameEnded_FiresNoMore_ButTheRocketInFlightStillFreezes()
    {
        using var f = new TurretFixture(FourBases);
        int rocket = f.StepUntilLaunch();
        int target = f.Entities<UnitBaseTargetedComponent>().Single();
        f.World.GetPool<GameEnded>().Add(f.TurretEntity);

        f.StepUntil(() => !f.World.GetPool<RocketProjectileComponent>().Has(rocket));
        Assert.True(f.Has<IsFrozen>(target));
        // A rocket fired in these three seconds would still be flying at the check, and the count
        // of 2 also covers the turns that passed during the first flight.
        f.Step(60 * 3);
        Assert.Empty(f.Entities<RocketProjectileComponent>());
        Assert.Equal(2, f.Get<TurretComponent>(f.TurretEntity).ShootsCount);
    }
}
