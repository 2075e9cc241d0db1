/*
 * Turns explosion requests into particle objects with a limited life. Raise puts the component on
 * a new entity; Run finds it, spawns the object once through Show, adds up frame time and finally
 * destroys the object and drops the component. All state between frames sits in that component, so
 * a request and its running blast are the same entity.
 */
using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>Shows the blast of a mine or an expired barricade where it went off and removes it after five seconds of play.</summary>
public sealed class ExplosionParticleSystem : IEcsRunSystem
{
    private const float ShowTime = 5f;

    [EcsInject]
    [EcsInc(typeof(ExplosionParticleComponent))]
    private EcsFilter _explosionFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<ExplosionParticleComponent> _explosionPool = null!;

    /// <summary>Asks for a blast at a position; it shows from the next run of this system.</summary>
    public static void Raise(EcsWorld world, ExplosionParticleComponent.ItemTypes type, Vector3 position)
    {
        ref var e = ref world.GetPool<ExplosionParticleComponent>().Add(world.NewEntity());
        e.ItemType = type;
        e.Position = position;
    }

    public void Run(EcsSystems systems)
    {
        float dt = _state.App.Time.DeltaTime;
        foreach (int entity in _explosionFilter)
        {
            ref var e = ref _explosionPool.Get(entity);
            if (!e.Init)
            {
                // Set before Show, so a request is tried only once. Without a configured template
                // nothing is spawned, yet the entry still runs out its time and is deleted.
                e.Init = true;
                Show(ref e);
            }

            e.Time += dt;
            if (e.Time >= ShowTime)
            {
                // ParticleGO is null when nothing was spawned, and the object may already have
                // been destroyed elsewhere; in both cases only the component is left to remove.
                if (e.ParticleGO is { IsDestroyed: false } shown)
                {
                    _state.Scene.Destroy(shown);
                }

                _explosionPool.Del(entity);
            }
        }
    }

    private void Show(ref ExplosionParticleComponent e)
    {
        if (_state.InterfaceConfig.ExplosionParticle is not { } template)
        {
            return;
        }

        switch (e.ItemType)
        {
            case ExplosionParticleComponent.ItemTypes.Bomb:
                e.ParticleGO = Spawn(template, e.Position);
                _state.App.Log.Info("Bomb");
                break;
            case ExplosionParticleComponent.ItemTypes.Barricade:
                e.ParticleGO = Spawn(template, e.Position);
                _state.App.Log.Info("Barricade");
                break;
        }
    }

    private SceneObject Spawn(Template template, Vector3 position)
    {
        var obj = _state.Scene.Instantiate(template);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.Identity;
        return obj;
    }
}
