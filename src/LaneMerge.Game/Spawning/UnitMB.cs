using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Frame.Events;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// Scene behaviour of a unit; the world's records point at it. Keeps the unit's entity, plays its
/// appearance and fall-back and turns contacts with bases, units and barricades into the world.
/// </summary>
public sealed class UnitMB : Behaviour
{
    public const int BARRICADE_LAYER = 16;

    public EcsWorld? _world;
    public GameState? _state;

    public EcsPool<View>? _viewPool;
    public EcsPool<Unit>? _unitPool;
    public EcsPool<Health>? _healthPool;
    public EcsPool<Grid>? _gridPool;
    public EcsPool<LineCloseEvent>? _lineCloseEventPool;
    public EcsPool<BaseRideOnLine>? _baseRideOnLinePool;
    public EcsPool<OnClosedLine>? _onClosedLinePool;
    public EcsPool<SpawnEvent>? _spawnEventPool;
    public EcsPool<DamageEvent>? _damageEventPool;
    public EcsPool<AtBarricadeComponent>? _atBarricadePool;
    public EcsPool<AnimationSwitchEvent>? _animationSwitchEventPool;
    public EcsPool<NoSpawn>? _noSpawnPool;

    public int _entity;

    // Fall-back: from full scale towards two thirds of it.
    public Vector3 _initialScale;
    public Vector3 _targetScale;

    // Appearance: from two thirds of full scale up to full scale.
    public Vector3 _initialScaleAppearance;
    public Vector3 _targetScaleAppearance;

    public UnitParameterConfig UnitParameterConfig = new();
    public UnitTypes UnitType;
    public Transform? ShootingPoint;

    // Grid column of the last base this unit touched.
    public int _XLineNumber;

    public void Init(EcsWorld world, GameState state, int entity)
    {
        _world = world;
        _state = state;
        _entity = entity;
        _viewPool = world.GetPool<View>();
        _unitPool = world.GetPool<Unit>();
        _healthPool = world.GetPool<Health>();
        _gridPool = world.GetPool<Grid>();
        _lineCloseEventPool = world.GetPool<LineCloseEvent>();
        _baseRideOnLinePool = world.GetPool<BaseRideOnLine>();
        _onClosedLinePool = world.GetPool<OnClosedLine>();
        _spawnEventPool = world.GetPool<SpawnEvent>();
        _damageEventPool = world.GetPool<DamageEvent>();
        _atBarricadePool = world.GetPool<AtBarricadeComponent>();
        _animationSwitchEventPool = world.GetPool<AnimationSwitchEvent>();
        _noSpawnPool = world.GetPool<NoSpawn>();
        var s = Transform.LocalScale;
        _initialScale = s;
        _targetScale = s / 1.5f;
        _initialScaleAppearance = s / 1.5f;
        _targetScaleAppearance = s;
    }
}
