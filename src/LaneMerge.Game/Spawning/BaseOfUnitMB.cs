using System.Collections;
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Timing;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// Scene behaviour of a base; the world's records point at it. Keeps the base's entity, plays its
/// appearance and turns contacts with enemy units into damage.
/// </summary>
public sealed class BaseOfUnitMB : Behaviour
{
    public const float AppearanceTime = 0.15f;
    private const float AppearanceStep = 0.02f;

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

    // Its material carries the health property.
    public MeshRenderer? MeshRenderer;

    // Played, and the crystal shown, while a rocket keeps the base frozen.
    public ParticleSystem? ParticleSystem;
    public SceneObject? Crystal;

    public int _randomIndex;
    public int _enemyCounter;
    public SphereCollider? _sphereCollider;

    private bool _fullScaleKnown;
    private Routine? _appearance;

    public SphereCollider? Collider => _sphereCollider;

    /// <summary>Shows or hides the ice, on the crystal and on the render mark the host draws from.</summary>
    public void ShowFrozen(bool frozen)
    {
        if (Crystal is not { } crystal)
        {
            return;
        }

        crystal.SetActive(frozen);
        if (IsAttached && SceneObject.GetPart<RenderMark>() is { } look)
        {
            look.IsFrozen = frozen;
        }
    }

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
        _fullScaleKnown = true;
    }

    public void StartAppearance() => _appearance = StartRoutine(Appearance(AppearanceTime));

    /// <summary>
    /// Ends the appearance at once. A car picked up while still growing is carried at its full size, so the
    /// trigger volume a drag keeps over its cell stays there.
    /// </summary>
    public void FinishAppearance()
    {
        if (_appearance is not { IsRunning: true } running)
        {
            return;
        }

        StopRoutine(running);
        _appearance = null;
        Transform.LocalScale = _targetScale;
        CreateParticleEffect(EffectType.BaseOfUnitSpawnMergeEffect, Transform.Position);
    }

    /// <summary>Puts the base back where its trigger volume is, after a drag moved the volume's centre.</summary>
    public void CheckColliderPosition()
    {
        if (_sphereCollider is null)
        {
            return;
        }

        var centre = _sphereCollider.Center;
        if (Vector3.DistanceSquared(centre, Vector3.Zero) < 1e-10f)
        {
            return;
        }

        Transform.Position += centre;
        _sphereCollider.Center = Vector3.Zero;
    }

    public void CreateParticleEffect(EffectType effectType, Vector3 point)
    {
        if (_world is null)
        {
            return;
        }

        int e = _world.NewEntity();
        _world.GetPool<CreateEffectEvent>().Add(e).Invoke(effectType, point, Vector3.Zero);
    }

    // Back in the pool whole, even when it went there in the middle of its appearance.
    protected override void OnDisable()
    {
        if (_fullScaleKnown)
        {
            Transform.LocalScale = _targetScale;
        }
    }

    // Every activation is a new life: a new run-over number, counting from the start.
    protected override void OnEnable()
    {
        var range = BaseOfUnitParameterConfig.RideKillEnemyUnitValue;
        int lo = Math.Min(range.x, range.y);
        int hi = Math.Max(range.x, range.y);
        _randomIndex = Application.Random.Next(lo, hi + 1);
        _enemyCounter = 1;
        _sphereCollider = SceneObject.GetPart<SphereCollider>();

        // A copy that died frozen must not come back out of the pool still iced over.
        ShowFrozen(false);
        ParticleSystem?.Stop(true, true);
    }

    protected override void OnTriggerEnter(Part otherCollider)
    {
        if (BaseOfUnitType != BaseOfUnitTypes.FriendlyBaseOfUnits || _world is null || _state is null)
        {
            return;
        }

        // A soldier already killed, falling back, neither counts as run over nor sets the car off.
        var unit = otherCollider.SceneObject.GetPart<UnitMB>();
        if (unit is null || unit.IsDead)
        {
            return;
        }

        CheckColliderPosition();
        int e = _world.NewEntity();
        ref var damage = ref _world.GetPool<DamageEvent>().Add(e);
        if (_enemyCounter <= _randomIndex)
        {
            damage.EntityTarget = unit._entity;
            damage.Damage = unit.UnitParameterConfig.Health + 1f;
            _enemyCounter += 1;
            return;
        }

        damage.EntityTarget = _entity;
        damage.Damage = BaseOfUnitParameterConfig.Health + 1f;
        CreateParticleEffect(EffectType.ExplosionBaseOfUnitRideEffect, Transform.Position);
        _state.PlayerResourceValue += RefundValue(BaseOfUnitParameterConfig.BaseOfUnitLvl, _state.CurrentPrice1LvlCar, _state.GameConfig.AdditionalPricePerBuying);
        _world.GetPool<UpdateUIEvent>().Add(_world.NewEntity());
    }

    /// <summary>What a spent base of a level gives back: the price of the level-1 bases it is made of.</summary>
    public static int RefundValue(int level, int price1Lvl, int additionalPricePerBuying)
    {
        int n = GameState.GetNthProgression(level);
        return (n * price1Lvl) + (n * (n - 1) * additionalPricePerBuying / 2);
    }

    // Real time, so a base still appears while the game is stopped.
    private IEnumerator Appearance(float time)
    {
        for (float i = 0f; i <= time; i += AppearanceStep)
        {
            Transform.LocalScale = Vector3.Lerp(_initialScale, _targetScale, Math.Clamp(i / time, 0f, 1f));
            yield return new WaitForSecondsRealtime(AppearanceStep);
        }

        Transform.LocalScale = _targetScale;
        CreateParticleEffect(EffectType.BaseOfUnitSpawnMergeEffect, Transform.Position);
    }
}
