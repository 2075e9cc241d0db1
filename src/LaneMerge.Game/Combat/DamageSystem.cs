/*
 * Walks the entities that carry a damage request and settles them one at a time. Run puts the
 * request's entity and its target into two fields, and the helper methods read the target from
 * there instead of taking it as a parameter, so they only work while Run is handling a request. A
 * unit goes through DamageToUnit and, at zero health, DestroyUnit; a base goes through
 * DamageToBaseOfUnit, which ends in DestroyBaseOfUnit or Thaw. Follow-up work such as effects,
 * line leaders and UI refreshes is only requested here, on new entities.
 */
using System.Numerics;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;
using EventSpawnTypes = LaneMerge.Game.Spawning.SetFirstUnitOnLineEvent.EventSpawnTypes;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Applies every damage request raised since its last run, in order: kills units and bases whose health
/// runs out and hands their objects back to their pools, pays out enemy currency, asks for new line
/// leaders, shows base health and thaws a frozen base once it is whole again.
/// </summary>
public sealed class DamageSystem : IEcsRunSystem
{
    // Tutorial stage of a frozen base waiting to be tapped free.
    private const int FrozenStartStage = 14;

    private readonly Vector3 _offsetParticleVector = new(0f, 0.1f, 0f);
    /// <summary>
    /// The entity carrying the request and the one it hurts. They can be the same: a base ending
    /// its ride carries the request for its own destruction.
    /// </summary>
    private int _entityEvent = -1;
    private int _entityTarget = -1;

    [EcsInject]
    [EcsInc(typeof(DamageEvent))]
    private EcsFilter _filterDamage = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<Health> _healthPool = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<Dead> _deadPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<IsFirst> _isFirstPool = null!;

    [EcsInject]
    private EcsPool<SetFirstUnitOnLineEvent> _setFirstUnitOnLineEventPool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    [EcsInject]
    private EcsPool<CreateEffectEvent> _createEffectEventPool = null!;

    [EcsInject]
    private EcsPool<IsFrozen> _isFrozenPool = null!;

