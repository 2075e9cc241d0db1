/*
 * Measures combat cost by booting level 1 on a headless host with a shortened system table and
 * bare collider templates, then placing the grid, level record, units and bases by hand instead of
 * from a save. The constructor fixes the order: boot, one step, fetch the state, build the battle,
 * switch to play, warm up. After that, Frame does the work: the host steps, then the treadmill
 * moves crowded lines apart. The unit lists tie these together, since the Grid record and this
 * class hold the same list objects.
 */
using System.Numerics;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Benchmarks;

/// <summary>
/// A busy battle on a level scene: five lines, 10 units a side a line walking and fighting, a base a line
/// plus one keeping about six projectiles in flight; the scale multiplies units and bases. Units do not die
/// (huge health) and lines are pushed apart when the leaders meet, so every frame is the same busy frame.
/// </summary>
internal sealed class BenchBattle : IDisposable
{
    private const int Lines = 5;
    private const float CellDepth = 2f;

    private HeadlessHost _host = null!;
    private GameState _state = null!;
    private EcsWorld _world = null!;
    /// <summary>
    /// Filled by BuildBattle with the very lists the Grid record holds. The treadmill reads index 0
    /// of each as the line's leader, so no list may be empty, which needs a scale of at least 1.
    /// </summary>
    private readonly List<UnitMB>[] _friendly = new List<UnitMB>[Lines];
    private readonly List<UnitMB>[] _enemy = new List<UnitMB>[Lines];

    public BenchBattle(int scale)
    {
        Scale = scale;
        _host = new HeadlessHost(seed: 1);
        // Only the phases named here are replaced; the rest of the table stays as the game has it.
        // Inside Play the drains come last, behind the systems whose requests they clear, and
        // LoseCheck is among what they clear.
        var table = SystemTable.Game with
        {
            Init = [new("InitPools", () => new InitPools())],
            BeforePlay = [new("DamageSystem", () => new DamageSystem())],
            Play =
            [
                new("CooldownSystem", () => new BenchCooldownSystem()),
                new("BaseOfUnitPrepareShootSystem", () => new BaseOfUnitPrepareShootSystem()),
                new("TransitionToShootingSystem", () => new TransitionToShootingSystem()),
                new("UnitFlickeringSystem", () => new UnitFlickeringSystem()),
                new("ShootingSystem", () => new ShootingSystem()),
                new("UnitImmortalityTimerSystem", () => new UnitImmortalityTimerSystem()),
                new("UnitMoveSystem", () => new UnitMoveSystem()),
                new("ProjectileMoveSystem", () => new ProjectileMoveSystem()),

                // Stand-ins for the consumers of the requests the battle raises.
                new("Drain", () => new DelHereSystem<CreateEffectEvent>()),
                new("Drain", () => new DelHereSystem<AnimationSwitchEvent>()),
                new("Drain", () => new DelHereSystem<UpdateUIEvent>()),
                new("Drain", () => new DelHereSystem<SetFirstUnitOnLineEvent>()),
                new("Drain", () => new DelHereSystem<LoseCheck>()),
            ],
            Win = [],
            Lose = [],
        };
        // The table has to be ready by now because the scene builder receives it here. TemplateFor
        // supplies the objects the pools copy, and a failed boot comes back as text, not as an
        // exception.
        var error = GameBoot.Boot(_host.Application, null, 1, content => new LevelSceneBuilder(content, TemplateFor) { Table = table });
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }

        // The state is read only after this first step, and the next lines use it without a null
        // check.
        _host.Step();
        _state = GameState.Get(_host.Application)!;
        _world = _state.World;
        BuildBattle();
        // Set by hand, with no tap on the fight button, and only once everything is placed, so the
        // first play frame already meets the full battle.
        _state.GameMode = GameMode.play;

        // Warm up: pools, filters and contact sets reach their working sizes.
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Must be set before BuildBattle reads it. Scale 1 gives 100 units and 6 bases, scale 4 gives
    /// 400 and 24.
    /// </summary>
    public int Scale { get; }

    public LaneMerge.Engine.Application Application => _host.Application;

    public void Dispose() => _host.Dispose();

