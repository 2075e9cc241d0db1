/*
 * Checks the two timed states of a unit, the blink after a hit and immortality. The first three
 * tests keep a single system running through Only and add the component by hand, while the last
 * runs the whole play list to see immortality and shooting together. The blink runs on real time,
 * immortality on game time and only in play mode.
 */
namespace LaneMerge.Game.Tests.Combat;

public sealed class UnitBlinkAndImmortalityTests
{
    /// <summary>
    /// Systems are kept by exact name. A name that matches none leaves nothing running, and the
    /// component would then stay as it was added.
    /// </summary>
    private static CombatFixture Only(string system) => new(beforePlay: b => b.Clear(), play: p => p.RemoveAll(s => s.Name != system));

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Blink_AnyTimeScale_FullOnAllMaterialsThenGoneAfterASixthOfARealSecond(float timeScale)
    {
        using var f = Only("UnitFlickeringSystem");
        var (unit, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 0f, materials: 3);
        f.World.GetPool<Flicker>().Add(unit);
        f.Game.App.Time.TimeScale = timeScale;

        // The first step only starts the blink: full strength on each material and IsNotStart set.
        // Fading begins with the next one.
        f.Step();

        var materials = f.Get<Unit>(unit).Materials!;
        Assert.All(materials, m => Assert.Equal(1f, m.GetFloat("_Dmg")));
        Assert.True(f.Get<Flicker>(unit).IsNotStart);

        int frames = 0;
        while (f.Has<Flicker>(unit) && frames < 100)
        {
            f.Step();
            frames++;
        }

        // 1 / 6 s at 60 frames a second, whatever the game's own clock does.
        Assert.InRange(frames, 10, 11);
        Assert.All(materials, m => Assert.Equal(0f, m.GetFloat("_Dmg")));
    }

    [Fact]
    public void Blink_HitDuringFade_RestartsAtFullStrength()
    {
        using var f = Only("UnitFlickeringSystem");
        var (unit, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 0, 5f);
        f.World.GetPool<Flicker>().Add(unit);
        // One frame starts the blink and five fade it: 1 - 5 / 10 = 0.5.
        f.Step(6);
        var material = f.Get<Unit>(unit).Materials![0];
        Assert.InRange(material.GetFloat("_Dmg"), 0.4f, 0.6f);

        f.Get<Flicker>(unit).IsNotStart = false;
        f.Step();

        Assert.Equal(1f, material.GetFloat("_Dmg"));
        // Nine of the ten fading frames have passed since the restart. Without it the blink would
        // have ended by now.
        f.Step(9);
        Assert.True(f.Has<Flicker>(unit));
    }

    /// <summary>
    /// Half a second is 30 frames. The 20 before the pause and 9 after it make 29, still immortal;
    /// two more pass the end. The 100 frames in beforePlay do not count.
    /// </summary>
    [Fact]
    public void Immortality_GameTime_EndsAfterItsTimerAndPausesOutsidePlay()
    {
        using var f = Only("UnitImmortalityTimerSystem");
        var (unit, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 0, 0f);
        f.World.GetPool<Immortality>().Add(unit).ImmortalityTimer = 0.5f;

        f.Step(20);
        f.State.GameMode = GameMode.beforePlay;
        f.Step(100);

        Assert.True(f.Has<Immortality>(unit));

        f.State.GameMode = GameMode.play;
        f.Step(9);
        Assert.True(f.Has<Immortality>(unit));
        f.Step(2);
        Assert.False(f.Has<Immortality>(unit));
    }

    [Fact]
    public void Immortality_Ends_UnitShotsHitAgain()
    {
        using var f = new CombatFixture(beforePlay: b => b.Clear());
        var still = CombatFixture.UnitStats(speed: 0f);
        var (friend, _) = f.SpawnUnit(UnitTypes.FriendlyUnit, 1, 0f, still, first: true);
        var (enemy, _) = f.SpawnUnit(UnitTypes.EnemyUnit, 1, 3f, still, first: true);
        f.World.GetPool<Immortality>().Add(friend).ImmortalityTimer = 0.1f;
        f.World.GetPool<TransitionToShootingEvent>().Add(enemy).Multiply = 1;
        f.Step();
        Assert.False(f.Has<Flicker>(friend));
        Assert.DoesNotContain(f.All<DamageEvent>(), d => d.EntityTarget == friend);

        // Ten frames outlast the 0.1 s of immortality, which is six. The enemy's cooldown is
        // removed by hand so that it can fire again at once.
        f.Step(10);
        f.World.GetPool<Cooldown>().Del(enemy);
        f.Step(2);

        Assert.Single(f.All<DamageEvent>(), d => d.EntityTarget == friend);
    }
}
