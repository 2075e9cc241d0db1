using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tests.Support;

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
        mb.Crystal!.SetActive(true);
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
        Assert.False(mb.Crystal.ActiveSelf);
        Assert.False(mb.ParticleSystem.IsPlaying);
    }
}
