using System.Numerics;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Drives a base reached by an enemy down its line; at the far end it blows itself up and pays back what
/// it cost. The speed scales with the field's length, so a ride lasts about 1/Speed seconds on any grid.
/// </summary>
public sealed class BaseRideOnLineSystem : IEcsRunSystem
{
    private const float _destinationOffset = 0.05f;
    private const float _damageForDestroy = 200f;

    [EcsInject]
    [EcsInc(typeof(BaseOfUnit), typeof(View), typeof(BaseRideOnLine))]
    [EcsExc(typeof(Dead), typeof(OnClosedLine))]
    private EcsFilter _baseRideOnLineFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<Health> _healthPool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    [EcsInject]
    private EcsPool<CreateEffectEvent> _createEffectEventPool = null!;

    public void Run(EcsSystems systems)
    {
        if (!_world.IsAlive(_state.GridEntity) || !_gridPool.Has(_state.GridEntity))
        {
            return;
        }

        float end = _gridPool.Get(_state.GridEntity).LastFriendlyUnitDestinationZPosition;
        float dt = _state.App.Time.DeltaTime;
        foreach (var row in _baseRideOnLineFilter.Walk(_baseOfUnitPool, _viewPool))
        {
            int e = row.Entity;
            ref var baseOfUnit = ref row.Item1;
            var transform = row.Item2.Transform;
            if (transform is null)
            {
                continue;
            }

            // No base can be carried while one rides; a held rider goes back to its lane before it moves.
            DragSystem.ForceStopDrag(_state);

            float speed = baseOfUnit.BaseOfUnitMB?.BaseOfUnitParameterConfig?.Speed ?? 0f;
            transform.Translate(new Vector3(0f, 0f, end * speed * dt));

            if (end - transform.Position.Z <= _destinationOffset)
            {
                EndRide(e, baseOfUnit.BaseOfUnitLvl, transform.Position);
            }
        }
    }

    /// <summary>Asks for a particle effect at a point.</summary>
    public void CreateParticleEffect(EffectType effectType, Vector3 effectSpawnPoint) =>
        _createEffectEventPool.Add(_world.NewEntity()).Invoke(effectType, effectSpawnPoint, Vector3.Zero);

    private void EndRide(int entity, int level, Vector3 position)
    {
        int n = GameState.GetNthProgression(level);
        int price = _state.CurrentPrice1LvlCar;
        _state.PlayerResourceValue += level == 1
            ? n * price
            : (n * price) + (n * (n - 1) * _state.GameConfig.AdditionalPricePerBuying / 2);

        _updateUIEventPool.Add(_world.NewEntity());
        CreateParticleEffect(EffectType.ExplosionBaseOfUnitRideEffect, position);

        // At least its health, so the ride ends here and pays back once, however strong the car.
        ref var d = ref _damageEventPool.GetOrAdd(entity);
        d.EntityTarget = entity;
        d.Damage = _healthPool.Has(entity) ? MathF.Max(_damageForDestroy, _healthPool.Get(entity).CurrentAmount) : _damageForDestroy;
    }
}
