/*
 * Turns queued SpawnEvent components into live bases and units. Run takes the requests in turn,
 * picks a pool by type and level, and hands the pooled object to an init method that makes its
 * entity, fills its components and ties it to the grid. A new friendly base searches for its own
 * cell, a merged one gets its cell from the request, and a unit joins its line's list and queues
 * an event for SetFirstUnitOnLineSystem. New bases that find no cell are noted in _refusedLevels
 * and paid back after the loop. Init must come before Run, because it fetches the state and pools.
 */
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Spawning;

/// <summary>
/// The one place bases and units come into being: serves every spawn request with an object from the
/// right pool, its entity and components, its place on the grid and its appearance.
/// </summary>
public sealed class SpawnSystem : IEcsInitSystem, IEcsRunSystem
{

    private EcsWorld _world = null!;
    private GameState _state = null!;
    private EcsFilter _spawnFilter = null!;

    private EcsPool<SpawnEvent> _spawnEventPool = null!;
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;
    private EcsPool<Unit> _unitPool = null!;
    private EcsPool<Health> _healthPool = null!;
    private EcsPool<View> _viewPool = null!;
    private EcsPool<Grid> _gridPool = null!;
    private EcsPool<Cooldown> _cooldownPool = null!;
    private EcsPool<UnitAnimator> _unitAnimatorPool = null!;
    private EcsPool<Immortality> _immortalityPool = null!;
    private EcsPool<Level> _levelPool = null!;
    private EcsPool<SetFirstUnitOnLineEvent> _setFirstUnitOnLinePool = null!;
    private EcsPool<OnClosedLine> _onClosedLinePool = null!;
    private EcsPool<UpgradeEvent> _upgradeEventPool = null!;
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    /// <summary>
    /// Levels of the bases turned away during the current Run, in request order; RefundRefused
    /// empties it so that nothing is paid back twice.
    /// </summary>
    private readonly List<int> _refusedLevels = new();
    /// <summary>
    /// Scratch list reused from unit to unit; UnitInit clears it first so one unit's renderers
    /// cannot carry over to the next.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = new();

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _state = systems.GetShared<GameState>();
        _spawnFilter = _world.Filter<SpawnEvent>().End();
        _spawnEventPool = _world.GetPool<SpawnEvent>();
        _baseOfUnitPool = _world.GetPool<BaseOfUnit>();
        _unitPool = _world.GetPool<Unit>();
        _healthPool = _world.GetPool<Health>();
        _viewPool = _world.GetPool<View>();
        _gridPool = _world.GetPool<Grid>();
        _cooldownPool = _world.GetPool<Cooldown>();
        _unitAnimatorPool = _world.GetPool<UnitAnimator>();
        _immortalityPool = _world.GetPool<Immortality>();
        _levelPool = _world.GetPool<Level>();
        _setFirstUnitOnLinePool = _world.GetPool<SetFirstUnitOnLineEvent>();
        _onClosedLinePool = _world.GetPool<OnClosedLine>();
        _upgradeEventPool = _world.GetPool<UpgradeEvent>();
        _updateUIEventPool = _world.GetPool<UpdateUIEvent>();
    }

    public void Run(EcsSystems systems)
    {
        foreach (var row in _spawnFilter.Walk(_spawnEventPool))
        {
            int entity = row.Entity;
            var request = row.Item1;
            // Taken by reference because UnitInit may create the line dictionaries inside it, and
            // a copy would lose them. The grid entity must already carry its Grid when a request
            // is served.
            ref var grid = ref _gridPool.Get(_state.GridEntity);
            switch (request.SpawnType)
            {
                case SpawnTypes.FriendlyBaseOfUnits_new:
                    SpawnNewBase(ref grid, request.ObjectSpawnLvl);
                    break;
                case SpawnTypes.FrindlyUnit:
                    // Friendly level 1 takes pool 0; the enemy case below passes its number
                    // unchanged, so 1 takes pool 1 there.
                    SpawnUnit(PoolAt(_state.ActivePools.FriendlyUnitsPool, request.ObjectSpawnLvl - 1), request, ref grid);
                    break;
                case SpawnTypes.EnemyUnit:
                    SpawnUnit(PoolAt(_state.ActivePools.EnemyUnitsPool, request.ObjectSpawnLvl), request, ref grid);
                    break;
                case SpawnTypes.FriendlyBaseOfUnits_merged:
                    if (TakeBase(request.ObjectSpawnLvl) is { } merged)
                    {
                        BaseOfMergedUnitInit(merged, ref grid, merged.BaseOfUnitType, request);
                        CheckSpawnedUnitBaseLVL(request.ObjectSpawnLvl);
                        _state.BasesCount += 1;
                    }

                    break;
                default:
                    // Enemy bases are placed when the level starts.
                    break;
            }

            // The request is used up even when it produced nothing, so a refused or failed spawn
            // is not tried again on the next Run.
            _updateUIEventPool.Add(_world.NewEntity());
            _spawnEventPool.Del(entity);
        }

        RefundRefused();
    }

    /// <summary>
    /// Only a friendly base is given a cell here; another type must arrive with x, z and its
    /// position already set.
    /// </summary>
    public void BaseOfUnitInit(BaseOfUnitMB baseOfUnitMB, ref Grid grid, BaseOfUnitTypes baseOfUnitType)
    {
        if (baseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits)
        {
            FindEmptyCell(ref grid, baseOfUnitMB);
        }

        int e = _world.NewEntity();
        // Init records the present scale as the full size, so it has to run before
        // StartAppearance, which grows the base from zero to that size.
        baseOfUnitMB.Init(_world, _state, e);
        _viewPool.Add(e).Transform = baseOfUnitMB.Transform;
        baseOfUnitMB.StartAppearance();
        AddBaseRecord(e, baseOfUnitMB, baseOfUnitType);
        AddBaseHealth(e, baseOfUnitMB);
        // The object comes from a pool, so the property is reset rather than left at what an
        // earlier life wrote.
        baseOfUnitMB.MeshRenderer?.Material.SetFloat(MaterialProperties.Health, 0f);
        // Has to follow the cell search, which sets x and z. With coordinates off the grid the
        // base gets neither a cell entry nor a closed-line mark.
        if (CellOf(ref grid, baseOfUnitMB.x, baseOfUnitMB.z) is { } cell)
        {
            cell._placedBaseEntity = e;
            if (cell.ClosedLine)
            {
                _onClosedLinePool.Add(e);
            }
        }

        ApplyCooldownOnSpawn(e, _state.GameConfig.BaseStartCooldown);
        _updateUIEventPool.Add(_world.NewEntity());
    }

    /// <summary>
    /// Unlike BaseOfUnitInit, this neither searches for a cell nor queues a UI update; Run queues
    /// one after the switch.
    /// </summary>
    public void BaseOfMergedUnitInit(BaseOfUnitMB baseOfUnitMB, ref Grid grid, BaseOfUnitTypes baseOfUnitType, SpawnEvent spawnEvent)
    {
        int e = _world.NewEntity();
        baseOfUnitMB.Init(_world, _state, e);
        baseOfUnitMB.x = spawnEvent.GridPosition.x;
        // The y of a grid position is the row, which the bases and cells call z.
        baseOfUnitMB.z = spawnEvent.GridPosition.y;
        baseOfUnitMB.MeshRenderer?.Material.SetFloat(MaterialProperties.Health, 0f);

        // The requester has already marked the cell taken.
        var cell = CellOf(ref grid, baseOfUnitMB.x, baseOfUnitMB.z);
        if (cell is not null)
        {
            cell._placedBaseEntity = e;
        }

        _viewPool.Add(e).Transform = baseOfUnitMB.Transform;
        if (spawnEvent.SpawnPositionTransform is { } at)
        {
            baseOfUnitMB.Transform.Position = at.Position;
        }

        baseOfUnitMB.StartAppearance();
        AddBaseRecord(e, baseOfUnitMB, baseOfUnitType);
        if (cell is { ClosedLine: true })
        {
            _onClosedLinePool.Add(e);
        }

        AddBaseHealth(e, baseOfUnitMB);
        ApplyCooldownOnSpawn(e, _state.GameConfig.BaseStartCooldown);
    }

    /// <summary>
    /// Registers the unit on its line and queues the leader election. The election reads positions
    /// only when its own system runs, so placing the unit further down still counts.
    /// </summary>
    public void UnitInit(UnitMB unitMB, UnitTypes unitType, SpawnEvent spawnEvent, ref Grid grid)
    {
        int e = _world.NewEntity();
        unitMB.Init(_world, _state, e);
        ref var unit = ref _unitPool.Add(e);
        unit.UnitType = unitType;
        unit.UnitMB = unitMB;
        unit.XLineNumber = spawnEvent.XLineNumber;
        unit.UnitLvl = unitMB.UnitParameterConfig.UnitLvl;
        unitMB.StartAppearance();

        _renderers.Clear();
        unitMB.SceneObject.GetPartsInChildren(_renderers, includeInactive: false);
        // A fresh list for this unit, since the component keeps it while _renderers is reused.
        unit.Materials = new List<Material>(_renderers.Count);
        foreach (var r in _renderers)
        {
            unit.Materials.Add(r.Material);
        }

        _viewPool.Add(e).Transform = unitMB.Transform;
        if (unitType == UnitTypes.EnemyUnit)
        {
            var line = LineList(grid.EnemyUnitOnLine ??= new(), spawnEvent.XLineNumber);
            line.Add(unitMB);
            // The index is right at the moment of adding; code that removes units from the list
            // has to keep it in step.
            unit.IndexInList = line.Count - 1;
            AddFirstUnitOnLineEvent(SetFirstUnitOnLineEvent.EventSpawnTypes.Enemy, spawnEvent.XLineNumber);
            unit.CurrencyAmount = DrawCurrency();
        }
        else if (unitType == UnitTypes.FriendlyUnit)
        {
            var line = LineList(grid.FriendlyUnitOnLine ??= new(), spawnEvent.XLineNumber);
            line.Add(unitMB);
            unit.IndexInList = line.Count - 1;
            AddFirstUnitOnLineEvent(SetFirstUnitOnLineEvent.EventSpawnTypes.Friendly, spawnEvent.XLineNumber);
            if (spawnEvent.IsImmortality)
            {
                _immortalityPool.Add(e).ImmortalityTimer = _state.GameConfig.ImmortalityUnitTimer;
            }
        }

        if (spawnEvent.SpawnPositionTransform is { } at)
        {
            unitMB.Transform.Position = at.Position;
            unitMB.Transform.Rotation = at.Rotation;
        }

        ref var health = ref _healthPool.Add(e);
        health.MaxAmount = unitMB.UnitParameterConfig.Health;
        health.CurrentAmount = unitMB.UnitParameterConfig.Health;
        _unitAnimatorPool.Add(e).Animator = unitMB.SceneObject.GetPart<Animator>();
    }

    /// <summary>Places a new friendly base on the first free buildable friendly cell: nearer rows first, then lower columns.</summary>
    public bool FindEmptyCell(ref Grid grid, BaseOfUnitMB baseOfUnitMB)
    {
        if (!TryFindEmptyCell(ref grid, out var cell, out int x, out int z))
        {
            return false;
        }

        baseOfUnitMB.Transform.Position = cell.Transform.Position;
        baseOfUnitMB.x = x;
        baseOfUnitMB.z = z;
        cell.CanBuild = false;
        // The search's second pass is not limited to friendly cells, so the colour is set here as
        // well.
        cell.GridColor = GridColors.Friendly;
        cell.Material?.SetFloat(_state.ShaderMaterialFilling, 0f);
        return true;
    }

    /// <summary>
    /// Overwrites a cooldown already running instead of adding to it.
    /// </summary>
    public void ApplyCooldownOnSpawn(int entity, float cooldownTimer) =>
        _cooldownPool.GetOrAdd(entity).CooldownTimer = cooldownTimer;

    public void AddFirstUnitOnLineEvent(SetFirstUnitOnLineEvent.EventSpawnTypes eventSpawnType, int lineNumber)
    {
        ref var ev = ref _setFirstUnitOnLinePool.Add(_world.NewEntity());
        ev.EventSpawnType = eventSpawnType;
        ev.LineNumber = lineNumber;
    }

    /// <summary>
    /// Only a level above the record counts: with a record of 3, another 3 does nothing, while a 4
    /// becomes the record and queues an upgrade event.
    /// </summary>
    public void CheckSpawnedUnitBaseLVL(int level)
    {
        if (_state.CurrentMaxBaseLVL < level)
        {
            _state.CurrentMaxBaseLVL = level;
            _upgradeEventPool.Add(_world.NewEntity());
        }
    }

    private void SpawnNewBase(ref Grid grid, int level)
    {
        // Refused before a pooled object is taken: a base with nowhere to stand must not exist.
        if (!TryFindEmptyCell(ref grid, out _, out _, out _))
        {
            _state.App.Log.Warning($"No free cell for a new level {level} base: the purchase is refunded");
            _refusedLevels.Add(level);
            return;
        }

        // The cell found above is not kept; BaseOfUnitInit searches again and claims it.
        // BasesCount rises only if the pool delivered a base.
        if (TakeBase(level) is { } mb)
        {
            BaseOfUnitInit(mb, ref grid, mb.BaseOfUnitType);
            CheckSpawnedUnitBaseLVL(level);
            _state.BasesCount += 1;
        }
    }

    // Undoes the purchases of refused bases, latest first, so the level-1 price steps back exactly.
    private void RefundRefused()
    {
        // Order matters once levels are mixed. With a = 10 and a price of 120, a refused level 1
        // followed by a base with n = 2 gives back 230 + 100 = 330 this way, but 110 + 210 = 320
        // in request order.
        for (int i = _refusedLevels.Count - 1; i >= 0; i--)
        {
            int level = _refusedLevels[i];
            int n = GameState.GetNthProgression(level);
            int a = _state.GameConfig.AdditionalPricePerBuying;
            // With n = 4 and a = 10 the rise is 4 * 3 * 10 / 2 = 60. A price of 130 steps back to
            // 70, and the refund is 4 * 70 + 60 = 340, which equals 70 + 80 + 90 + 100.
            int rise = level <= 1 ? a : n * (n - 1) * a / 2;
            int price = _state.CurrentPrice1LvlCar - rise;
            _state.CurrentPrice1LvlCar = price;
            _state.PlayerResourceValue += level <= 1 ? price : (n * price) + rise;
        }

        _refusedLevels.Clear();
    }

    /// <summary>
    /// Only looks and changes nothing; FindEmptyCell does the claiming. On false the cell is null,
    /// so callers must check the result before using it.
    /// </summary>
    private bool TryFindEmptyCell(ref Grid grid, out GridCellMB cell, out int cellX, out int cellZ)
    {
        cell = null!;
        cellX = 0;
        cellZ = 0;
        if (grid.GameGrid is not { } cells)
        {
            return false;
        }

        // Both limits are capped by the real array size, so a larger configured value cannot index
        // past it.
        int rows = Math.Min(_state.GameConfig.MaximumBuildingLines, cells.GetLength(1));
        int columns = Math.Min(grid.Size.x, cells.GetLength(0));
        // Friendly cells first; a painted cell only serves a lane that would otherwise stay open for good.
        foreach (bool friendlyOnly in (ReadOnlySpan<bool>)[true, false])
        {
            for (int z = 0; z < rows; z++)
            {
                for (int x = 0; x < columns; x++)
                {
                    if (cells[x, z]?.GetPart<GridCellMB>() is { } found && Interface.LaneWatch.TakesPurchase(_state, found, friendlyOnly))
                    {
                        cell = found;
                        cellX = x;
                        cellZ = z;
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Takes one enemy's reward out of what is left of the level's currency, and gives 0 when there
    /// is no level or less than 1 remains.
    /// </summary>
    private int DrawCurrency()
    {
        if (!_levelPool.Has(_state.LevelControllerEntity))
        {
            return 0;
        }

        ref var level = ref _levelPool.Get(_state.LevelControllerEntity);
        if (level.CurrencyDropFromUnitPerLvl < 1)
        {
            return 0;
        }

        int amount;
        if (level.AllUnitsCounter <= 0)
        {
            // The last enemy of the level carries all that is left.
            amount = level.CurrencyDropFromUnitPerLvl;
        }
        else
        {
            var levels = _state.LevelsConfig.LevelParameterConfig;
            int index = _state.SceneNumber - 1;
            // The share is based on the level's configured total, not the shrinking remainder, so
            // early and late enemies draw from the same range. A scene number outside the list
            // gives a total of 0.
            float total = index >= 0 && index < levels.Count ? levels[index].CurrencyDropFromUnitPerLvl : 0f;
            float min = total / 100f * level.MinMaxPercentCurrencyDroppedFromUnit.x;
            // With a total of 200 and percentages of 5 and 10, min is 10 and max is 20 + 1 = 21,
            // so the rounded draw runs from 10 to 21.
            float max = (total / 100f * level.MinMaxPercentCurrencyDroppedFromUnit.y) + 1f;
            float r = min + (_state.App.Random.NextSingle() * (max - min));
            amount = (int)MathF.Round(r, MidpointRounding.ToEven);
        }

        level.CurrencyDropFromUnitPerLvl -= amount;
        return amount;
    }

    /// <summary>
    /// The unit's type comes from the pooled object, not from the request. Without a pool, an
    /// object or its UnitMB, nothing is spawned.
    /// </summary>
    private void SpawnUnit(Pool? pool, SpawnEvent request, ref Grid grid)
    {
        if (pool?.GetFromPool()?.GetPart<UnitMB>() is { } mb)
        {
            UnitInit(mb, mb.UnitType, request, ref grid);
        }
    }

    private BaseOfUnitMB? TakeBase(int level) =>
        PoolAt(_state.ActivePools.FriendlyBaseOfUnitsPool, level - 1)?.GetFromPool()?.GetPart<BaseOfUnitMB>();

    /// <summary>
    /// An index outside the list is logged and gives null, which callers treat as nothing to spawn;
    /// a base level of 0 arrives here as -1.
    /// </summary>
    private Pool? PoolAt(List<Pool> pools, int index)
    {
        if (index >= 0 && index < pools.Count)
        {
            return pools[index];
        }

        _state.App.Log.Error($"No pool for spawn level index {index}");
        return null;
    }

    private void AddBaseRecord(int e, BaseOfUnitMB mb, BaseOfUnitTypes type)
    {
        var config = mb.BaseOfUnitParameterConfig;
        ref var record = ref _baseOfUnitPool.Add(e);
        record.BaseOfUnitType = type;
        record.BaseOfUnitMB = mb;
        // The timer starts at the full RateOfFire value, not at zero.
        record.RateOfFireTimer = config.RateOfFire;
        record.BaseOfUnitLvl = config.BaseOfUnitLvl;
    }

    private void AddBaseHealth(int e, BaseOfUnitMB mb)
    {
        ref var health = ref _healthPool.Add(e);
        health.MaxAmount = mb.BaseOfUnitParameterConfig.Health;
        health.CurrentAmount = mb.BaseOfUnitParameterConfig.Health;
    }

    /// <summary>
    /// Gives null for coordinates off the grid, an empty slot or an object without a GridCellMB, so
    /// callers need no bounds check of their own.
    /// </summary>
    private static GridCellMB? CellOf(ref Grid grid, int x, int z)
    {
        if (grid.GameGrid is not { } cells || x < 0 || z < 0 || x >= cells.GetLength(0) || z >= cells.GetLength(1))
        {
            return null;
        }

        return cells[x, z]?.GetPart<GridCellMB>();
    }

    /// <summary>
    /// Returns the stored list itself, creating it for a line's first unit, so what the caller adds
    /// lands in the grid.
    /// </summary>
    private static List<UnitMB> LineList(Dictionary<int, List<UnitMB>> lines, int line)
    {
        if (!lines.TryGetValue(line, out var list))
        {
            list = new List<UnitMB>();
            lines[line] = list;
        }

        return list;
    }
}
