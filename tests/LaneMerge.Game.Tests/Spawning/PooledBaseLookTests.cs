namespace LaneMerge.Game.Tests.Spawning;

public sealed class PooledBaseLookTests
{
    [Fact]
    public void FrozenBaseBackInPool_HandedOutAgain_ShowsNoIceOrFrost()
    {
        using var game = new GameTestHost(level: 2);
        game.Step();
        var pool = game.State.ActivePools.FriendlyBaseOfUnitsPool[1];
        var obj = pool.GetFromPool()!;
        var mb = obj.GetPart<BaseOfUnitMB>()!;

        // Frozen when it died: ice block shown, frost playing.
        mb.ShowFrozen(true);
        mb.ParticleSystem!.Play();
        obj.SetActive(false);
        pool.ReturnToPool(obj);

        // First in, first out: it comes back after every copy queued before it.
        SceneObject? again = null;
        for (int i = 0; i < 100 && !ReferenceEquals(again, obj); i++)
        {
            again = pool.GetFromPool();
        }

        Assert.Same(obj, again);
        Assert.False(mb.Crystal!.ActiveSelf);
        Assert.False(obj.GetPart<RenderMark>()!.IsFrozen);
        Assert.False(mb.ParticleSystem.IsPlaying);
    }

    [Fact]
    public void CarsMergedWhileStillAppearing_ComeBackFromThePoolAtFullSize()
    {
        using var s = new LevelSession(2, money: 1_000);
        var pool = s.State.ActivePools.FriendlyBaseOfUnitsPool[0];
        var fullSize = pool.ObjectPool!.Peek().Transform.LocalScale;

        // Bought and merged at once: both cars are still growing when they go.
        s.Player.Tap("BuyBase1");
        s.Player.Tap("BuyBase1");
        var first = s.CarOn(0, 0)!;
        var second = s.CarOn(1, 0)!;
        Assert.True(second.Transform.LocalScale.X < fullSize.X, "the second car had already finished appearing");
        s.DragCar(1, 0, 0, 0, moveFrames: 1);
        s.Step(3);
        Assert.Equal(2, s.LevelOn(0, 0));
        Assert.Equal(fullSize, first.Transform.LocalScale);
        Assert.Equal(fullSize, second.Transform.LocalScale);

        // The pool hands copies out first in, first out: let the ones queued before them go round once.
        int ahead = pool.ObjectPool.Count - 2;
        for (int i = 0; i < ahead; i++)
        {
            var other = pool.GetFromPool()!;
            other.SetActive(false);
            pool.ReturnToPool(other);
        }

        s.Player.Tap("BuyBase1");
        s.Step(30);
        var again = s.CarOn(1, 0)!;
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second), "the purchase did not reuse a merged car");
        Assert.Equal(fullSize, again.Transform.LocalScale);
    }
}
