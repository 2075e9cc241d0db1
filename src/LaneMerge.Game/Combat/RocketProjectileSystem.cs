using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Input;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Flies the turret rockets on their curves for their whole flight time and lands them on their cell:
/// whatever base stands there then is frozen (and, if unhurt, damaged); an empty cell only gets the frost
/// explosion. Rockets in flight finish their course after the match is decided.
/// </summary>
public sealed class RocketProjectileSystem : IEcsRunSystem
{
    private readonly int _damage = 15;

    [EcsInject]
    [EcsInc(typeof(RocketProjectileComponent))]
    private EcsFilter _filter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<RocketProjectileComponent> _rocketPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<GridBlinkEvent> _gridBlinkEventPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<Health> _healthPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<Dead> _deadPool = null!;

    [EcsInject]
    private EcsPool<BeingDraggedComponent> _beingDraggedPool = null!;

    [EcsInject]
    private EcsPool<UnitBaseTargetedComponent> _targetedPool = null!;

    [EcsInject]
    private EcsPool<IsFrozen> _isFrozenPool = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (int e in _filter)
        {
            ref var rocket = ref _rocketPool.Get(e);
            if (rocket.onStart)
            {
                rocket.onStart = false;
            }

            rocket.Duration += dt;
            if (rocket.ProjectileTransform is { } t)
            {
                Bezier.BezierFly(rocket.StartPos, rocket.MidPos, rocket.EndPos, rocket.Duration / rocket.Time, t);
            }

            if (rocket.Duration >= rocket.Time)
            {
                Land(e, ref rocket);
            }
        }
    }

    /// <summary>Freezes a base: no longer targeted, held (so it neither spawns nor shoots) and frozen.</summary>
    public void TargetBaseOfUnitEntity(int entity)
    {
        _targetedPool.Del(entity);

        // Exactly one fresh marker, whether or not the finger held it.
        _beingDraggedPool.Del(entity);
        _beingDraggedPool.Add(entity);
        if (!_isFrozenPool.Has(entity))
        {
            _isFrozenPool.Add(entity);
        }
    }

    /// <summary>The turret lesson ends when the first rocket lands.</summary>
    public void CheckTutorialStage()
    {
        if (_world.IsAlive(_state.TutorialEntity) && _tutorialPool.Has(_state.TutorialEntity)
            && _state.TutorialStage == (int)TutorialStage.LVL2_Merge_2_Done)
        {
            _state.NextTutorialStage();
        }
    }

    private void Land(int rocketEntity, ref RocketProjectileComponent rocket)
    {
        if (_state.ActivePools.FrostExplosionEffectPool.GetFromPool() is { } frost)
        {
            frost.Transform.Position = rocket.EndPos;
        }

        int b = BaseOnCell(rocket.GridCell);
        if (b != 0)
        {
            // Only a base still standing is hit; a cell may name a spawn request or a base that died there,
            // and a dead base's object is back in its pool, where an ice block must not be left behind.
            if (IsStandingBase(b))
            {
                var mb = _baseOfUnitPool.Get(b).BaseOfUnitMB!;
                if (!_damageEventPool.Has(b) && _healthPool.Has(b))
                {
                    HitBase(b);
                }

                mb.ParticleSystem?.Play(true);
                mb.ShowFrozen(true);
            }

            CheckTutorialStage();
        }

        var pool = _state.ActivePools.EnemyBaseRocketProjectilePool;
        if (rocket.ProjectileTransform is { } t)
        {
            pool.ReturnToPool(t.SceneObject);
            t.SceneObject.SetActive(false);
        }

        _rocketPool.Del(rocketEntity);
    }

    private void HitBase(int b)
    {
        if (_beingDraggedPool.Has(b))
        {
            DragSystem.ForceCancelDrag(_state, b);
            if (_world.IsAlive(_state.GridEntity) && _gridBlinkEventPool.Has(_state.GridEntity))
            {
                _gridBlinkEventPool.Get(_state.GridEntity).Stop = true;
            }
        }

        ref var health = ref _healthPool.Get(b);
        if (health.CurrentAmount >= health.MaxAmount)
        {
            ref var damage = ref _damageEventPool.Add(b);
            damage.EntityTarget = b;
            damage.Damage = _damage;
        }

        TargetBaseOfUnitEntity(b);
    }

    private int BaseOnCell(Vector2Int cell)
    {
        if (!_world.IsAlive(_state.GridEntity) || !_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells
            || cell.x < 0 || cell.x >= cells.GetLength(0) || cell.y < 0 || cell.y >= cells.GetLength(1))
        {
            return 0;
        }

        return cells[cell.x, cell.y]?.GetPart<GridCellMB>()?._placedBaseEntity ?? 0;
    }

    private bool IsStandingBase(int entity) =>
        entity >= 1 && _world.IsAlive(entity) && !_deadPool.Has(entity) && _baseOfUnitPool.Has(entity) && _baseOfUnitPool.Get(entity).BaseOfUnitMB is not null;
}
