using System.Collections;
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Timing;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// Scene behaviour of a unit; the world's records point at it. Keeps the unit's entity, plays its
/// appearance and fall-back and turns contacts with bases, units and barricades into the world.
/// </summary>
public sealed class UnitMB : Behaviour
{
    public const float RoutineTime = 0.15f;
    private const float RoutineWait = 0.02f;
    private const float RoutineStep = 0.01f;
    private const float FallBackDegreesPerStep = -5f;

    private EcsWorld? _world;
    public GameState? _state;

    public EcsPool<View>? _viewPool;
    public EcsPool<Unit>? _unitPool;
    public EcsPool<Health>? _healthPool;
    public EcsPool<Grid>? _gridPool;
    public EcsPool<LineCloseEvent>? _lineCloseEventPool;
    public EcsPool<BaseRideOnLine>? _baseRideOnLinePool;
    public EcsPool<OnClosedLine>? _onClosedLinePool;
    public EcsPool<SpawnEvent>? _spawnEventPool;
    public EcsPool<DamageEvent>? _damageEventPool;
    public EcsPool<AtBarricadeComponent>? _atBarricadePool;
    public EcsPool<AnimationSwitchEvent>? _animationSwitchEventPool;
    public EcsPool<NoSpawn>? _noSpawnPool;

    public int _entity;

    // Fall-back: from full scale towards two thirds of it.
    public Vector3 _initialScale;
    public Vector3 _targetScale;

    // Appearance: from two thirds of full scale up to full scale.
    public Vector3 _initialScaleAppearance;
    public Vector3 _targetScaleAppearance;

    public UnitParameterConfig UnitParameterConfig = new();
    public UnitTypes UnitType;
    public Transform? ShootingPoint;

    // Grid column of the last base this unit touched.
    public int _XLineNumber;

    // Where the object goes once its fall-back is over; held back so the pool cannot hand it out mid-fall.
    private Pool? _returnPool;

    /// <summary>True while the fall-back routine runs; the render mark shows it too.</summary>
    public bool IsFallingBack
    {
        get => _fallingBack;
        private set
        {
            _fallingBack = value;
            if (IsAttached && SceneObject.GetPart<RenderMark>() is { } look)
            {
                look.IsFallingBack = value;
            }
        }
    }

    private bool _fallingBack;

    /// <summary>Killed: falling back or already gone. A dead unit touches nothing and nothing touches it.</summary>
    public bool IsDead =>
        IsFallingBack || _world is null || !_world.IsAlive(_entity) || _world.GetPool<Dead>().Has(_entity);

    public void Init(EcsWorld world, GameState state, int entity)
    {
        _world = world;
        _state = state;
        _entity = entity;
        _viewPool = world.GetPool<View>();
        _unitPool = world.GetPool<Unit>();
        _healthPool = world.GetPool<Health>();
        _gridPool = world.GetPool<Grid>();
        _lineCloseEventPool = world.GetPool<LineCloseEvent>();
        _baseRideOnLinePool = world.GetPool<BaseRideOnLine>();
        _onClosedLinePool = world.GetPool<OnClosedLine>();
        _spawnEventPool = world.GetPool<SpawnEvent>();
        _damageEventPool = world.GetPool<DamageEvent>();
        _atBarricadePool = world.GetPool<AtBarricadeComponent>();
        _animationSwitchEventPool = world.GetPool<AnimationSwitchEvent>();
        _noSpawnPool = world.GetPool<NoSpawn>();
        var s = Transform.LocalScale;
        _initialScale = s;
        _targetScale = s / 1.5f;
        _initialScaleAppearance = s / 1.5f;
        _targetScaleAppearance = s;
    }

    public void StartAppearance() => StartRoutine(Appearance(RoutineTime));

    /// <summary>Starts the fall-back; the object deactivates at its end.</summary>
    public void UnitDead() => UnitDead(null);

    /// <summary>
    /// Starts the fall-back and hands the object back to <paramref name="pool"/> when it ends (or when the
    /// object is deactivated earlier), never before: a pooled object must not be handed out while falling.
    /// <paramref name="reward"/> is what the kill paid, shown rising from the falling figure.
    /// </summary>
    public void UnitDead(Pool? pool, int reward = 0)
    {
        _returnPool = pool;
        if (!SceneObject.ActiveInHierarchy)
        {
            HandBack();
            return;
        }

        // A fall-back overrides an appearance still growing the unit.
        StopAllRoutines();
        if (SceneObject.GetPart<RenderMark>() is { } look)
        {
            look.Reward = reward;
        }

        IsFallingBack = true;
        StartRoutine(FallingBack(RoutineTime));
    }

    /// <summary>Kills <paramref name="unitMB"/> when it is of the given side.</summary>
    public void TypeComparsion(UnitMB unitMB, UnitTypes unitType)
    {
        if (unitMB.UnitType != unitType || _world is null)
        {
            return;
        }

        RaiseDamage(unitMB._entity, unitMB.UnitParameterConfig.Health + 1f);
    }

