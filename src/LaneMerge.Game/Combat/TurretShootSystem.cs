using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Whenever the turret group's cooldown is over, a random turret fires a rocket at a random base on the
/// player's rows that no rocket is flying at yet. A turn without a target costs no shot; the group is
/// removed at its first turn after the last shot.
/// </summary>
public sealed class TurretShootSystem : IEcsRunSystem
{
    public const float FlightTime = 5f;
    public const float CurveHeight = 5f;

    private readonly List<int> _candidates = new();
    private Vector2Int _gridCell;
    private Vector3 _targetPosition;
    private int _entityTarget = GameState.NULL_ENTITY;

    [EcsInject]
    [EcsInc(typeof(TurretComponent))]
    [EcsExc(typeof(GameEnded), typeof(Cooldown))]
    private EcsFilter _filter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TurretComponent> _turretPool = null!;

    [EcsInject]
    private EcsPool<Cooldown> _cooldownPool = null!;

    [EcsInject]
    private EcsPool<RocketProjectileComponent> _rocketPool = null!;

    [EcsInject]
    private EcsPool<UnitBaseTargetedComponent> _targetedPool = null!;

    [EcsInject]
    private EcsPool<IsFrozen> _isFrozenPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<Dead> _deadPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    /// <summary>The base chosen by the last successful <see cref="IsTargetFinded"/>.</summary>
    public int EntityTarget => _entityTarget;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _filter)
        {
            ref var turret = ref _turretPool.Get(e);
            var turrets = turret.TurretMBs ?? [];

            // Drawn first, every turn, whether or not a rocket goes.
            int d = _state.App.Random.Next(turrets.Length);
            if (turret.ShootsCount <= 0)
            {
                _turretPool.Del(e);
                continue;
            }

            if (turrets.Length > 0 && IsTargetFinded())
            {
                Launch(turrets[d]);
                turret.ShootsCount -= 1;
            }

            _cooldownPool.Add(e).CooldownTimer = turret.TurretCooldown;
        }
    }

    /// <summary>Chooses a target base among the bases on the player's rows that no rocket is flying at.</summary>
    public bool IsTargetFinded()
    {
        _candidates.Clear();
        if (!_world.IsAlive(_state.GridEntity) || !_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return false;
        }

        var size = _gridPool.Get(_state.GridEntity).Size;
        int columns = Math.Min(size.x, cells.GetLength(0));
        int rows = Math.Min(_state.GameConfig.MaximumBuildingLines, cells.GetLength(1));
        for (int x = 0; x < columns; x++)
        {
            for (int z = 0; z < rows; z++)
            {
                if (cells[x, z]?.GetPart<GridCellMB>() is not { } cell)
                {
                    continue;
                }

                int b = cell._placedBaseEntity;

                // A cell may still name a restored base waiting for its spawn, or a base that died on it.
                if (b >= 1 && IsStandingBase(b) && !_targetedPool.Has(b))
                {
                    _candidates.Add(b);
                }
            }
        }

        if (_candidates.Count == 0)
        {
            return false;
        }

        int candidate = _candidates[_state.App.Random.Next(_candidates.Count)];
        TargetBaseOfUnitEntity(candidate);
        _entityTarget = candidate;

        var mb = _baseOfUnitPool.Get(candidate).BaseOfUnitMB!;
        _gridCell = new Vector2Int(mb.x, mb.z);
        _targetPosition = mb.x >= 0 && mb.x < cells.GetLength(0) && mb.z >= 0 && mb.z < cells.GetLength(1) && cells[mb.x, mb.z] is { } target
            ? target.Transform.Position
            : mb.Transform.Position;
        return true;
    }

    /// <summary>Marks the chosen base as targeted; at the turret tutorial stage it freezes from this moment.</summary>
    public void TargetBaseOfUnitEntity(int entity)
    {
        if (!_targetedPool.Has(entity))
        {
            _targetedPool.Add(entity);
        }

        if (_world.IsAlive(_state.TutorialEntity) && _tutorialPool.Has(_state.TutorialEntity)
            && _state.TutorialStage == (int)TutorialStage.LVL2_Merge_2_Done && !_isFrozenPool.Has(entity))
        {
            _isFrozenPool.Add(entity);
        }
    }

    /// <summary>The marker on the targeted cell; it switches itself off when done.</summary>
    public void SpawnTargetEffect(Vector3 endPos)
    {
        if (_state.ActivePools.TargetEffectPool.GetFromPool() is { } marker)
        {
            marker.Transform.Position = endPos;
        }
    }

    private bool IsStandingBase(int entity) =>
        _world.IsAlive(entity) && !_deadPool.Has(entity) && _baseOfUnitPool.Has(entity) && _baseOfUnitPool.Get(entity).BaseOfUnitMB is not null;

    private void Launch(TurretMB turret)
    {
        int r = _world.NewEntity();
        ref var rocket = ref _rocketPool.Add(r);

        // An unfilled pool has logged already; the rocket still flies and lands, only unseen.
        rocket.ProjectileTransform = _state.ActivePools.EnemyBaseRocketProjectilePool.GetFromPool()?.Transform;
        rocket.StartPos = (turret.ShootingPoint ?? turret.Transform).Position;
        rocket.onStart = true;
        rocket.Time = FlightTime;
        rocket.Duration = 0f;
        rocket.EndPos = _targetPosition;
        rocket.MidPos = new Vector3(rocket.StartPos.X, CurveHeight, rocket.EndPos.Z + ((rocket.StartPos.Z - rocket.EndPos.Z) * 0.5f));
        rocket.GridCell = _gridCell;
        if (rocket.ProjectileTransform is { } t)
        {
            t.Position = rocket.StartPos;
        }

        SpawnTargetEffect(rocket.EndPos);
        turret.Animation?.Play();
    }
}
