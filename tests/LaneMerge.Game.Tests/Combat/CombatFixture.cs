/*
 * Runs the combat systems alone inside a real game host, so that a test can place units and bases
 * by hand and watch the fight frame by frame. The constructor narrows the game's system table,
 * lets the caller edit both phases, steps the host once, switches to play mode and then adds a
 * grid and a level. From there SpawnUnit and SpawnBase put pooled objects on a line, Damage queues
 * a hit, and nothing reacts until Step is called. The host's State and World hold all the shared
 * data, and the templates built at the bottom supply the pooled objects.
 */
using System.Numerics;
using LaneMerge.Game.Scenes;

namespace LaneMerge.Game.Tests.Combat;

/// <summary>
/// A level scene running only the combat systems, with a hand-made grid of five lines and units and bases
/// placed the way spawning places them. Pools hold unit, base and projectile templates with colliders.
/// </summary>
public sealed class CombatFixture : IWorldFixture, IDisposable
{
    public const int Lines = 5;
    public const int Rows = 8;
    public const float CellDepth = 2f;

    public CombatFixture(Action<List<SystemEntry>>? beforePlay = null, Action<List<SystemEntry>>? play = null)
    {
        // The battle's own systems, in the game's order; a test may add stand-ins around them.
        var battle = SystemTable.Game.Only(
            "InitPools", "DamageSystem", "BaseOfUnitPrepareShootSystem", "TransitionToShootingSystem", "UnitFlickeringSystem",
            "ShootingSystem", "UnitImmortalityTimerSystem", "UnitMoveSystem", "ProjectileMoveSystem");
        // Both phases are copied into lists, so what a test inserts or removes stays in this
        // fixture's own table.
        var before = battle.BeforePlay.ToList();
        var inPlay = battle.Play.ToList();
        beforePlay?.Invoke(before);
        play?.Invoke(inPlay);

        var table = battle with { BeforePlay = [.. before], Play = [.. inPlay] };
        Game = new GameTestHost(table: table, poolTemplates: TemplateFor);
        // The first step runs before the grid and level below are built and before the mode is set
        // to play here.
        Game.Step();
        State.GameMode = GameMode.play;
        BuildGrid();
        BuildLevel(remainingEnemies: 10);
    }

    public GameTestHost Game { get; }

    public GameState State => Game.State;

    public EcsWorld World => Game.World;

    /// <summary>
    /// Returned by ref, so setting a field, as BuildGrid does, writes into the stored component and
    /// not into a copy. It is looked up through State.GridEntity on each access, so the grid must
    /// have been built first.
    /// </summary>
    public ref Grid Grid => ref World.GetPool<Grid>().Get(State.GridEntity);

    public ref Level Level => ref World.GetPool<Level>().Get(State.LevelControllerEntity);

    public float Dt => 1f / 60f;

    public static UnitParameterConfig UnitStats(float speed = 1f, float health = 10f, float damage = 2f, float cooldown = 1f, int level = 1) =>
        new() { Speed = speed, Health = health, Damage = damage, Cooldown = cooldown, UnitLvl = level };

    /// <summary>
    /// The default level is 2, not 1 as for units, so SpawnBase takes the second pool unless told
    /// otherwise.
    /// </summary>
    public static BaseOfUnitParameterConfig BaseStats(int level = 2, float health = 100f, float shootDamage = 5f, float rateOfFire = 1f) =>
        new() { BaseOfUnitLvl = level, Health = health, ShootDamage = shootDamage, RateOfFire = rateOfFire };

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A unit taken from its pool, bound to a fresh entity and appended to its line's list, as spawning does.</summary>
    public (int Entity, UnitMB Mb) SpawnUnit(UnitTypes side, int line, float z, UnitParameterConfig? stats = null, bool first = false, int currency = 0, int materials = 1)
    {
        // A side other than EnemyUnit goes to the friendly list. The line serves as list index and
        // as x position alike, which works because grid cells are 1 wide.
        var units = (side == UnitTypes.EnemyUnit ? Grid.EnemyUnitOnLine : Grid.FriendlyUnitOnLine)![line];
        return UnitPlacement.Spawn(State, units, side, line, new Vector3(line * 1f, 0f, z), stats ?? UnitStats(), first, currency, materials);
    }

    public (int Entity, BaseOfUnitMB Mb) SpawnBase(BaseOfUnitTypes side, int line, float z, BaseOfUnitParameterConfig? stats = null)
    {
        stats ??= BaseStats();
        bool enemy = side == BaseOfUnitTypes.EnemyBaseOfUnits;
        var pools = enemy ? State.ActivePools.EnemyBaseOfUnitsPool : State.ActivePools.FriendlyBaseOfUnitsPool;
        // Levels count from 1 and pools from 0: level 2 takes pools[1], and level 0 would index -1
        // and throw.
        var obj = pools[stats.BaseOfUnitLvl - 1].GetFromPool()!;
        obj.Transform.Position = new Vector3(line * 1f, 0f, z);
        var mb = obj.GetPart<BaseOfUnitMB>()!;
        // Written before Bind, so the line is already on the part when the base is bound to its
        // entity.
        mb.x = line;
        int e = BasePlacement.Bind(State, mb, side, stats);
        if (enemy)
        {
            // The sides are tracked differently: enemy bases by entity in a list, friendly ones
            // only by a count.
            State.EnemyBaseEntities.Add(e);
        }
        else
        {
            State.BasesCount += 1;
        }

        return (e, mb);
    }