    protected override void OnDisable()
    {
        IsFallingBack = false;
        if (IsAttached && SceneObject.GetPart<RenderMark>() is { } look)
        {
            look.Reward = 0;
        }

        HandBack();
    }

    protected override void OnTriggerEnter(Part otherCollider)
    {
        if (_world is null || _state is null || IsDead)
        {
            return;
        }

        var other = otherCollider.SceneObject;
        if (other.GetPart<BaseOfUnitMB>() is { } b)
        {
            _XLineNumber = b.x;
            if (UnitType == UnitTypes.EnemyUnit)
            {
                ReachFriendlyBase(b);
            }
            else if (UnitType == UnitTypes.FriendlyUnit)
            {
                ReachEnemyBase(b, otherCollider);
            }
        }

        if (other.GetPart<UnitMB>() is { IsDead: false } u && UnitType == UnitTypes.EnemyUnit)
        {
            TypeComparsion(u, UnitTypes.FriendlyUnit);
            RaiseDamage(_entity, UnitParameterConfig.Health + 1f);
        }

        var barricades = _world.GetPool<AtBarricadeComponent>();
        if (other.Layer == Layers.Barricades && !barricades.Has(_entity) && _world.IsAlive(_entity))
        {
            barricades.Add(_entity).Init = false;
        }
    }

    // The friendly base charges down its line and sends out one protected unit.
    private void ReachFriendlyBase(BaseOfUnitMB b)
    {
        var world = _world!;
        var rides = world.GetPool<BaseRideOnLine>();
        if (rides.Has(b._entity) || !world.IsAlive(b._entity))
        {
            return;
        }

        var grid = world.GetPool<Grid>();
        if (grid.Has(_state!.GridEntity) && grid.Get(_state.GridEntity).GameGrid is { } cells
            && b.x >= 0 && b.x < cells.GetLength(0) && b.z >= 0 && b.z < cells.GetLength(1)
            && cells[b.x, b.z].GetPart<GridCellMB>() is { } cell)
        {
            cell.CanBuild = true;
            cell._placedBaseEntity = 0;
            cell.GridColor = GridColors.Friendly;
        }

        // A timer request still pending on the base is replaced: the protected unit is the one that counts,
        // and the base spawns nothing more once it rides.
        ref var spawn = ref world.GetPool<SpawnEvent>().GetOrAdd(b._entity);
        spawn = new SpawnEvent
        {
            SpawnType = SpawnTypes.FrindlyUnit,
            SpawnPositionTransform = b.SpawnUnitPoint,
            XLineNumber = b.x,
            ObjectSpawnLvl = b.BaseOfUnitParameterConfig.BaseOfUnitLvl,
            IsImmortality = true,
        };
        b.SceneObject.Layer = Layers.RidingBases;
        rides.Add(b._entity);
    }

    // The enemy base of this line is reached: it stops spawning and the line closes, once.
    private void ReachEnemyBase(BaseOfUnitMB b, Part baseCollider)
    {
        var world = _world!;
        if (_state!.ActivePools.ExplosionEffectPool.GetFromPool() is { } explosion)
        {
            explosion.Transform.Position = Transform.Position;
        }

        var noSpawn = world.GetPool<NoSpawn>();
        if (world.IsAlive(b._entity) && !noSpawn.Has(b._entity))
        {
            noSpawn.Add(b._entity);
        }

        world.GetPool<LineCloseEvent>().Add(world.NewEntity()).XLineNumber = _XLineNumber;
        if (baseCollider is Collider c)
        {
            c.Enabled = false;
        }
    }

    private void RaiseDamage(int target, float amount)
    {
        ref var damage = ref _world!.GetPool<DamageEvent>().Add(_world.NewEntity());
        damage.EntityTarget = target;
        damage.Damage = amount;
    }

    private void HandBack()
    {
        var pool = _returnPool;
        _returnPool = null;
        pool?.ReturnToPool(SceneObject);
    }

    // Game time: the appearance pauses with the game.
    private IEnumerator Appearance(float time)
    {
        for (float i = 0f; i <= time; i += RoutineStep)
        {
            Transform.LocalScale = Vector3.Lerp(_initialScaleAppearance, _targetScaleAppearance, Math.Clamp(i / time, 0f, 1f));
            yield return new WaitForSeconds(RoutineWait);
        }
    }

    private IEnumerator FallingBack(float time)
    {
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FallBackDegreesPerStep * MathF.PI / 180f);
        for (float i = 0f; i <= time; i += RoutineStep)
        {
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, _targetScale, Math.Clamp(i / time, 0f, 1f));
            Transform.LocalRotation *= tip;
            yield return new WaitForSeconds(RoutineWait);
        }

        Transform.LocalScale = _initialScale;
        SceneObject.SetActive(false);
    }
}
