/*
 * Requests the pool of each listed record from one world through the generic GetPool call and
 * drops the results. The call itself is what counts: the records are structs where their code is
 * at hand, and .NET needs separate native code for each struct type argument, so a type named only
 * at run time would have none. CreateAll keeps no state, and its lines do not build on one
 * another. They stand in alphabetical order, which makes a missing record easy to spot.
 */
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Frame;

/// <summary>
/// Makes the pool of every record that a system takes by injection, through the typed call. Injection
/// finds pools by field type at run time; a natively compiled build has no code for a pool that no typed
/// call names, so each one is named here (a test checks that none is missing).
/// </summary>
public static class ComponentPools
{
    /// <summary>
    /// A record that a system starts to take by injection needs its own line here, in a place that
    /// keeps the alphabetical order. The world must already exist, because the pools are requested
    /// from this very instance and a second world would need its own call.
    /// </summary>
    public static void CreateAll(EcsWorld world)
    {
        world.GetPool<AnimationSwitchEvent>();
        world.GetPool<AnimatorUnscaledTimePlayerComponent>();
        world.GetPool<AtBarricadeComponent>();
        world.GetPool<AudioSourceComponent>();
        world.GetPool<BarricadeComponent>();
        world.GetPool<BaseOfUnit>();
        world.GetPool<BaseRideOnLine>();
        world.GetPool<BeingDraggedComponent>();
        world.GetPool<BombComponent>();
        world.GetPool<BuyEvent>();
        world.GetPool<CameraComponent>();
        world.GetPool<Canvas3DComponent>();
        world.GetPool<ClickEvent>();
        world.GetPool<Cooldown>();
        world.GetPool<CreateEffectEvent>();
        world.GetPool<CreditsEvent>();
        world.GetPool<DamageEvent>();
        world.GetPool<Dead>();
        world.GetPool<DragItemComponent>();
        world.GetPool<ExplosionParticleComponent>();
        world.GetPool<FailClickEvent>();
        world.GetPool<Flicker>();
        world.GetPool<GameEnded>();
        world.GetPool<Grid>();
        world.GetPool<GridBlinkEvent>();
        world.GetPool<Health>();
        world.GetPool<Immortality>();
        world.GetPool<InputComponent>();
        world.GetPool<InterfaceComponent>();
        // Records without fields, such as this one, need a pool too, since the mark consists only
        // of being attached.
        world.GetPool<IsFirst>();
        world.GetPool<IsFrozen>();
        world.GetPool<IsMoving>();
        world.GetPool<IsShooting>();
        world.GetPool<Level>();
        world.GetPool<LineCloseEvent>();
        world.GetPool<LoseCheck>();
        world.GetPool<LoseEvent>();
        world.GetPool<NoSpawn>();
        world.GetPool<OnClosedLine>();
        world.GetPool<PointerBlinkEvent>();
        world.GetPool<Projectile>();
        world.GetPool<RocketProjectileComponent>();
        world.GetPool<SetFirstUnitOnLineEvent>();
        world.GetPool<SoundEvent>();
        world.GetPool<SpawnEvent>();
        world.GetPool<TimeScaleEvent>();
        world.GetPool<TouchComponent>();
        world.GetPool<TransitionToShootingEvent>();
        world.GetPool<TurretComponent>();
        world.GetPool<TutorialComponent>();
        world.GetPool<TutorialEvent>();
        world.GetPool<Unit>();
        world.GetPool<UnitAnimator>();
        // Listed even though it is only looked up, because a lookup goes through the pool as well.
        world.GetPool<UnitAudioSource>();
        world.GetPool<UnitBaseTargetedComponent>();
        world.GetPool<UpdateUIEvent>();
        world.GetPool<UpgradeEvent>();
        world.GetPool<VibrationComponent>();
        world.GetPool<VibrationEvent>();
        world.GetPool<View>();
        world.GetPool<WinCheck>();
        world.GetPool<WinEvent>();
    }
}
