/*
 * Builds a small level by hand on top of a headless host whose start-up object has an empty system
 * table, so game systems run only when a test runs a group. The constructor loads the scene, steps
 * once to obtain the shared state, then adds the input entity, grid, level entity and pools, and
 * last the spawn group. The spawn helpers put a SpawnEvent into the world, run that group and read
 * the result back from the cell or from the line's unit list. Enemy bases skip the spawn system
 * and are assembled directly from a pooled object.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Spawning;

/// <summary>
/// A level scene with no systems of its own: a 3×3 grid of friendly buildable cells, pools of bases and
/// units for levels 1–3, a level controller and the game's collision table. Tests build the groups they need.
/// </summary>
public sealed class SpawnFixture : IWorldFixture, IDisposable
{
    /// <summary>
    /// The two cooldowns differ, so a test can tell which side's value was used; BuildScene feeds
    /// both into the level config.
    /// </summary>
    public const float FriendlySpawnCooldown = 0.31f;
    public const float EnemySpawnCooldown = 0.41f;

    public SpawnFixture(int seed = 7)
    {
        Host = new HeadlessHost(seed: seed);
        // Attached before the scene loads, so a leak reported during the first frame throws too.
        LeakWatch.FailOnLeak(Host.Log);
        Host.Application.Scenes.SetBuildList([new("Level", BuildScene)]);
        Host.Application.Scenes.LoadSceneNow(0);
        Host.Step();
        // The state exists only after the start sequence has run, which is why a frame is stepped
        // first.
        State = GameState.Get(Host.Application)!;
        State.SceneNumber = 1;
        State.PlayerResourceValue = 0;
        State.CurrentPrice1LvlCar = 100;
        State.CurrentMaxBaseLVL = 1;
        World = State.World;
        Layers.Apply(Scene.GetService<PhysicsWorld>().Matrix);

        // Entity 0 is the input entity, so a cell's 0 can mean "no base".
        State.InputEntity = World.NewEntity();
        World.GetPool<InputComponent>().Add(State.InputEntity);

        // Spacing 2 puts cell (2, 1) at (4, 0, 2). With enemyRowsFrom at 0 the test z >= 0 holds
        // in each row, so all nine cells start with their filling at 1. The call also sets
        // State.GridEntity, which the Grid property needs.
        Cells = TestGrid.Build(Scene, State, 3, 3, 2f, enemyRowsFrom: 0);

        State.LevelControllerEntity = World.NewEntity();
        // Kept as a ref so the assignments reach the pooled component and not a copy. The currency
        // figures repeat those in BuildScene, so change both together.
        ref var level = ref World.GetPool<Level>().Add(State.LevelControllerEntity);
        level.CurrencyDropFromUnitPerLvl = 1000;
        level.MinMaxPercentCurrencyDroppedFromUnit = new Vector2Int(5, 10);
        level.AllUnitsCounter = 100;
        level.NumberOfFilledSliders = new() { 0 };
        level.UnitQualityCounter = new() { [0] = 100 };

        var pools = State.ActivePools;
        // Pools are added in level order, so the pool for level n sits at index n - 1.
        for (int lvl = 1; lvl <= 3; lvl++)
        {
            pools.FriendlyBaseOfUnitsPool.Add(NewPool($"FriendlyBaseOfUnitLvl{lvl}Pool", BaseTemplate(lvl, BaseOfUnitTypes.FriendlyBaseOfUnits)));
            pools.EnemyBaseOfUnitsPool.Add(NewPool($"EnemyBaseOfUnitLvl{lvl}Pool", BaseTemplate(lvl, BaseOfUnitTypes.EnemyBaseOfUnits)));
            pools.FriendlyUnitsPool.Add(NewPool($"FriendlyUnitLvl{lvl}Pool", UnitTemplate(lvl, UnitTypes.FriendlyUnit)));
            pools.EnemyUnitsPool.Add(NewPool($"EnemyUnitLvl{lvl}Pool", UnitTemplate(lvl, UnitTypes.EnemyUnit)));
        }

        pools.Set("ExplosionEffectPool", NewPool("ExplosionEffectPool", new Template("Explosion", s => s.CreateObject("Explosion"))));
        // Comes last because Group initialises its systems at once, when grid, level entity and
        // pools must already exist.
        SpawnGroup = Group(new SpawnSystem());
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameState State { get; }

    public EcsWorld World { get; }

    public GridCellMB[,] Cells { get; }

    public EcsSystems SpawnGroup { get; }

    /// <summary>
    /// Looked up on each access and returned by reference, so a test can change the component
    /// through it.
    /// </summary>
    public ref Grid Grid => ref World.GetPool<Grid>().Get(State.GridEntity);

    public ref Level Level => ref World.GetPool<Level>().Get(State.LevelControllerEntity);

    public static Vector3 BaseScale => new(2f, 2f, 2f);

    /// <summary>
    /// Systems run in the order given, and only when the caller runs the returned group. Injection
    /// comes before Init so that systems have their filters and pools by then.
    /// </summary>
    public EcsSystems Group(params IEcsSystem[] systems)
    {
        var group = new EcsSystems(World, State);
        foreach (var s in systems)
        {
            group.Add(s);
        }

        group.Inject();
        group.Init();
        return group;
    }

    /// <summary>Raises a request on a fresh entity and serves it at once.</summary>
    public void Spawn(SpawnEvent request)
    {
        World.GetPool<SpawnEvent>().Add(World.NewEntity()) = request;
        SpawnGroup.Run();
    }

    public BaseOfUnitMB SpawnMergedBase(int lvl, int x, int z)
    {
        // The cell is marked as taken before the request is served.
        Cells[x, z].CanBuild = false;
        Spawn(new SpawnEvent
        {
            SpawnType = SpawnTypes.FriendlyBaseOfUnits_merged,
            ObjectSpawnLvl = lvl,
            GridPosition = new Vector2Int(x, z),
            SpawnPositionTransform = Cells[x, z].Transform,
        });
        // An entity id above 0 leads to the placed base; 0 means the request put nothing on the
        // cell, and the helper throws.
        return Cells[x, z]._placedBaseEntity is var e and > 0
            ? World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitMB!
            : throw new InvalidOperationException("No base was placed");
    }

    /// <summary>
    /// Returns the newest unit by taking the last entry of its line's list, so it relies on the
    /// spawn appending there. The line must be 0 to 2, the keys the grid was built with. Each call
    /// leaves its own spawn point object in the scene.
    /// </summary>
    public UnitMB SpawnUnit(SpawnTypes type, int lvl, int line, Vector3 at, bool immortal = false)
    {
        var point = Scene.CreateObject("SpawnPoint").Transform;
        point.Position = at;
        Spawn(new SpawnEvent { SpawnType = type, ObjectSpawnLvl = lvl, XLineNumber = line, SpawnPositionTransform = point, IsImmortality = immortal });
        var lines = type == SpawnTypes.EnemyUnit ? Grid.EnemyUnitOnLine! : Grid.FriendlyUnitOnLine!;
        return lines[line][^1];
    }

    /// <summary>An enemy base standing on a line, made the way the level start makes them.</summary>
    public BaseOfUnitMB PlaceEnemyBase(int line, float z)
    {
        // Index 0 is the level 1 pool, in keeping with the level written to the component below.
        var mb = State.ActivePools.EnemyBaseOfUnitsPool[0].GetFromPool()!.GetPart<BaseOfUnitMB>()!;
        int e = World.NewEntity();
        mb.Init(World, State, e);
        mb.x = line;
        mb.z = 0;
        mb.Transform.Position = new Vector3(line * 2f, 0f, z);
        World.GetPool<View>().Add(e).Transform = mb.Transform;
        ref var b = ref World.GetPool<BaseOfUnit>().Add(e);
        b.BaseOfUnitMB = mb;
        b.BaseOfUnitType = BaseOfUnitTypes.EnemyBaseOfUnits;
        b.BaseOfUnitLvl = 1;
        // Health is a fixed 100 here, not the 50 that the level 1 template's config carries.
        World.GetPool<Health>().Add(e) = new Health { MaxAmount = 100, CurrentAmount = 100 };
        State.EnemyBaseEntities.Add(e);
        return mb;
    }

    public void Dispose() => Host.Dispose();

    private Pool NewPool(string name, Template template) => new(Scene, name, template, PoolLayout.CreationPoint, 2, null);

    private static Template BaseTemplate(int lvl, BaseOfUnitTypes type) => new($"Base{lvl}{type}", s =>
    {
        var o = s.CreateObject("Base");
        // The layer decides which pairs may touch under the collision table applied in the
        // constructor.
        o.Layer = type == BaseOfUnitTypes.FriendlyBaseOfUnits ? Layers.FriendlyBases : Layers.EnemyBases;
        o.Transform.LocalScale = BaseScale;
        o.AddPart<SphereCollider>().IsTrigger = true;
        var mb = o.AddPart<BaseOfUnitMB>();
        mb.BaseOfUnitType = type;
        mb.BaseOfUnitParameterConfig = new BaseOfUnitParameterConfig
        {
            Health = 50f * lvl,
            RateOfFire = 1.5f,
            BaseOfUnitLvl = lvl,
            RideKillEnemyUnitValue = new Vector2Int(1, 1),
        };
        mb.MeshRenderer = o.AddPart<MeshRenderer>();
        var point = s.CreateObject("SpawnPoint", o.Transform);
        // Local to a parent scaled by 2, so the point lies 1 world unit ahead of an unrotated
        // base.
        point.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        mb.SpawnUnitPoint = point.Transform;
        return o;
    });

    private static Template UnitTemplate(int lvl, UnitTypes type) => new($"Unit{lvl}{type}", s =>
    {
        var o = s.CreateObject("Unit");
        o.Layer = type == UnitTypes.FriendlyUnit ? Layers.FriendlyUnits : Layers.EnemyUnits;
        o.AddPart<SphereCollider>().IsTrigger = true;
        o.AddPart<MeshRenderer>();
        // A child with its own renderer, so a unit has one on the root and one below it.
        s.CreateObject("Body", o.Transform).AddPart<MeshRenderer>();
        var mb = o.AddPart<UnitMB>();
        mb.UnitType = type;
        // Health is 10 per level, so a level 3 unit has 30; the other figures are the same at each
        // level.
        mb.UnitParameterConfig = new UnitParameterConfig { Health = 10f * lvl, UnitLvl = lvl, Cooldown = 1f, Speed = 1f, Damage = 1f };
        return o;
    });

    private static void BuildScene(Scene scene)
    {
        var startup = scene.CreateObject("EcsStartup").AddPart<EcsStartup>();
        // Every group is empty, which leaves the host's frames without game systems.
        startup.Table = new SystemTable([], [], [], [], []);
        startup.GameConfig = new GameConfig
        {
            MaximumBuildingLines = 2,
            MaximumUnitsOnLine = 3,
            BaseStartCooldown = 0.51f,
            ImmortalityUnitTimer = 2f,
            NoSpawnDistanceToBase = 5f,
            AdditionalPricePerBuying = 10,
        };
        // A single entry, matching the scene number 1 set in the constructor.
        startup.LevelsConfig = new LevelsConfig
        {
            LevelParameterConfig =
            [
                new LevelConfigParameters
                {
                    CurrencyDropFromUnitPerLvl = 1000,
                    MinMaxPercentCurrencyDroppedFromUnit = new Vector2Int(5, 10),
                    FriendlySpawnCooldown = FriendlySpawnCooldown,
                    EnemySpawnCooldown = EnemySpawnCooldown,
                    UnitLvl = [],
                    NumberOfFilledSliders = [],
                },
            ],
        };
    }
}
