/*
 * Drives lane movement through one shared marker, IsMoving: the walk pass moves units that carry
 * it, and the queue and leader passes add or remove it. Run needs the grid record, which supplies
 * the cell size, the unit lists per line and the Z that enemies must reach. Results leave as
 * components: animation requests, TransitionToShootingEvent for TransitionToShootingSystem, and
 * LoseCheck on fresh entities. The two public Check methods judge the unit whose entity a pass has
 * just stored in a field, so that field must be set before they are called.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Spawning;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Walks the living units and decides who walks and who stands: queueing units look one cell ahead for
/// an ally, leaders look at the hostile leader of their line. Decisions take effect on movement next frame,
/// because the walk pass runs first.
/// </summary>
public sealed class UnitMoveSystem : IEcsRunSystem
{
    /// <summary>
    /// Added to the destination Z for walking enemies: with the destination at 0, one at -0.05
    /// raises no lose check yet, one at -0.2 does.
    /// </summary>
    private readonly float _stoppingDistanceBeforeEndGrid;
    private readonly float _alliedStoppingDistanceMultiplier;
    /// <summary>
    /// Leaders shoot from this many cell depths away: a depth of 1.5 gives a distance of 3.
    /// </summary>
    private readonly int _gridMultiplier;
    /// <summary>
    /// Measured in world units, unlike the two multipliers, so it does not grow with the cell size.
    /// </summary>
    private readonly int _hostileStoppingDistance;

    private int _aliveUnitMoveEntity = -1;
    /// <summary>
    /// Input of WalkOrStand and CheckUnitInFront, valid during the queue pass and -1 outside it.
    /// </summary>
    private int _aliveUnitEntity = -1;
    private int _firstAliveUnitEntity = -1;

    /// <summary>
    /// A unit at a barricade may keep IsMoving and still stays put, because this filter drops it.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(IsMoving))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(GameEnded), typeof(AtBarricadeComponent))]
    private EcsFilter _aliveUnitMoveFilter = null!;

    /// <summary>
    /// Followers at a barricade are still judged here, so their IsMoving can change while they are
    /// held.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(IsFirst), typeof(GameEnded))]
    private EcsFilter _aliveUnitFilter = null!;

    /// <summary>
    /// Leaders at a barricade get no shooting, walking or lose decision from this system.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(IsFirst))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine), typeof(GameEnded), typeof(AtBarricadeComponent))]
    private EcsFilter _firstAliveUnitFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<IsMoving> _isMovingPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<Cooldown> _cooldownPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<LoseCheck> _loseCheckPool = null!;

    [EcsInject]
    private EcsPool<TransitionToShootingEvent> _transitionToShootingEventPool = null!;

    [EcsInject]
    private EcsPool<IsFirst> _isFirstPool = null!;

    [EcsInject]
    private EcsPool<Level> _levelPool = null!;

    private PhysicsWorld? _physics;

    public UnitMoveSystem()
    {
        _stoppingDistanceBeforeEndGrid = -0.1f;
        _alliedStoppingDistanceMultiplier = 1.0f;
        _gridMultiplier = 2;
        _hostileStoppingDistance = 1;
    }

    public void Run(EcsSystems systems)
    {
        if (!_gridPool.Has(_state.GridEntity))
        {
            return;
        }

        ref var grid = ref _gridPool.Get(_state.GridEntity);
        float dt = _state.App.Time.DeltaTime;
        _physics ??= _state.Scene.GetService<PhysicsWorld>();

        // The later passes may change IsMoving inside their loops because their own filters do not
        // name it; this pass, whose filter does, leaves it alone.
        WalkPass(ref grid, dt);
        QueuePass(ref grid);
        LeaderPass(ref grid);
    }

    /// <summary>Decides walk or stand for the queueing unit in <c>_aliveUnitEntity</c> from an ally ahead.</summary>
    public void CheckUnitInFront(Vector3 localForwardVector, Vector3 shootingPoint, float alliedStoppingDistance, int layerMask)
    {
        // The caster's transform lets the ray skip its own collider. The physics world must
        // already have been fetched by Run.
        var self = _viewPool.Has(_aliveUnitEntity) ? _viewPool.Get(_aliveUnitEntity).Transform : null;
        WalkOrStand(AllyAhead(localForwardVector, shootingPoint, alliedStoppingDistance, layerMask, self));
    }

    private void WalkOrStand(bool hit)
    {
        // Acts when the state flips, so a unit that keeps walking or standing does not request its
        // animation again.
        bool moving = _isMovingPool.Has(_aliveUnitEntity);
        if (hit && moving)
        {
            RequestAnimation(_aliveUnitEntity, AnimationType.Idle);
            _isMovingPool.Del(_aliveUnitEntity);
        }
        else if (!hit && !moving)
        {
            RequestAnimation(_aliveUnitEntity, AnimationType.DefaultRun);
            _isMovingPool.Add(_aliveUnitEntity);
        }
    }

    /// <summary>Decides shoot, walk or stand for the leader in <c>_firstAliveUnitEntity</c> from the hostile leader.</summary>
    public void CheckFirstHostile(List<UnitMB> unitsOnLine, float currentUnitZPosition, UnitTypes unitType, float shootingDistance)
    {
        int self = _firstAliveUnitEntity;
        // Hostiles that do not lead are passed over; if the list holds no leader, the unit keeps
        // its present state.
        foreach (var hostile in unitsOnLine)
        {
            int h = hostile._entity;
            if (!_isFirstPool.Has(h) || !_viewPool.Has(h))
            {
                continue;
            }

            float hostileZ = _viewPool.Get(h).Transform!.Position.Z;
            // The gap ahead, positive for both sides: a friendly at 4 and an enemy at 7 both get
            // 3. A hostile already passed gives a negative gap, which counts as in range.
            float d = unitType switch
            {
                UnitTypes.FriendlyUnit => hostileZ - currentUnitZPosition,
                UnitTypes.EnemyUnit => currentUnitZPosition - hostileZ,
                _ => 0f,
            };

            // One decision at a time, and none while cooling down. Multiply 1 leaves the cooldown
            // after the shot at its normal length.
            if (d <= shootingDistance && !_cooldownPool.Has(self) && !_transitionToShootingEventPool.Has(self))
            {
                _transitionToShootingEventPool.Add(self).Multiply = 1;
            }

            // With a cell depth of 1, a leader at gap 1.5 shoots while walking on, and at gap 1 it
            // stands and shoots.
            if (d <= _hostileStoppingDistance)
            {
                if (_isMovingPool.Has(self))
                {
                    RequestAnimation(self, AnimationType.StayShoot);
                    _isMovingPool.Del(self);
                }
            }
            else if (!_isMovingPool.Has(self))
            {
                RequestAnimation(self, AnimationType.DefaultRun);
                _isMovingPool.Add(self);
            }
        }
    }

    private void WalkPass(ref Grid grid, float dt)
    {
        // Without a level record the count is taken as 1, which rules out the final run.
        int remainingEnemies = _levelPool.Has(_state.LevelControllerEntity) ? _levelPool.Get(_state.LevelControllerEntity).AllUnitsCounter : 1;
        foreach (var row in _aliveUnitMoveFilter.Walk(_unitPool, _viewPool))
        {
            _aliveUnitMoveEntity = row.Entity;
            ref var unit = ref row.Item1;
            var transform = row.Item2.Transform!;
            float speed = unit.UnitMB!.UnitParameterConfig!.Speed;
            transform.Translate(new Vector3(0f, 0f, speed * dt));

            if (unit.UnitType == UnitTypes.FriendlyUnit)
            {
                // A cleared line of a level with nothing left to send: run for the enemy base.
                if (remainingEnemies <= 0 && IsEmpty(grid.EnemyUnitOnLine, unit.XLineNumber))
                {
                    // Comes on top of the normal step, so the unit moves at four times its speed:
                    // speed 2 over 0.5 s gives 1 + 3 = 4.
                    transform.Translate(new Vector3(0f, 0f, speed * 3f * dt));
                }
            }
            else if (unit.UnitType == UnitTypes.EnemyUnit
                && transform.Position.Z - grid.LastEnemyUnitDestinationZPosition <= _stoppingDistanceBeforeEndGrid)
            {
                // Nothing here prevents repeats: an enemy past the limit adds another check on
                // each run in which it still walks.
                _loseCheckPool.Add(_world.NewEntity());
            }
        }

        _aliveUnitMoveEntity = -1;
    }

    private void QueuePass(ref Grid grid)
    {
        float rayLength = grid.GridCellSize.Z * _alliedStoppingDistanceMultiplier;
        foreach (var row in _aliveUnitFilter.Walk(_unitPool, _viewPool))
        {
            int e = row.Entity;
            _aliveUnitEntity = e;
            ref var unit = ref row.Item1;
            if (unit.UnitType is not (UnitTypes.FriendlyUnit or UnitTypes.EnemyUnit))
            {
                continue;
            }

            // The ray sees the unit's own side, so a hostile ahead does not halt a queueing unit.
            int mask = unit.UnitType == UnitTypes.FriendlyUnit ? _state.FriendlyMask : _state.EnemyMask;

            var transform = row.Item2.Transform!;
            // A unit without a shooting point casts from its own position.
            var shootingPoint = unit.UnitMB!.ShootingPoint is { } sp ? sp.Position : transform.Position;
            WalkOrStand(AllyAhead(transform.Forward, shootingPoint, rayLength, mask, transform));
        }

        _aliveUnitEntity = -1;
    }

    private void LeaderPass(ref Grid grid)
    {
        float shootingDistance = grid.GridCellSize.Z * _gridMultiplier;
        foreach (var row in _firstAliveUnitFilter.Walk(_unitPool, _viewPool))
        {
            int e = row.Entity;
            _firstAliveUnitEntity = e;
            ref var unit = ref row.Item1;
            var hostiles = unit.UnitType switch
            {
                UnitTypes.FriendlyUnit => grid.EnemyUnitOnLine,
                UnitTypes.EnemyUnit => grid.FriendlyUnitOnLine,
                _ => null,
            };
            // Skips the lose check below as well, and leaves the unit's movement as it was.
            if (hostiles is null)
            {
                continue;
            }

            var transform = row.Item2.Transform!;
            float z = transform.Position.Z;
            if (hostiles.TryGetValue(unit.XLineNumber, out var list) && list.Count > 0)
            {
                CheckFirstHostile(list, z, unit.UnitType, shootingDistance);
            }
            else if (!_isMovingPool.Has(e))
            {
                // No hostile is left on this line, so a standing leader sets off again.
                RequestAnimation(e, AnimationType.DefaultRun);
                _isMovingPool.Add(e);
            }

            // Tested without the walk pass's 0.1 margin and also for standing leaders: at -0.05
            // past a destination of 0 this one already fires.
            if (unit.UnitType == UnitTypes.EnemyUnit && z <= grid.LastEnemyUnitDestinationZPosition)
            {
                PaintPlayerCell(ref grid, unit.XLineNumber);
                _loseCheckPool.Add(_world.NewEntity());
            }
        }

        _firstAliveUnitEntity = -1;
    }

    private void PaintPlayerCell(ref Grid grid, int line)
    {
        var cells = grid.GameGrid;
        // A line outside the grid paints nothing, but the caller still raises its lose check.
        if (cells is null || line < 0 || line >= cells.GetLength(0) || cells.GetLength(1) == 0)
        {
            return;
        }

        // Row 0 is the cell painted; repeating this on later frames sets the same value again.
        cells[line, 0]?.GetPart<GridCellMB>()?.Material?.SetFloat(_state.ShaderMaterialFilling, 1f);
    }

    /// <summary>True when the ray meets an ally other than the caster itself.</summary>
    private bool AllyAhead(Vector3 direction, Vector3 origin, float length, int layerMask, Transform? self) =>
        _physics!.RaycastAny(new Ray(origin, direction), length, layerMask, self);

    /// <summary>
    /// A missing dictionary, a missing line and an empty list all count as cleared.
    /// </summary>
    private static bool IsEmpty(Dictionary<int, List<UnitMB>>? lines, int line) =>
        lines is null || !lines.TryGetValue(line, out var list) || list.Count == 0;

    private void RequestAnimation(int entity, AnimationType animation)
    {
        // A request already pending this frame wins.
        if (!_animationSwitchEventPool.Has(entity))
        {
            _animationSwitchEventPool.Add(entity).AnimationSwitcher = animation;
        }
    }
}
