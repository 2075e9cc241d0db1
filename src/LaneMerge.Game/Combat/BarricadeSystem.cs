/*
 * Adds each frame's delta time to every barricade's timer and ends a barricade once its timer
 * reaches BarricadeLifeTime. Ending one frees the held units first, then raises the explosion and
 * destroys the scene object, asks for a vibration and removes the component, so it happens once
 * per barricade. Held units are those carrying AtBarricadeComponent, the mark by which
 * AtBarricadeSystem stops them and keeps them shooting.
 */
using LaneMerge.Game.Audio;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Ages the barricades in play time. One that has stood its life time blows up and releases every unit held
/// at any barricade; the cell under it stays unbuildable.
/// </summary>
public sealed class BarricadeSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(BarricadeComponent))]
    private EcsFilter _barricadeFilter = null!;

    [EcsInject]
    [EcsInc(typeof(AtBarricadeComponent))]
    private EcsFilter _atBarricadeFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<BarricadeComponent> _barricadePool = null!;

    [EcsInject]
    private EcsPool<AtBarricadeComponent> _atBarricadePool = null!;

    [EcsInject]
    private EcsPool<IsMoving> _isMovingPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<VibrationEvent> _vibrationEventPool = null!;

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (int k in _barricadeFilter)
        {
            ref var barricade = ref _barricadePool.Get(k);
            barricade.Timer += dt;
            if (barricade.Timer < _state.InterfaceConfig.BarricadeLifeTime)
            {
                continue;
            }

            ReleaseUnits();
            // An object already destroyed gets no explosion, yet the vibration and the component
            // removal below still run, so the entity is not handled again next frame.
            if (barricade.SceneObject is { IsDestroyed: false } obj)
            {
                ExplosionParticleSystem.Raise(_world, ExplosionParticleComponent.ItemTypes.Barricade, obj.Transform.Position);
                _state.Scene.Destroy(obj);
            }

            _vibrationEventPool.Add(_world.NewEntity()).Vibration = VibrationType.MediumImpact;
            _barricadePool.Del(k);
        }
    }

    private void ReleaseUnits()
    {
        foreach (int u in _atBarricadeFilter)
        {
            _atBarricadePool.Del(u);
            // A unit that still has IsMoving was not yet stopped by AtBarricadeSystem, so it needs
            // neither the component nor a run animation.
            if (_isMovingPool.Has(u))
            {
                continue;
            }

            _isMovingPool.Add(u);
            // An animation request already waiting on the unit is kept rather than overwritten
            // with DefaultRun.
            if (!_animationSwitchEventPool.Has(u))
            {
                _animationSwitchEventPool.Add(u).AnimationSwitcher = AnimationSwitchEvent.AnimationType.DefaultRun;
            }
        }
    }
}