    [EcsInject]
    private EcsPool<BeingDraggedComponent> _beingDraggedPool = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (var row in _filterDamage.Walk(_damageEventPool))
        {
            _entityEvent = row.Entity;
            ref var damageEvent = ref row.Item1;
            _entityTarget = damageEvent.EntityTarget;
            float damage = damageEvent.Damage;

            // An earlier event of this frame may have killed the target already.
            if (_world.IsAlive(_entityTarget) && !_deadPool.Has(_entityTarget))
            {
                if (_unitPool.Has(_entityTarget))
                {
                    DamageToUnit(damage);
                }

                if (_baseOfUnitPool.Has(_entityTarget))
                {
                    DamageToBaseOfUnit(damage);
                }
            }

            // Runs for skipped targets too; a request aimed at a dead entity would otherwise come
            // up again on every run.
            DeleteEvent();
        }
    }

    public void DamageToUnit(float damageAmount)
    {
        if (!_healthPool.Has(_entityTarget))
        {
            return;
        }

        ref var health = ref _healthPool.Get(_entityTarget);
        // Subtracting a negative amount heals. Overkill is not clamped: 30 health minus 50 leaves
        // -20, which still passes the test below.
        health.CurrentAmount -= damageAmount;
        if (health.CurrentAmount <= 0f && _viewPool.Has(_entityTarget))
        {
            DestroyUnit(_viewPool.Get(_entityTarget));
        }
    }

    public void DestroyUnit(View viewComp)
    {
        ref var unit = ref _unitPool.Get(_entityTarget);
        var b = unit.UnitMB!;
        int n = b._entity;
        bool enemy = unit.UnitType == UnitTypes.EnemyUnit;

        var position = viewComp.Transform!.Position;
        if (_gridPool.Has(_state.GridEntity))
        {
            // The unit must leave its line's list before a new leader is asked for, or it could be
            // found there again. If it is not listed, the position taken from its view stands.
            var grid = _gridPool.Get(_state.GridEntity);
            var lines = enemy ? grid.EnemyUnitOnLine : grid.FriendlyUnitOnLine;
            if (lines is not null && lines.TryGetValue(unit.XLineNumber, out var list))
            {
                int index = IndexOfEntity(list, n);
                if (index >= 0)
                {
                    position = list[index].Transform.Position;
                    list.RemoveAt(index);
                }
            }
        }

        // Done for every dead unit, leader or not, so the request does not mean that the line has
        // lost its leader.
        _isFirstPool.Del(_entityTarget);
        AddFirstUnitOnLineEvent(enemy ? EventSpawnTypes.Enemy : EventSpawnTypes.Friendly, unit.XLineNumber);

        // The unit goes back to its pool when its fall-back ends, so it is never handed out mid-fall.
        var pools = enemy ? _state.ActivePools.EnemyUnitsPool : _state.ActivePools.FriendlyUnitsPool;
        // Levels count from 1 and pools from 0, so level 3 uses index 2. A level outside the list
        // gives a null pool, which UnitDead receives as it is.
        int poolIndex = unit.UnitLvl - 1;
        var pool = poolIndex >= 0 && poolIndex < pools.Count ? pools[poolIndex] : null;

        CreateParticleEffect(enemy ? EffectType.EnemyUnitDeadEffectPool : EffectType.FriendlyUnitDeadEffectPool, position + _offsetParticleVector);

        // Whoever killed it, a unit pays what it carried.
        int paid = unit.CurrencyAmount >= 1 ? unit.CurrencyAmount : 0;
        if (paid > 0)
        {
            _state.PlayerResourceValue += paid;
        }

        _updateUIEventPool.Add(_world.NewEntity());

        // The Dead mark makes Run skip later requests for this unit in the same walk, so it pays
        // out and leaves its line only once.
        _deadPool.GetOrAdd(_entityTarget);
        _viewPool.Del(_entityTarget);
        _healthPool.Del(_entityTarget);

        b.UnitDead(pool, paid);
    }

    public void DamageToBaseOfUnit(float damageAmount)
    {
        if (!_healthPool.Has(_entityTarget))
        {
            return;
        }

        ref var health = ref _healthPool.Get(_entityTarget);
        health.CurrentAmount -= damageAmount;
        var mb = _baseOfUnitPool.Get(_entityTarget).BaseOfUnitMB!;
        // The shader gets the share of health lost, not the share left: 150 of 200 gives 1 - 0.75
        // = 0.25. A maximum of zero counts as fully lost, which avoids dividing by zero.
        float shown = health.MaxAmount > 0f ? 1f - (health.CurrentAmount / health.MaxAmount) : 1f;
        mb.MeshRenderer?.Material.SetFloat(MaterialProperties.Health, shown);

        if (health.CurrentAmount <= 0f)
        {
            DestroyBaseOfUnit();
            // DestroyBaseOfUnit has removed the Health component that the local reference points
            // to, so nothing below may use it.
            return;
        }

        // Only health is compared, not IsFrozen: any request that leaves the base at or above its
        // maximum gets here.
        if (health.CurrentAmount >= health.MaxAmount)
        {
            Thaw(ref health, mb);
        }
    }

    public void DestroyBaseOfUnit()
    {
        ref var baseOfUnit = ref _baseOfUnitPool.Get(_entityTarget);
        var obj = _viewPool.Has(_entityTarget) ? _viewPool.Get(_entityTarget).Transform!.SceneObject : baseOfUnit.BaseOfUnitMB!.SceneObject;
        obj.SetActive(false);

        bool enemy = baseOfUnit.BaseOfUnitType == BaseOfUnitTypes.EnemyBaseOfUnits;
        var pools = enemy ? _state.ActivePools.EnemyBaseOfUnitsPool : _state.ActivePools.FriendlyBaseOfUnitsPool;
        int poolIndex = baseOfUnit.BaseOfUnitLvl - 1;
        // A level without a pool leaves the object switched off but not handed back.
        if (poolIndex >= 0 && poolIndex < pools.Count)
        {
            pools[poolIndex].ReturnToPool(obj);
        }

        // Enemy bases are tracked by entity, friendly ones only by a count. The Dead mark set
        // below keeps a second request from lowering that count again.
        if (enemy)
        {
            _state.EnemyBaseEntities.Remove(_entityTarget);
        }
        else
        {
            _state.BasesCount -= 1;
        }

        _deadPool.GetOrAdd(_entityTarget);
        _viewPool.Del(_entityTarget);
        _healthPool.Del(_entityTarget);
    }

    public void AddFirstUnitOnLineEvent(EventSpawnTypes eventSpawnType, int lineNumber)
    {
        ref var request = ref _setFirstUnitOnLineEventPool.Add(_world.NewEntity());
        request.EventSpawnType = eventSpawnType;
        request.LineNumber = lineNumber;
    }

    public void DeleteEvent()
    {
        // Only the target is reset; the request's entity is still needed to remove the component.
        _entityTarget = -1;
        _damageEventPool.Del(_entityEvent);
    }

    public void CreateParticleEffect(EffectType effectType, Vector3 effectSpawnPoint) =>
        _createEffectEventPool.Add(_world.NewEntity()).Invoke(effectType, effectSpawnPoint, Vector3.Zero);

    /// <summary>
    /// Finds a unit by its entity number; -1 means it is not on the line.
    /// </summary>
    private static int IndexOfEntity(List<UnitMB> list, int entity)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]._entity == entity)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A base whole again sheds its ice and spawns and shoots again.</summary>
    private void Thaw(ref Health health, BaseOfUnitMB mb)
    {
        // Cuts off surplus healing: 180 of 200 healed by 30 reaches 210 and is set back to 200.
        health.CurrentAmount = health.MaxAmount;
        mb.ParticleSystem?.Stop(true);
        mb.ShowFrozen(false);

        if (_state.ActivePools.FrostExplosionEffectPool.IsFilled && _state.ActivePools.FrostExplosionEffectPool.GetFromPool() is { } frost)
        {
            frost.Transform.Position = mb.Transform.Position;
        }

        _isFrozenPool.Del(_entityTarget);
        // Bases being dragged are left out of the firing system, so a leftover mark would keep the
        // thawed base from shooting.
        _beingDraggedPool.Del(_entityTarget);

        // The tutorial moves on only from the stage that waits for this thaw; at other stages a
        // thaw leaves it alone.
        if (_world.IsAlive(_state.TutorialEntity) && _tutorialPool.Has(_state.TutorialEntity) && _state.TutorialStage == FrozenStartStage)
        {
            _state.NextTutorialStage();
        }
    }
}
