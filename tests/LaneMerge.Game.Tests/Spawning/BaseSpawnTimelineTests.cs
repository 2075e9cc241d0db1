/*
 * Checks, to the frame, when friendly and enemy bases ask for units and which units they ask for.
 * A full frame runs the spawn group before the play group, so a SpawnEvent added by the play group
 * becomes a unit one frame later. Tests that check the request itself run only the play group, so
 * the event is still there to read. xUnit creates the class anew for each test, so the fixture's
 * world and level counters are not shared.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Spawning;

public sealed class BaseSpawnTimelineTests : IDisposable
{
    private readonly SpawnFixture _fx = new();
    /// <summary>
    /// The cooldown system comes first, so a base whose timer runs out can make its request within
    /// the same run.
    /// </summary>
    private readonly EcsSystems _play;

    public BaseSpawnTimelineTests() => _play = _fx.Group(new CooldownSystem(), new BaseSpawnSystemHandler());

    public void Dispose() => _fx.Dispose();

    // One frame of the level: spawning first, then the play group.
    private void Frame()
    {
        _fx.Host.Step();
        _fx.SpawnGroup.Run();
        _play.Run();
    }

    private List<int> UnitCountPerFrame(int frames)
    {
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            counts.Add(_fx.Grid.FriendlyUnitOnLine![0].Count);
        }

        return counts;
    }

    [Fact]
    public void FriendlyBase_StartCooldownThenSpawnCooldown_UnitsOnExactFrames()
    {
        var mb = _fx.SpawnMergedBase(2, 0, 0);

        // Start cooldown 0.51 s runs out in play frame 31 (30.6 frames), the unit appears a frame later;
        // then 0.31 s (18.6 frames) until the next request.
        var counts = UnitCountPerFrame(52);

        // Play frame 31 is index 30, so the first unit shows at index 31. The next cooldown starts
        // at index 30, takes 19 whole frames to index 49, and its unit shows at 50.
        Assert.Equal(31, counts.IndexOf(1));
        Assert.Equal(50, counts.IndexOf(2));
        Assert.Equal(2, _fx.World.GetPool<Unit>().Get(_fx.Grid.FriendlyUnitOnLine![0][0]._entity).UnitLvl);

        // Set in frame 49, counted down in frames 50 and 51.
        Assert.Equal(SpawnFixture.FriendlySpawnCooldown - (2f / 60f), _fx.World.GetPool<Cooldown>().Get(mb._entity).CooldownTimer, 4);
    }

    [Fact]
    public void FriendlyBase_LineFull_RequestsNothingButWaitsAgain()
    {
        var mb = _fx.SpawnMergedBase(1, 0, 0);
        // Three units are enough to fill the line.
        for (int i = 0; i < 3; i++)
        {
            _fx.SpawnUnit(SpawnTypes.FrindlyUnit, 1, 0, new Vector3(0, 0, i));
        }

        // Removing the cooldown makes the base ready at once, without stepping through its start
        // delay.
        _fx.World.GetPool<Cooldown>().Del(mb._entity);
        _play.Run();

        Assert.False(_fx.World.GetPool<SpawnEvent>().Has(mb._entity));
        // A full line costs the base a whole new cooldown, so it does not try again on the next
        // frame.
        Assert.Equal(SpawnFixture.FriendlySpawnCooldown, _fx.World.GetPool<Cooldown>().Get(mb._entity).CooldownTimer);
    }

    [Fact]
    public void DraggedBase_KeepsItsCooldown_UntilReleased()
    {
        var mb = _fx.SpawnMergedBase(1, 0, 0);
        var cooldowns = _fx.World.GetPool<Cooldown>();
        Frame();
        float left = cooldowns.Get(mb._entity).CooldownTimer;

        _fx.World.GetPool<BeingDraggedComponent>().Add(mb._entity);
        // 60 frames is well past the 31 the start cooldown takes, so a running timer would have
        // produced a unit here.
        var counts = UnitCountPerFrame(60);

        // Exact equality: dragging freezes the remaining time and does not reset it.
        Assert.Equal(left, cooldowns.Get(mb._entity).CooldownTimer);
        Assert.All(counts, c => Assert.Equal(0, c));

        _fx.World.GetPool<BeingDraggedComponent>().Del(mb._entity);
        Frame();
        Assert.True(cooldowns.Get(mb._entity).CooldownTimer < left);
    }

    [Fact]
    public void Cooldown_ShorterThanAFrame_GoneAfterOnePlayFrame()
    {
        int e = _fx.World.NewEntity();
        _fx.World.GetPool<Cooldown>().Add(e).CooldownTimer = 0.001f;

        // One frame lasts 1/60 s, about 0.017 s, so 0.001 s is overshot; the component must be
        // removed, not left with a negative time.
        Frame();

        Assert.False(_fx.World.GetPool<Cooldown>().Has(e));
    }

    private BaseOfUnitMB ReadyEnemyBase()
    {
        var mb = _fx.PlaceEnemyBase(1, 10f);
        _play.Run();
        return mb;
    }

    [Fact]
    public void EnemyBase_KeyWithUnitsLeft_UsesOneOfItsQuota()
    {
        _fx.Level.NumberOfFilledSliders = [2];
        _fx.Level.UnitQualityCounter = new() { [2] = 2 };
        _fx.Level.AllUnitsCounter = 5;

        var mb = ReadyEnemyBase();

        var spawn = _fx.World.GetPool<SpawnEvent>().Get(mb._entity);
        Assert.Equal((SpawnTypes.EnemyUnit, 2, 1), (spawn.SpawnType, spawn.ObjectSpawnLvl, spawn.XLineNumber));
        Assert.Same(mb.SpawnUnitPoint, spawn.SpawnPositionTransform);
        // The drawn key is also the level of the unit. Its quota goes from 2 to 1 and the level's
        // total from 5 to 4.
        Assert.Equal((1, 4), (_fx.Level.UnitQualityCounter[2], _fx.Level.AllUnitsCounter));
        Assert.Equal(SpawnFixture.EnemySpawnCooldown, _fx.World.GetPool<Cooldown>().Get(mb._entity).CooldownTimer);
    }

    [Fact]
    public void EnemyBase_DrawnKeyUsedUp_DropsItAndSendsAnotherPastEveryLimit()
    {
        // Both quotas and the total are 0 and three enemies already stand on the line. The drawn
        // key is removed, yet the remaining one is sent without looking at its quota, which takes
        // the total to -1.
        _fx.Level.NumberOfFilledSliders = [0, 4];
        _fx.Level.UnitQualityCounter = new() { [0] = 0, [4] = 0 };
        _fx.Level.AllUnitsCounter = 0;
        for (int i = 0; i < 3; i++)
        {
            _fx.SpawnUnit(SpawnTypes.EnemyUnit, 0, 1, new Vector3(2, 0, 20 + i));
        }

        var mb = ReadyEnemyBase();

        var keys = _fx.Level.NumberOfFilledSliders!;
        Assert.Single(keys);
        // Either key may be drawn first, so the expected level is read from the one that is left.
        Assert.Equal(keys[0], _fx.World.GetPool<SpawnEvent>().Get(mb._entity).ObjectSpawnLvl);
        Assert.Equal(-1, _fx.Level.AllUnitsCounter);
    }

    [Fact]
    public void EnemyBase_LastKeyUsedUp_RemovedAndNothingMoreIsAsked()
    {
        _fx.Level.NumberOfFilledSliders = [3];
        _fx.Level.UnitQualityCounter = new() { [3] = 0 };

        var mb = ReadyEnemyBase();
        Assert.Empty(_fx.Level.NumberOfFilledSliders!);
        Assert.False(_fx.World.GetPool<SpawnEvent>().Has(mb._entity));

        for (int i = 0; i < 60; i++)
        {
            _fx.Host.Step();
            _play.Run();
        }

        Assert.False(_fx.World.GetPool<SpawnEvent>().Has(mb._entity));
        // With no keys left the base still gets a cooldown, so it keeps waiting in turns without
        // asking for a unit.
        Assert.True(_fx.World.GetPool<Cooldown>().Has(mb._entity));
    }

    [Theory]
    [InlineData(nameof(NoSpawn))]
    [InlineData(nameof(OnClosedLine))]
    [InlineData(nameof(BaseRideOnLine))]
    [InlineData(nameof(GameEnded))]
    public void Base_Excluded_RequestsNothing(string tag)
    {
        var mb = _fx.SpawnMergedBase(1, 0, 0);
        // Without a cooldown the base would be ready, so the tag is the only thing that can hold
        // it back.
        _fx.World.GetPool<Cooldown>().Del(mb._entity);
        int e = mb._entity;
        // The pools return different component types; GetHashCode only gives the switch arms one
        // common type to discard.
        _ = tag switch
        {
            nameof(NoSpawn) => _fx.World.GetPool<NoSpawn>().Add(e).GetHashCode(),
            nameof(OnClosedLine) => _fx.World.GetPool<OnClosedLine>().Add(e).GetHashCode(),
            nameof(BaseRideOnLine) => _fx.World.GetPool<BaseRideOnLine>().Add(e).GetHashCode(),
            _ => _fx.World.GetPool<GameEnded>().Add(e).GetHashCode(),
        };

        _play.Run();

        Assert.False(_fx.World.GetPool<SpawnEvent>().Has(mb._entity));
        // No new cooldown either: a tagged base is skipped entirely, unlike one whose line is
        // full.
        Assert.False(_fx.World.GetPool<Cooldown>().Has(mb._entity));
    }
}