    public void Frame()
    {
        // The treadmill runs after the step, so it judges the positions this frame ended with.
        // Leaders less than 1.5 apart are each moved back 2, which widens their gap by 4.
        _host.Step();
        BattleTreadmill.Step(_friendly, _enemy);
    }

    private void BuildBattle()
    {
        _state.GridEntity = _world.NewEntity();
        // A ref into the pool: the assignments below write to the stored record, not to a copy.
        ref var grid = ref _world.GetPool<Grid>().Add(_state.GridEntity);
        grid.Size = new Vector2Int(Lines, 8);
        grid.GridCellSize = new Vector3(1f, 1f, CellDepth);
        grid.GridSpace = CellDepth;
        // Far behind everything placed here; the rearmost base at scale 4 stands at z -40.
        grid.LastEnemyUnitDestinationZPosition = -1000f;
        grid.FriendlyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.EnemyUnitOnLine = new Dictionary<int, List<UnitMB>>();
        grid.GameGrid = new SceneObject[Lines, 8];
        _state.LevelControllerEntity = _world.NewEntity();
        _world.GetPool<Level>().Add(_state.LevelControllerEntity).AllUnitsCounter = 100;

        // One stats object serves the whole side. In float arithmetic 1e9 minus a hit of 1 rounds
        // back to 1e9, as neighbouring values there lie 64 apart.
        var friendStats = new UnitParameterConfig { Speed = 1.5f, Health = 1e9f, Damage = 1f, Cooldown = 0.5f, UnitLvl = 1 };
        var enemyStats = new UnitParameterConfig { Speed = 1.5f, Health = 1e9f, Damage = 1f, Cooldown = 0.5f, UnitLvl = 1 };
        int perSide = 10 * Scale;
        for (int line = 0; line < Lines; line++)
        {
            _friendly[line] = grid.FriendlyUnitOnLine[line] = new List<UnitMB>();
            _enemy[line] = grid.EnemyUnitOnLine[line] = new List<UnitMB>();
            for (int i = 0; i < perSide; i++)
            {
                // The leader must be spawned first, at index 0. Friends trail back from z 10 (10,
                // 7.5, 5) and enemies from z 15 (15, 17.5, 20), so the leaders start 5 apart.
                Unit(UnitTypes.FriendlyUnit, line, 10f - (2.5f * i), friendStats, i == 0);
                Unit(UnitTypes.EnemyUnit, line, 15f + (2.5f * i), enemyStats, i == 0);
            }

            for (int b = 0; b < Scale; b++)
            {
                Base(line, b, 2 + line);
            }
        }

        // The sixth (or twelfth) base.
        for (int b = 0; b < Scale; b++)
        {
            Base(0, 2 + b, 3);
        }
    }

    private void Unit(UnitTypes side, int line, float z, UnitParameterConfig stats, bool first) =>
        UnitPlacement.Spawn(_state, (side == UnitTypes.EnemyUnit ? _enemy : _friendly)[line], side, line, new Vector3(line, 0f, z), stats, first, materials: 2);

    private void Base(int line, int row, int level)
    {
        var stats = new BaseOfUnitParameterConfig { BaseOfUnitLvl = level, Health = 100f, ShootDamage = 1f, RateOfFire = 1f };
        // Levels count from 1 and the pool list from 0: level 2 takes index 1.
        var obj = _state.ActivePools.FriendlyBaseOfUnitsPool[level - 1].GetFromPool()!;
        // Rows run backwards from z -30 in steps of the cell depth, so row 2 stands at -34.
        obj.Transform.Position = new Vector3(line, 0f, -30f - (row * CellDepth));
        var mb = obj.GetPart<BaseOfUnitMB>()!;
        mb.BaseOfUnitParameterConfig = stats;
        mb.BaseOfUnitType = BaseOfUnitTypes.FriendlyBaseOfUnits;
        mb.x = line;
        int e = _world.NewEntity();
        // Object and entity are linked both ways: the part keeps the entity number, and the record
        // below keeps the part.
        mb._entity = e;
        ref var b = ref _world.GetPool<BaseOfUnit>().Add(e);
        b.BaseOfUnitMB = mb;
        b.BaseOfUnitType = BaseOfUnitTypes.FriendlyBaseOfUnits;
        b.BaseOfUnitLvl = level;

        // Staggered, so shots are spread over the second.
        b.RateOfFireTimer = (line + row) * 0.17f;
        _world.GetPool<View>().Add(e).Transform = obj.Transform;
        ref var health = ref _world.GetPool<Health>().Add(e);
        health.MaxAmount = 100f;
        health.CurrentAmount = 100f;
    }

