/*
 * Tests the object pool on its own and then as the game's set-up fills it. The first tests build a
 * small pool in an empty scene on the shared host, and check that it works as a first-in,
 * first-out queue that grows when empty and refuses duplicates. The later ones start a
 * GameTestHost, step it once so that the pools are filled, and check their counts, groups and
 * lists.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Frame;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public PoolTests()
    {
        // A build list with one empty scene is enough for LoadSceneNow(0) to give the pools a
        // scene to create their objects in.
        _host.Application.Scenes.SetBuildList([new("Empty", _ => { })]);
        _scene = _host.Application.Scenes.LoadSceneNow(0);
    }

    private sealed class EnableCounter : Behaviour
    {
        /// <summary>
        /// Rises each time the object is enabled, which lets a test tell a real activation from an
        /// object that was active all along.
        /// </summary>
        public int Activations;

        protected override void OnEnable() => Activations++;
    }

    private static Template Counted() => new("Counted", s =>
    {
        var o = s.CreateObject("Counted");
        o.AddPart<EnableCounter>();
        return o;
    });

    /// <summary>
    /// The pool's name and its group's name differ, so a test can tell which of the two is used for
    /// a message or a parent object.
    /// </summary>
    private Pool NewPool(int count = 12) => new(_scene, "FriendlyBaseOfUnitLvl1Pool", Counted(), PoolLayout.CreationPoint, count, "FriendlyBaseLvl1Pool");

    [Fact]
    public void NewPool_Copies_AreInactiveAtCreationPointUnderTheGroup()
    {
        var pool = NewPool();

        Assert.Equal(12, pool.Count);
        Assert.Equal("FriendlyBaseLvl1Pool", pool.Parent!.Name);
        Assert.Equal(12, pool.Parent.Transform.ChildCount);
        Assert.All(pool.ObjectPool!, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Equal(new Vector3(0, 0, 1000), o.Transform.Position);
        });
    }

    [Fact]
    public void GetFromPool_MoreThanFilled_GrowsByOneUnderTheSameGroup()
    {
        var pool = NewPool();

        // The thirteenth call finds the queue of 12 empty and makes the pool grow. ToList runs the
        // query once; without it each later use of taken would draw more objects from the pool.
        var taken = Enumerable.Range(0, 13).Select(_ => pool.GetFromPool()!).ToList();

        Assert.Equal(13, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        Assert.Same(pool.Parent!.Transform, taken[12].Transform.Parent);
        // Index 12 is the grown object. Its count of 1 shows that being created and handed out
        // enables it once, not twice.
        Assert.Equal(1, taken[12].GetPart<EnableCounter>()!.Activations);
    }

    [Fact]
    public void ReturnToPool_ComesOutAfterEveryQueuedObject()
    {
        var pool = NewPool(3);
        var first = pool.GetFromPool()!;
        first.SetActive(false);

        pool.ReturnToPool(first);
        // After the first object is taken, two remain queued; the returned one goes behind them,
        // so it comes out third, at index 2.
        var order = Enumerable.Range(0, 3).Select(_ => pool.GetFromPool()).ToList();

        Assert.Same(first, order[2]);
        Assert.DoesNotContain(first, order.Take(2));
    }

    [Fact]
    public void ReturnToPool_StillActive_TakenAgainWithoutNewActivation()
    {
        var pool = NewPool(1);
        var effect = pool.GetFromPool()!;

        // The object goes back without being switched off. Being active already, it is not enabled
        // again when taken, so its counter stays at 1; a caller that relies on OnEnable must
        // deactivate it first.
        pool.ReturnToPool(effect);
        var again = pool.GetFromPool()!;

        Assert.Same(effect, again);
        Assert.Equal(1, again.GetPart<EnableCounter>()!.Activations);
    }

    [Fact]
    public void ReturnToPool_AlreadyQueued_IsRefusedSoItIsNeverHandedOutTwice()
    {
        var pool = NewPool(2);
        var obj = pool.GetFromPool()!;
        pool.ReturnToPool(obj);

        pool.ReturnToPool(obj);

        // The first return brings the queue back to 2. A second entry for the same object would
        // make it 3 and let two callers hold one object.
        Assert.Equal(2, pool.Count);
        Assert.True(_host.Log.Contains($"{obj.Name} is already in pool FriendlyBaseOfUnitLvl1Pool"));
        var a = pool.GetFromPool();
        var b = pool.GetFromPool();
        Assert.NotSame(a, b);
    }

    [Fact]
    public void GetFromPool_ObjectDestroyedWhileQueued_IsSkipped()
    {
        var pool = NewPool(2);
        // Peek shows the next object without removing it, so the destroyed one is exactly what the
        // following call meets first.
        var doomed = pool.ObjectPool!.Peek();
        _scene.Destroy(doomed);

        var taken = pool.GetFromPool();

        Assert.NotSame(doomed, taken);
        Assert.False(taken!.IsDestroyed);
    }

    /// <summary>
    /// A count of zero is refused with the same message as a negative one, and a good count without
    /// a template is refused as well.
    /// </summary>
    [Theory]
    [InlineData(0, true, "ObjectsCount is less than zero!")]
    [InlineData(-3, true, "ObjectsCount is less than zero!")]
    [InlineData(5, false, "Pool FriendlyBaseOfUnitLvl1Pool has no template!")]
    public void Construction_BadCountOrNoTemplate_LogsAndHandsOutNothing(int count, bool withTemplate, string error)
    {
        var pool = new Pool(_scene, "FriendlyBaseOfUnitLvl1Pool", withTemplate ? Counted() : null, Vector3.Zero, count, "Group");

        Assert.True(_host.Log.Contains(error));
        Assert.False(pool.IsFilled);
        Assert.Null(pool.GetFromPool());
        // A refused pool must not leave an empty group object in the scene.
        Assert.Null(_scene.Find("Group"));
    }

    /// <summary>
    /// Each row gives the pool, its group object and its size. The group names are data to be
    /// matched letter by letter: some differ from the pool's name, "FriednlyBaseLvl2Pool" is
    /// spelled that way, and the projectile groups shown are numbered one above their pools.
    /// </summary>
    [Theory]
    [InlineData("GridCellPool", "GridCellPool", 36)]
    [InlineData("EnemyBaseRocketProjectilePool", "EnemyRocketProjectilesUnitPool", 12)]
    [InlineData("FriendlyUnitDeadEffectPool", "FriendlyUnitDeadEffectPool", 50)]
    [InlineData("TargetEffectPool", "TargetEffectPool", 5)]
    [InlineData("FriendlyBaseOfUnitShootPool", "FriendlyBaseOfUnitShootEffectCount", 15)]
    [InlineData("ExplosionBaseOfUnitRidePool", "ExplosionBaseOfUnitRideEffectCount", 6)]
    [InlineData("FriendlyBaseOfUnitLvl1Pool", "FriendlyBaseLvl1Pool", 12)]
    [InlineData("FriendlyBaseOfUnitLvl2Pool", "FriednlyBaseLvl2Pool", 12)]
    [InlineData("EnemyBaseOfUnitLvl1Pool", "EnemyBaseOfUnit", 4)]
    [InlineData("EnemyBaseOfUnitLvl3Pool", "EnemyBaseLvl3Pool", 4)]
    [InlineData("FriendlyUnitLvl7Pool", "FriendlyUnitLvl7Pool", 40)]
    [InlineData("EnemyUnitLvl1Pool", "EnemyUnitPool", 40)]
    [InlineData("EnemyUnitLvl9Pool", "EnemyUnitLvl9Pool", 40)]
    [InlineData("FriendlyBaseProjectileLvl1Pool", "FriendlyBaseProjectileLvl2Pool", 12)]
    [InlineData("FriendlyBaseProjectileLvl6Pool", "FriendlyBaseProjectileLvl7Pool", 12)]
    [InlineData("BaseOfUnitProjectileHitEffectOnGroundPool", "BaseOfUnitProjectileHitEffectOnGroundPool", 12)]
    public void InitPools_LevelScene_FillsEveryPoolWithItsCountAndGroup(string entry, string parent, int count)
    {
        using var game = new GameTestHost(table: Tables.FrameOnly);
        game.Step();

        var pool = game.State.ActivePools.Find(entry)!;

        Assert.Equal(count, pool.Count);
        Assert.Equal(parent, pool.ParentName);
        // Counting the group's children in the scene as well would reveal a second pool placed
        // under the same group.
        Assert.Equal(count, game.Scene.Find(parent)!.Transform.ChildCount);
        Assert.All(pool.ObjectPool!, o => Assert.Equal(entry, o.Name));
    }

    [Fact]
    public void InitPools_LevelScene_ListsHoldTheLivePoolsInLevelOrderAndOverlayIsInactive()
    {
        using var game = new GameTestHost();
        game.Step();
        var live = game.State.ActivePools;

        Assert.Equal(Enumerable.Range(1, 7).Select(l => $"FriendlyBaseOfUnitLvl{l}Pool"), live.FriendlyBaseOfUnitsPool.Select(p => p.Name));
        // The lists start at index 0 and the levels at 1, so level 9 is found at index 8.
        Assert.Same(live.EnemyUnitLvl9Pool, live.EnemyUnitsPool[8]);
        Assert.Equal(6, live.FriendlyBaseOfUnitProjectilesPool.Count);
        Assert.Equal(3, live.EnemyBaseOfUnitsPool.Count);
        Assert.All(live.FriendlyUnitsPool, p => Assert.True(p.IsFilled));
        Assert.False(live.GridCellOverlay!.ActiveSelf);
        Assert.NotSame(game.State.AllPools, live);
    }

    [Fact]
    public void InitPools_TemplateMissingForOneEntry_LogsItAndFillsTheRest()
    {
        // The lookup returns null for one name and the placeholder for the others, so a pool
        // filled afterwards shows that one missing template does not stop the set-up.
        using var game = new GameTestHost(table: Tables.FrameOnly, poolTemplates: name => name == "MergeEffectPool" ? null : PlaceholderTemplatesFor(name));
        game.Step();

        Assert.True(game.Log.Contains("Pool MergeEffectPool has no template!"));
        Assert.False(game.State.ActivePools.MergeEffectPool.IsFilled);
        Assert.Equal(5, game.State.ActivePools.TargetEffectPool.Count);
        Assert.Null(game.State.ActivePools.Find("NoSuchPool"));
    }

    private static Template PlaceholderTemplatesFor(string name) => PlaceholderTemplates.For(name);

    public void Dispose() => _host.Dispose();
}