    public void Damage(int target, float amount)
    {
        // Each hit is an entity of its own, so several calls before one step queue several events
        // and do not overwrite each other.
        ref var d = ref World.GetPool<LaneMerge.Game.Combat.DamageEvent>().Add(World.NewEntity());
        d.EntityTarget = target;
        d.Damage = amount;
    }

    public void BuildLevel(int remainingEnemies)
    {
        // A live level entity is reused, so a later call from a test only resets the counter.
        // IsAlive is asked first, so the pool is not queried for a dead entity.
        if (!World.IsAlive(State.LevelControllerEntity) || !World.GetPool<Level>().Has(State.LevelControllerEntity))
        {
            State.LevelControllerEntity = World.NewEntity();
            World.GetPool<Level>().Add(State.LevelControllerEntity);
        }

        Level.AllUnitsCounter = remainingEnemies;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// Picks a template by name prefix. Names that match none of the prefixes fall through to the
    /// placeholders.
    /// </summary>
    private static Template? TemplateFor(string name)
    {
        if (name.StartsWith("FriendlyUnitLvl", StringComparison.Ordinal))
        {
            return UnitTemplate(name, Layers.FriendlyUnits);
        }

        if (name.StartsWith("EnemyUnitLvl", StringComparison.Ordinal))
        {
            return UnitTemplate(name, Layers.EnemyUnits);
        }

        if (name.StartsWith("FriendlyBaseOfUnitLvl", StringComparison.Ordinal))
        {
            return BaseTemplate(name, Layers.FriendlyBases);
        }

        if (name.StartsWith("EnemyBaseOfUnitLvl", StringComparison.Ordinal))
        {
            return BaseTemplate(name, Layers.EnemyBases);
        }

        if (name.StartsWith("FriendlyBaseProjectileLvl", StringComparison.Ordinal))
        {
            // Cuts the digits out between prefix and suffix: "FriendlyBaseProjectileLvl3Pool"
            // gives "3", hence level 3. A name without a number there makes int.Parse throw.
            int level = int.Parse(name["FriendlyBaseProjectileLvl".Length..^"Pool".Length], System.Globalization.CultureInfo.InvariantCulture);
            return ProjectileTemplate(name, level);
        }

        return PlaceholderTemplates.For(name);
    }

    private static Template UnitTemplate(string name, int layer) => new(name, scene =>
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.AddPart(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        var muzzle = scene.CreateObject("ShootingPoint", obj.Transform);
        // The muzzle sits at the height of the sphere's centre and one radius ahead, so shots
        // start at the front edge of the collider.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.4f);
        var mb = obj.AddPart<UnitMB>();
        mb.ShootingPoint = muzzle.Transform;
        return obj;
    });

    private static Template BaseTemplate(string name, int layer) => new(name, scene =>
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.AddPart(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        var renderer = obj.AddPart(new MeshRenderer());
        var muzzle = scene.CreateObject("ShootingPoint", obj.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var crystal = scene.CreateObject("Crystal", obj.Transform);
        var frost = scene.CreateObject("Frost", obj.Transform).AddPart(new ParticleSystem());
        // Added last because it is wired to the children and renderer made above. Level, health
        // and side are not set here; SpawnBase hands them to Bind.
        var mb = obj.AddPart<BaseOfUnitMB>();
        mb.ShootingPoint = muzzle.Transform;
        mb.MeshRenderer = renderer;
        mb.Crystal = crystal;
        mb.ParticleSystem = frost;
        return obj;
    });

    private static Template ProjectileTemplate(string name, int level) => new(name, scene =>
    {
        var obj = scene.CreateObject(name);
        obj.Layer = Layers.Projectiles;
        obj.AddPart(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var mb = obj.AddPart<ProjectileMB>();
        // Type and config are fixed in the template, because the fixture has no method that spawns
        // projectiles and could fill them in later.
        mb.ProjectileType = ProjectileTypes.FriendlyBaseOfUnitProjectile;
        mb.ProjectileParameterConfig = new ProjectileParameterConfig { ProjectileLvl = level, Duration = 1f };
        return obj;
    });

    private void BuildGrid()
    {
        // Must come first: the Grid property used below resolves through State.GridEntity.
        TestGrid.Build(Game.Scene, State, Lines, Rows, CellDepth);
        Grid.GridCellSize = new Vector3(1f, 1f, CellDepth);
        Grid.LastEnemyUnitDestinationZPosition = 0f;
    }
}
