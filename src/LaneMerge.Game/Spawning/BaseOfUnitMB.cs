using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Frame.Events;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// Scene behaviour of a base; the world's records point at it. Keeps the base's entity, plays its
/// appearance and turns contacts with enemy units into damage.
/// </summary>
public sealed class BaseOfUnitMB : Behaviour
{
    public EcsWorld? _world;
    public GameState? _state;

    public EcsPool<View>? _viewPool;
    public EcsPool<BaseOfUnit>? _baseOfUnitPool;
    public EcsPool<Health>? _healthPool;
    public EcsPool<DamageEvent>? _damageEventPool;
    public EcsPool<InterfaceComponent>? _interfacePool;
    public EcsPool<UpdateUIEvent>? _updateUIEventPool;
    public EcsPool<CreateEffectEvent>? _createEffectEventPool;

    public int _entity;

    public Vector3 _initialScale;
    public Vector3 _targetScale;

    public BaseOfUnitParameterConfig BaseOfUnitParameterConfig = new();
    public BaseOfUnitTypes BaseOfUnitType;
    public Transform? ShootingPoint;
    public Transform? SpawnUnitPoint;

    public int x;
    public int z;

    // Its material carries the "_HP" float.
    public MeshRenderer? MeshRenderer;

    // Played, and the crystal shown, while a rocket keeps the base frozen.
    public ParticleSystem? ParticleSystem;
    public SceneObject? Crystal;

    public int _randomIndex;
    public int _enemyCounter;
    public SphereCollider? _sphereCollider;

    public SphereCollider? Collider => _sphereCollider;

    public void Init(EcsWorld world, GameState state, int entity)
    {
        _world = world;
        _state = state;
        _entity = entity;
        _viewPool = world.GetPool<View>();
        _baseOfUnitPool = world.GetPool<BaseOfUnit>();
        _healthPool = world.GetPool<Health>();
        _damageEventPool = world.GetPool<DamageEvent>();
        _interfacePool = world.GetPool<InterfaceComponent>();
        _updateUIEventPool = world.GetPool<UpdateUIEvent>();
        _createEffectEventPool = world.GetPool<CreateEffectEvent>();
        _targetScale = Transform.LocalScale;
        _initialScale = Vector3.Zero;
    }
}