    /// <summary>
    /// Picks a template by the start of the pool's name; the object itself is built later, when the
    /// template's delegate runs with a scene.
    /// </summary>
    private static Template? TemplateFor(string name)
    {
        if (name.StartsWith("FriendlyUnitLvl", StringComparison.Ordinal) || name.StartsWith("EnemyUnitLvl", StringComparison.Ordinal))
        {
            int layer = name.StartsWith("Enemy", StringComparison.Ordinal) ? Layers.EnemyUnits : Layers.FriendlyUnits;
            return new Template(name, scene =>
            {
                var obj = scene.CreateObject(name);
                obj.Layer = layer;
                obj.AddPart(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
                // A child of the unit, so the shooting point follows when the unit walks or is
                // pushed back.
                var muzzle = scene.CreateObject("ShootingPoint", obj.Transform);
                muzzle.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.4f);
                obj.AddPart<UnitMB>().ShootingPoint = muzzle.Transform;
                return obj;
            });
        }

        if (name.StartsWith("FriendlyBaseOfUnitLvl", StringComparison.Ordinal))
        {
            return new Template(name, scene =>
            {
                var obj = scene.CreateObject(name);
                obj.Layer = Layers.FriendlyBases;
                var renderer = obj.AddPart(new MeshRenderer());
                var muzzle = scene.CreateObject("ShootingPoint", obj.Transform);
                muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
                var mb = obj.AddPart<BaseOfUnitMB>();
                mb.ShootingPoint = muzzle.Transform;
                mb.MeshRenderer = renderer;
                return obj;
            });
        }

        if (name.StartsWith("FriendlyBaseProjectileLvl", StringComparison.Ordinal))
        {
            // Takes the digits between prefix and suffix: "FriendlyBaseProjectileLvl3Pool" gives
            // 3. The suffix is cut by length alone, so names must carry it.
            int level = int.Parse(name["FriendlyBaseProjectileLvl".Length..^"Pool".Length], System.Globalization.CultureInfo.InvariantCulture);
            return new Template(name, scene =>
            {
                var obj = scene.CreateObject(name);
                obj.Layer = Layers.Projectiles;
                obj.AddPart(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                var mb = obj.AddPart<ProjectileMB>();
                mb.ProjectileType = ProjectileTypes.FriendlyBaseOfUnitProjectile;
                mb.ProjectileParameterConfig = new ProjectileParameterConfig { ProjectileLvl = level, Duration = 1.2f };
                return obj;
            });
        }

        return PlaceholderTemplates.For(name);
    }

    /// <summary>Counts shot cooldowns down, as the battle's cooldown system does for units.</summary>
    private sealed class BenchCooldownSystem : IEcsRunSystem
    {
        [EcsInject]
        [EcsInc(typeof(Cooldown), typeof(Unit))]
        private EcsFilter _filter = null!;

        [EcsInject]
        private EcsPool<Cooldown> _cooldowns = null!;

        [EcsInject]
        private GameState _state = null!;

        public void Run(EcsSystems systems)
        {
            float dt = _state.App.Time.DeltaTime;
            foreach (int e in _filter)
            {
                ref var c = ref _cooldowns.Get(e);
                // Through the ref this changes the stored record. At 60 frames a second a cooldown
                // of 0.5 lasts about 30 frames.
                c.CooldownTimer -= dt;
                if (c.CooldownTimer <= 0f)
                {
                    // Deleting the record takes the entity out of the filter being walked, so the
                    // loop relies on the world allowing that. The ref must not be used after this.
                    _cooldowns.Del(e);
                }
            }
        }
    }
}
