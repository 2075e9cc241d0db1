/*
 * Turns waiting bases into spawn requests, one pass per Run. Each base the filter lets through
 * gets at most one SpawnEvent and then a Cooldown, both on its own entity, and the Cooldown keeps
 * it out of the filter until it is removed. Friendly bases depend only on room in their line,
 * while enemy bases also draw on the unit quotas in the shared Level component. Run passes the
 * current base to its helpers through entityBaseOfUnit.
 */
using LaneMerge.Game.Combat;
using LaneMerge.Game.Input;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// Bases off cooldown ask for one unit each (friendly: of their own level; enemy: drawn from the level's
/// quotas) on their own entity, then go back on spawn cooldown whether or not they asked.
/// </summary>
public sealed class BaseSpawnSystemHandler : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private GameState _state = null!;
    private EcsFilter _baseFilter = null!;
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;
    private EcsPool<View> _viewPool = null!;
    private EcsPool<SpawnEvent> _spawnEventPool = null!;
    private EcsPool<Level> _levelPool = null!;
    private EcsPool<Cooldown> _cooldownPool = null!;
    private EcsPool<Grid> _gridPool = null!;

    /// <summary>
    /// AddSpawnEvent and ApplyCooldown write to this entity, so it has to be set before either is
    /// called; Run does so for each base.
    /// </summary>
    public int entityBaseOfUnit = -1;

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _state = systems.GetShared<GameState>();
        _baseFilter = _world.Filter<BaseOfUnit>().Inc<View>()
            .Exc<Cooldown>().Exc<GameEnded>().Exc<BaseRideOnLine>().Exc<OnClosedLine>().Exc<BeingDraggedComponent>().Exc<NoSpawn>()
            .End();
        _baseOfUnitPool = _world.GetPool<BaseOfUnit>();
        _viewPool = _world.GetPool<View>();
        _spawnEventPool = _world.GetPool<SpawnEvent>();
        _levelPool = _world.GetPool<Level>();
        _cooldownPool = _world.GetPool<Cooldown>();
        _gridPool = _world.GetPool<Grid>();
    }

    public void Run(EcsSystems systems)
    {
        foreach (var row in _baseFilter.Walk(_baseOfUnitPool))
        {
            entityBaseOfUnit = row.Entity;
            ref var baseOfUnit = ref row.Item1;
            var mb = baseOfUnit.BaseOfUnitMB;
            // Skipping here also skips the cooldown, so the base is looked at again on the next
            // pass.
            if (mb is null)
            {
                continue;
            }

            baseOfUnit.BaseOfUnitLvl = mb.BaseOfUnitParameterConfig.BaseOfUnitLvl;
            ref var grid = ref _gridPool.Get(_state.GridEntity);
            int maxOnLine = _state.GameConfig.MaximumUnitsOnLine;
            if (baseOfUnit.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits)
            {
                // The limit is strict: with a maximum of 5, a line holding 4 units gets a request
                // and a line holding 5 gets none.
                if (CountOnLine(grid.FriendlyUnitOnLine, mb.x) < maxOnLine)
                {
                    AddSpawnEvent(SpawnTypes.FrindlyUnit, mb.SpawnUnitPoint, mb.x, baseOfUnit.BaseOfUnitLvl);
                }
            }
            else if (baseOfUnit.BaseOfUnitType == BaseOfUnitTypes.EnemyBaseOfUnits && _levelPool.Has(_state.LevelControllerEntity))
            {
                RequestEnemyUnit(ref _levelPool.Get(_state.LevelControllerEntity), mb, CountOnLine(grid.EnemyUnitOnLine, mb.x) < maxOnLine);
            }

            // A base whose line was full also waits out a whole cooldown before the line is
            // checked again.
            ApplyCooldown(baseOfUnit);
        }
    }

    public void AddSpawnEvent(SpawnTypes spawnType, Transform? spawnPositionTransform, int lineNumber, int unitSpawnLvl)
    {
        // A request still on the entity is overwritten, so a base never holds two.
        ref var spawn = ref _spawnEventPool.GetOrAdd(entityBaseOfUnit);
        spawn = new SpawnEvent
        {
            SpawnType = spawnType,
            SpawnPositionTransform = spawnPositionTransform,
            XLineNumber = lineNumber,
            ObjectSpawnLvl = unitSpawnLvl,
        };
    }

    public void ApplyCooldown(BaseOfUnit baseOfUnit)
    {
        var levels = _state.LevelsConfig.LevelParameterConfig;
        // Scene numbers start at 1, so scene 1 reads entry 0. A number outside the list leaves the
        // time at 0, and the cooldown is still added.
        int index = _state.SceneNumber - 1;
        float time = 0f;
        if (index >= 0 && index < levels.Count)
        {
            time = baseOfUnit.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits
                ? levels[index].FriendlySpawnCooldown
                : levels[index].EnemySpawnCooldown;
        }

        _cooldownPool.GetOrAdd(entityBaseOfUnit).CooldownTimer = time;
    }

    private void RequestEnemyUnit(ref Level level, BaseOfUnitMB mb, bool lineHasRoom)
    {
        var keys = level.NumberOfFilledSliders;
        if (keys is null || keys.Count == 0)
        {
            return;
        }

        var random = _state.App.Random;
        int index = keys.Count == 1 ? 0 : random.Next(0, keys.Count);
        int key = keys[index];
        // A missing counter table or key reads as 0, the same as a used-up quota.
        int left = level.UnitQualityCounter is { } counters && counters.TryGetValue(key, out int n) ? n : 0;
        if (left <= 0)
        {
            // This level is used up: another one is sent at once, past the line limit and the total.
            keys.RemoveAt(index);
            // The key leaves the Level's own list for good; once the last one is gone, later calls
            // return at the check above.
            if (keys.Count == 0)
            {
                return;
            }

            int other = keys[random.Next(0, keys.Count)];
            level.AllUnitsCounter -= 1;
            AddSpawnEvent(SpawnTypes.EnemyUnit, mb.SpawnUnitPoint, mb.x, other);
            return;
        }

        // On a full line nothing is deducted, so the unit stays in the quota for a later turn.
        // With room, a quota of 3 and a total of 10 become 2 and 9.
        if (lineHasRoom && level.AllUnitsCounter >= 1)
        {
            // The table cannot be null here, since left is above zero only when the lookup
            // succeeded.
            level.UnitQualityCounter![key] = left - 1;
            level.AllUnitsCounter -= 1;
            AddSpawnEvent(SpawnTypes.EnemyUnit, mb.SpawnUnitPoint, mb.x, key);
        }
    }

    /// <summary>
    /// A line with no entry counts as empty rather than as an error.
    /// </summary>
    private static int CountOnLine(Dictionary<int, List<UnitMB>>? lines, int line) =>
        lines is not null && lines.TryGetValue(line, out var list) ? list.Count : 0;
}
