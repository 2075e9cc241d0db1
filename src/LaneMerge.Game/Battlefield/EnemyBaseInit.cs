/*
 * Creates one enemy base entity per line on the grid's last row. Each takes a pooled scene object,
 * places it over its cell, and gets view, health, base and cooldown components filled from the
 * base's own config and the game config. The grid entity and its cells must exist already, so
 * GridInit has to run before this. Finished entities are collected in state.EnemyBaseEntities.
 */
using System.Numerics;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Battlefield;

/// <summary>
/// Puts one enemy base at the far end of every line, facing the player. The bases do not occupy their cells.
/// </summary>
public sealed class EnemyBaseInit : IEcsInitSystem
{
    /// <summary>Lifts the base off its cell so the two do not z-fight.</summary>
    public const float HeightAboveCell = 0.05f;

    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<BaseOfUnit>? _baseOfUnitPool = null;

    [EcsInject]
    private EcsPool<View>? _viewPool = null;

    [EcsInject]
    private EcsPool<Health>? _healthPool = null;

    [EcsInject]
    private EcsPool<Cooldown>? _cooldownPool = null;

    [EcsInject]
    private EcsPool<Grid>? _gridPool = null;

    public void Init(EcsSystems systems)
    {
        // Any field left null by injection is fetched from the shared state or the world instead,
        // so Init works either way.
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? state.World;
        var baseOfUnitPool = _baseOfUnitPool ?? world.GetPool<BaseOfUnit>();
        var viewPool = _viewPool ?? world.GetPool<View>();
        var healthPool = _healthPool ?? world.GetPool<Health>();
        var cooldownPool = _cooldownPool ?? world.GetPool<Cooldown>();
        var gridPool = _gridPool ?? world.GetPool<Grid>();

        ref var grid = ref gridPool.Get(state.GridEntity);
        // Rows are 0-based: a grid 8 rows deep has its last row at 7.
        int lastRow = grid.Size.y - 1;
        // Half a turn about the vertical axis reverses the Z direction, so the base looks back
        // towards row 0.
        var facingPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < grid.Size.x; i++)
        {
            int entity = world.NewEntity();
            var baseObject = state.ActivePools.EnemyBaseOfUnitsPool[0].GetFromPool()!;
            var mb = baseObject.GetPart<BaseOfUnitMB>()!;
            mb.Init(world, state, entity);
            mb.x = i;
            mb.z = lastRow;

            viewPool.Add(entity).Transform = mb.Transform;
            // Taken from the cell's placed transform rather than recomputed, so the base follows
            // whatever spacing the grid was laid out with.
            mb.Transform.Position = grid.GameGrid![i, lastRow].Transform.Position + new Vector3(0f, HeightAboveCell, 0f);
            mb.Transform.Rotation = facingPlayer;

            var config = mb.BaseOfUnitParameterConfig!;
            ref var health = ref healthPool.Add(entity);
            // Maximum and current amount both come from the config, so the base starts at full
            // health.
            health.MaxAmount = config.Health;
            health.CurrentAmount = config.Health;

            ref var baseOfUnit = ref baseOfUnitPool.Add(entity);
            baseOfUnit.BaseOfUnitMB = mb;
            baseOfUnit.BaseOfUnitType = mb.BaseOfUnitType;
            baseOfUnit.RateOfFireTimer = config.RateOfFire;
            baseOfUnit.BaseOfUnitLvl = config.BaseOfUnitLvl;

            // The opening cooldown comes from the game config and is the same for every base; the
            // base's own RateOfFire only goes into RateOfFireTimer above.
            cooldownPool.Add(entity).CooldownTimer = state.GameConfig.BaseStartCooldown;
            // Added last, when the entity already has all its components.
            state.EnemyBaseEntities.Add(entity);
        }
    }
}
