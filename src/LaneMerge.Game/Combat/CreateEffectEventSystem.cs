/*
 * Turns each pending CreateEffectEvent into one pooled object placed at the requested point and
 * played. Run notes the request's entity in _eventEntity, copies the request, passes the copy to
 * the Invoke method for its effect type and then calls DeleteEvent, so a request lasts one pass
 * whatever came of it. The Invoke methods differ only in the pool they draw from, the warning text
 * and whether the object is turned; Play does the shared work.
 */
using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Plays a pooled particle effect for every effect request and consumes the request. The object goes straight
/// back to its pool still playing: the pool only hands it out again after every other copy of its queue, so
/// the pool's size bounds how many effects of one kind play at once.
/// </summary>
public sealed class CreateEffectEventSystem : IEcsRunSystem
{
    public const string UnknownEffectTypeMessage = "Income unknown EffectType!";

    [EcsInject]
    [EcsInc(typeof(CreateEffectEvent))]
    private EcsFilter _createEffectEventFilter = null!;

    [EcsInject]
    private EcsPool<CreateEffectEvent> _createEffectEventPool = null!;

    [EcsInject]
    private GameState _state = null!;

    /// <summary>
    /// Entity of the request in hand: Run sets it before the dispatch and DeleteEvent resets it, so
    /// it holds NULL_ENTITY between requests.
    /// </summary>
    private int _eventEntity = GameState.NULL_ENTITY;

    public void Run(EcsSystems systems)
    {
        foreach (var row in _createEffectEventFilter.Walk(_createEffectEventPool))
        {
            _eventEntity = row.Entity;
            // Copied out of the pool, so the Invoke methods work on a value that does not depend
            // on the component DeleteEvent removes.
            var effect = row.Item1;
            switch (effect.EffectType)
            {
                case EffectType.UnitShootEffectPool:
                    InvokeUnitShootEffect(effect);
                    break;
                case EffectType.EnemyUnitDeadEffectPool:
                    InvokeEnemyDeadEffect(effect);
                    break;
                case EffectType.FriendlyUnitDeadEffectPool:
                    InvokeFriendlyDeadEffect(effect);
                    break;
                case EffectType.FriendlyBaseOfUnitShootPool:
                    InvokeFriendlyBaseOfUnitShoot(effect);
                    break;
                case EffectType.BaseOfUnitProjectileHitEffectOnGroundPool:
                    InvokeHitEffectOnGroundPool(effect);
                    break;
                case EffectType.BaseOfUnitProjectileHitEffectOnTargetPool:
                    InvokeHitEffectOnTargetPool(effect);
                    break;
                case EffectType.BaseOfUnitSpawnMergeEffect:
                    InvokeSpawnMergeParticle(effect);
                    break;
                case EffectType.ExplosionBaseOfUnitRideEffect:
                    InvokeExplosion(effect);
                    break;
                // An unknown type only logs; control still reaches DeleteEvent, so the same
                // request does not warn again every frame.
                default:
                    _state.App.Log.Warning(UnknownEffectTypeMessage);
                    break;
            }

            DeleteEvent();
        }
    }

    /// <summary>
    /// Removes the component from the entity Run stored last, so it has to run after that
    /// assignment and once per request.
    /// </summary>
    public void DeleteEvent()
    {
        _createEffectEventPool.Del(_eventEntity);
        _eventEntity = GameState.NULL_ENTITY;
    }

    /// <summary>
    /// The one effect turned to the request's direction; the others pass false and keep whatever
    /// rotation the pooled object already has.
    /// </summary>
    public void InvokeUnitShootEffect(CreateEffectEvent effect) =>
        Play(_state.ActivePools.UnitShootEffectPool, effect, true, "ShootEffect object from UnitShootEffectPool haven't ParticleSystem!");

    public void InvokeEnemyDeadEffect(CreateEffectEvent effect) =>
        Play(_state.ActivePools.EnemyUnitDeadEffectPool, effect, false, "hitEffect object from UnitHitEffectPool haven't ParticleSystem!");

    public void InvokeFriendlyDeadEffect(CreateEffectEvent effect) =>
        Play(_state.ActivePools.FriendlyUnitDeadEffectPool, effect, false, "hitEffect object from UnitHitEffectPool haven't ParticleSystem!");

    public void InvokeFriendlyBaseOfUnitShoot(CreateEffectEvent effect) =>
        Play(_state.ActivePools.FriendlyBaseOfUnitShootPool, effect, false, "shootEffect object from shootEffectPatricle haven't ParticleSystem!");

    public void InvokeHitEffectOnGroundPool(CreateEffectEvent effect) =>
        Play(_state.ActivePools.BaseOfUnitProjectileHitEffectOnGroundPool, effect, false, "hitEffect object from hitEffectParticle haven't ParticleSystem!");

    public void InvokeHitEffectOnTargetPool(CreateEffectEvent effect) =>
        Play(_state.ActivePools.BaseOfUnitProjectileHitEffectOnTargetPool, effect, false, "hitEffect object from hitEffectParticle haven't ParticleSystem!");

    public void InvokeSpawnMergeParticle(CreateEffectEvent effect) =>
        Play(_state.ActivePools.MergeEffectPool, effect, false, "spawnMergeEffect object from spawnMergeParticle haven't ParticleSystem!");

    public void InvokeExplosion(CreateEffectEvent effect) =>
        Play(_state.ActivePools.ExplosionBaseOfUnitRidePool, effect, false, "explosionEffect object from explosionParticle haven't ParticleSystem!");

    /// <summary>
    /// Takes an object, places it, starts it and hands it back within one call. When the pool gives
    /// nothing the method just returns, and Run still consumes the request.
    /// </summary>
    private void Play(Pool pool, CreateEffectEvent effect, bool faceDirection, string noParticlesWarning)
    {
        // An unfilled pool has already said so and hands out nothing.
        if (pool.GetFromPool() is not { } obj)
        {
            return;
        }

        // Placed before Play, so the effect starts at the new point and not where the object was
        // last used.
        obj.Transform.Position = effect.SpawnPoint;
        if (faceDirection)
        {
            obj.Transform.Rotation = LookAlong(effect.Direction);
        }

        // An object without a ParticleSystem is still returned below, so the warning does not cost
        // the pool a member.
        if (obj.GetPart<ParticleSystem>() is { } particles)
        {
            particles.Play();
        }
        else
        {
            _state.App.Log.Warning(noParticlesWarning);
        }

        pool.ReturnToPool(obj);
    }

    /// <summary>
    /// A zero direction has no heading to look along, so lengths below 0.000001 (squared, 1e-12)
    /// give the identity rotation. A direction of (0, 0, 0.001) has a squared length of 0.000001
    /// and is still used.
    /// </summary>
    private static Quaternion LookAlong(Vector3 direction) =>
        direction.LengthSquared() < 1e-12f ? Quaternion.Identity : Transform.LookRotation(direction, Vector3.UnitY);
}
