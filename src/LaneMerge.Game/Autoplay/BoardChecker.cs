using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Tweening;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Holds a running game to the board's rules (<see cref="BoardRules"/>). Call <see cref="Check"/> after every
/// frame: it reads the world, the shared state and the scene, leaves them as it found them, and returns the
/// first broken rule of that frame. Frames in the middle of a scene load are skipped.
/// </summary>
public sealed partial class BoardChecker
{
    // In the order of BoardRules; the first that fails names the frame's break.
    private static readonly Func<BoardChecker, GameState, (string, string)?>[] Rules =
    [
        (c, s) => c.CarsOnCells(s),
        (c, s) => c.CellsNameLiveCars(s),
        (c, s) => c.NoSharedCells(s),
        (c, s) => c.TakenCellsNotBuildable(s),
        (c, s) => c.CountMatches(s),
        (c, s) => c.SaveRoundTrips(s),
        (c, s) => s.PlayerResourceValue < 0 ? (BoardRules.CurrencyNotNegative, $"currency is {s.PlayerResourceValue}") : null,
        (c, s) => c.PoolsWithinSize(s),
        (c, s) => c.TimeScaleHolds(s),
        (c, s) => c.NoDragAfterEnd(s),
        (c, s) => c.CellsReachable(s),
        (c, s) => c._leakLine is { } line ? (BoardRules.NoEcsLeak, line) : null,
    ];

    private readonly Application _app;
    private readonly Dictionary<string, LevelStartFigures> _startsByLevel = new();
    private readonly Dictionary<int, (int X, int Z)> _carsAtEnd = new();
    private readonly List<Pool> _pools = new();

    // Per pool of the list above: its group's child list as last looked at (by version), and whether any of
    // its copies carries a car or a soldier. Effects and shells carry neither, and no live entity can own them.
    private readonly List<(int Version, bool Carries)> _poolCopies = new();

    // Per pool: its queue and group versions when its free copies last passed, and the game parts they carry;
    // beside them every free copy's car or soldier part of all pools, with how many queued copies carry it.
    private readonly List<(int Queue, int Group)> _poolSeen = new();
    private readonly List<List<object>> _poolFree = new();
    private readonly Dictionary<object, int> _freeCarriers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (BaseOfUnitMB? Base, UnitMB? Unit)> _carriers = new(ReferenceEqualityComparer.Instance);
    private readonly List<GridCellMB> _cells = new();
    private readonly List<int> _cars = new();

    // The save round trip's lists, kept between frames: the car list last sent through JSON and what came back.
    private readonly List<Vector3Int> _keptSave = new();
    private readonly List<Vector3Int> _roundTripped = new();
    private readonly List<(int X, int L, int Z)> _loadedCars = new();
    private readonly List<(int X, int L, int Z)> _standingCars = new();
    private bool _roundTripDone;

    // The text the save would be written as, in one buffer used again for every round trip.
    private readonly ArrayBufferWriter<byte> _json = new();
    private readonly Utf8JsonWriter _jsonWriter = new(Stream.Null);
    private readonly Dictionary<int, int> _namedBy = new();
    private readonly List<IEcsPool> _eventPools = new();
    private LevelStartFigures? _firstStart;
    private GameState? _state;
    private EcsFilter? _bases;
    private int _heldAtEnd;
    private int _endFrame;
    private bool _ended;
    private string? _leakLine;

    public BoardChecker(Application app)
    {
        _app = app;
        app.Log.AddSink(e => _leakLine ??= EcsLeakLine.Is(e) ? e.Message : null, LogLevel.Error);
    }

    /// <summary>The first break seen since the checker was made; later ones are not kept.</summary>
    public BoardBreak? FirstBreak { get; private set; }

    /// <summary>Frames on which the rules were checked.</summary>
    public int FramesChecked { get; private set; }

    /// <summary>Level starts seen.</summary>
    public int LevelStarts { get; private set; }

    /// <summary>Records a frame that threw as a break.</summary>
    public BoardBreak Crashed(Exception e)
    {
        var found = new BoardBreak(BoardRules.NoCrash, e.GetType().Name + ": " + e.Message, _app.Time.FrameCount, _app.Scenes.Active?.BuildIndex ?? 0);
        FirstBreak ??= found;
        return found;
    }

    /// <summary>Checks the frame that just ran; returns its first broken rule, or null.</summary>
    public BoardBreak? Check()
    {
        var state = GameState.Get(_app);
        if (state is null || state.World.IsDestroyed || !ReferenceEquals(state.Scene, _app.Scenes.Active) || state.Scene.IsUnloaded
            || !state.World.IsAlive(state.GridEntity) || !state.World.GetPool<Grid>().Has(state.GridEntity)
            || state.World.GetPool<Grid>().Get(state.GridEntity).GameGrid is null)
        {
            return null;
        }

        FramesChecked++;
        string? rule = null;
        string details = string.Empty;
        if (!ReferenceEquals(state, _state))
        {
            StartLevel(state, ref rule, ref details);
        }

        ReadBoard(state);
        NoteEnd(state);
        if (rule is null)
        {
            foreach (var check in Rules)
            {
                if (check(this, state) is { } broken)
                {
                    (rule, details) = broken;
                    break;
                }
            }
        }

        // Its clock runs on every frame, whatever else broke.
        if (NotStuck(state) is { } stuck && rule is null)
        {
            (rule, details) = stuck;
        }

        if (rule is null)
        {
            return null;
        }

        var found = new BoardBreak(rule, details, _app.Time.FrameCount, state.Scene.BuildIndex);
        FirstBreak ??= found;
        return found;
    }

    private static string Cell(GridCellMB c) => $"({c.XLine},{c.ZLine})";

    private static bool IsPendingMerge(GameState s, int entity) =>
        s.World.IsAlive(entity) && s.World.GetPool<SpawnEvent>().Has(entity)
        && s.World.GetPool<SpawnEvent>().Get(entity).SpawnType == SpawnTypes.FriendlyBaseOfUnits_merged;

    // The scene in which the tutorial ends starts with its entity; the next start of that level has none.
    private static int TutorialEntities(GameState state) =>
        state.World.IsAlive(state.TutorialEntity) && state.World.GetPool<TutorialComponent>().Has(state.TutorialEntity) ? 1 : 0;

    // Entities that carry nothing but events live one frame: whether one is still alive when a level starts
    // depends on what the player's finger did in that frame (a held touch that picks a car up vibrates), not on
    // what the level set up.
    private int OneFrameEvents(EcsWorld world)
    {
        var events = _eventPools;
        events.Clear();
        foreach (var p in world.Pools)
        {
            if (p.ComponentType.Name.EndsWith("Event", StringComparison.Ordinal))
            {
                events.Add(p);
            }
        }

        int found = 0;
        for (int e = 0, alive = 0; alive < world.EntityCount; e++)
        {
            if (!world.IsAlive(e))
            {
                continue;
            }

            alive++;
            int components = world.GetComponentCount(e);
            if (components == 0)
            {
                continue;
            }

            int carried = 0;
            foreach (var p in events)
            {
                carried += p.Has(e) ? 1 : 0;
            }

            found += carried == components ? 1 : 0;
        }

        return found;
    }

    private void StartLevel(GameState state, ref string? rule, ref string details)
    {
        _state = state;
        _ended = false;
        _carsAtEnd.Clear();
        LevelStarts++;
        _bases = state.World.Filter<BaseOfUnit>().End();
        StartGoOn(state);

        _pools.Clear();
        _poolCopies.Clear();
        _poolSeen.Clear();
        _freeCarriers.Clear();
        foreach (var free in _poolFree)
        {
            free.Clear();
        }

        _carriers.Clear();
        foreach (var name in PoolLayout.PoolNames)
        {
            // Cells leave their pool's group for the grid and never come back.
            if (name != "GridCellPool" && state.ActivePools.Find(name) is { IsFilled: true, Parent: not null } pool)
            {
                _pools.Add(pool);
                _poolCopies.Add((int.MinValue, true));
                _poolSeen.Add((int.MinValue, int.MinValue));
                if (_poolFree.Count < _pools.Count)
                {
                    _poolFree.Add(new List<object>());
                }
            }
        }

        var figures = new LevelStartFigures(
            _app.Scenes.Persistent.Objects.Count,
            _app.Scenes.Persistent.Routines.Count - (FrameRateSamplerRunning() ? 1 : 0),
            state.Scene.Objects.Count,
            state.Scene.Routines.Count,
            state.World.EntityCount - TutorialEntities(state) - OneFrameEvents(state.World),
            state.Scene.TryGetService(out Tweener tweener) ? tweener.ActiveCount : 0);
        _firstStart ??= figures;
        // The same level from the same saved cars must start the same; other cars mean other entities.
        // A start is set up by its level, the saved cars and the lesson the tutorial is at (a replayed or
        // skipped tutorial builds its own records); starts alike must look alike.
        string start = state.Scene.BuildIndex.ToString(CultureInfo.InvariantCulture) + ":" + state.TutorialStage.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", state.SavedBaseOfUnitData);
        var sameLevel = _startsByLevel.TryAdd(start, figures) ? figures : _startsByLevel[start];
        var expected = sameLevel with { PersistentObjects = _firstStart.PersistentObjects, PersistentRoutines = _firstStart.PersistentRoutines };
        if (figures != expected)
        {
            rule = BoardRules.NoLeakBetweenLevels;
            details = $"level start {LevelStarts} of scene {state.Scene.Name}: {figures}, expected {expected}";
        }
    }

    // A level left without its end report (a restart mid-match) keeps the one frame-rate sampler going until the
    // next start report restarts it: that routine is carried on by design, not leaked.
    private bool FrameRateSamplerRunning() =>
        _app.TryGetService(out Sdk.TambloIntegration sdk) && sdk.FpsMeasureTool.m_isMeasuring;

    // The cells of the whole grid, and the live friendly cars that stand on the board (not riding, not pooled).
    private void ReadBoard(GameState s)
    {
        _cells.Clear();
        _cars.Clear();
        var grid = s.World.GetPool<Grid>().Get(s.GridEntity).GameGrid!;
        foreach (var o in grid)
        {
            if (o?.GetPart<GridCellMB>() is { } cell)
            {
                _cells.Add(cell);
            }
        }

        foreach (int e in _bases!)
        {
            if (IsLiveFriendly(s, e) && !s.World.GetPool<BaseRideOnLine>().Has(e))
            {
                _cars.Add(e);
            }
        }

        _namedBy.Clear();
        foreach (var cell in _cells)
        {
            if (cell._placedBaseEntity >= 1)
            {
                _namedBy[cell._placedBaseEntity] = _namedBy.GetValueOrDefault(cell._placedBaseEntity) + 1;
            }
        }
    }

    private bool IsLiveFriendly(GameState s, int e)
    {
        var w = s.World;
        if (!w.IsAlive(e) || !w.GetPool<BaseOfUnit>().Has(e) || w.GetPool<Dead>().Has(e))
        {
            return false;
        }

        ref var b = ref w.GetPool<BaseOfUnit>().Get(e);
        return b.BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits && b.BaseOfUnitMB is { } mb && mb.IsAttached
            && mb.SceneObject.ActiveInHierarchy && mb._entity == e;
    }

    private BaseOfUnitMB Mb(GameState s, int e) => s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitMB!;

    private (string, string)? CarsOnCells(GameState s)
    {
        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            GridCellMB? first = null;
            int naming = 0;
            foreach (var c in _cells)
            {
                if (c._placedBaseEntity == e)
                {
                    first ??= c;
                    naming++;
                }
            }

            if (naming == 0)
            {
                return (BoardRules.CarOnCell, $"level {s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl} car {e} at ({mb.x},{mb.z}) stands on a cell that names {CellAt(mb.x, mb.z)?._placedBaseEntity.ToString() ?? "nothing"}");
            }

            if (naming == 1 && (first!.XLine != mb.x || first.ZLine != mb.z))
            {
                return (BoardRules.CarOnCell, $"car {e} stands at ({mb.x},{mb.z}) but cell {Cell(first)} names it");
            }
        }

        return null;
    }

    private (string, string)? CellsNameLiveCars(GameState s)
    {
        int rows = s.GameConfig.MaximumBuildingLines;
        foreach (var cell in _cells)
        {
            int e = cell._placedBaseEntity;
            if (e < 1 || cell.ZLine >= rows || _cars.Contains(e) || IsPendingMerge(s, e))
            {
                continue;
            }

            string what = !s.World.IsAlive(e) ? "a missing entity"
                : !s.World.GetPool<BaseOfUnit>().Has(e) ? "an entity that is no car"
                : s.World.GetPool<Dead>().Has(e) ? "a dead car"
                : s.World.GetPool<BaseRideOnLine>().Has(e) ? "a car riding down its line"
                : "a pooled car";
            return (BoardRules.CellNamesLiveCar, $"cell {Cell(cell)} names {what} ({e})");
        }

        return null;
    }

    private (string, string)? NoSharedCells(GameState s)
    {
        foreach (var (e, n) in _namedBy)
        {
            if (n > 1)
            {
                return (BoardRules.OneCellPerCar, SharedCells(e));
            }
        }

        return null;
    }

    // Apart from the loop above: a lambda there would make a closure for every car on every frame.
    private string SharedCells(int e) => $"cells {string.Join(", ", _cells.Where(c => c._placedBaseEntity == e).Select(Cell))} all name car {e}";

    private (string, string)? TakenCellsNotBuildable(GameState s)
    {
        foreach (var cell in _cells)
        {
            if (cell.CanBuild && cell._placedBaseEntity >= 1 && (_cars.Contains(cell._placedBaseEntity) || IsPendingMerge(s, cell._placedBaseEntity)))
            {
                return (BoardRules.TakenCellNotBuildable, $"cell {Cell(cell)} names car {cell._placedBaseEntity} and is buildable");
            }
        }

        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            if (CellAt(mb.x, mb.z) is { CanBuild: true } under)
            {
                return (BoardRules.TakenCellNotBuildable, $"cell {Cell(under)} is buildable under car {e}");
            }
        }

        return null;
    }

    private (string, string)? CountMatches(GameState s)
    {
        int live = 0;
        foreach (int e in _bases!)
        {
            if (IsLiveFriendly(s, e))
            {
                live++;
            }
        }

        return s.BasesCount != live ? (BoardRules.BasesCount, $"BasesCount is {s.BasesCount}, live cars {live}") : null;
    }

    // The save's own record and serialiser, kept in memory; the state's saved list is put back as it was. The
    // JSON round trip runs again only when the saved car list changed: the serialiser gives the same text for
    // the same record, and the other fields of the record never reach the car list read back.
    private (string, string)? SaveRoundTrips(GameState s)
    {
        _keptSave.Clear();
        _keptSave.AddRange(s.SavedBaseOfUnitData);
        try
        {
            s.SaveBaseOfUnitData();
            if (!_roundTripDone || !_roundTripped.SequenceEqual(s.SavedBaseOfUnitData))
            {
                _roundTripDone = true;
                _json.ResetWrittenCount();
                _jsonWriter.Reset(_json);
                JsonSerializer.Serialize(_jsonWriter, new SavedData
                {
                    SceneNumber = s.SceneNumber,
                    LevelProgressIndex = s.LevelProgressIndex,
                    PlayerResourceValue = s.PlayerResourceValue,
                    CurrentMaxBaseLVL = s.CurrentMaxBaseLVL,
                    CurrentPrice1LvlCar = s.CurrentPrice1LvlCar,
                    TutorialStage = s.TutorialStage,
                    SavedBaseOfUnitData = s.SavedBaseOfUnitData,
                }, SaveJsonContext.Default.SavedData);
                _jsonWriter.Flush();
                var back = JsonSerializer.Deserialize(_json.WrittenSpan, SaveJsonContext.Default.SavedData)?.SavedBaseOfUnitData;
                _loadedCars.Clear();
                foreach (var t in back ?? [])
                {
                    if (t.y >= 1)
                    {
                        _loadedCars.Add((t.x, t.y, t.z));
                    }
                }

                _loadedCars.Sort();
                _roundTripped.Clear();
                _roundTripped.AddRange(s.SavedBaseOfUnitData);
            }
        }
        finally
        {
            s.SavedBaseOfUnitData.Clear();
            s.SavedBaseOfUnitData.AddRange(_keptSave);
        }

        var loaded = _loadedCars;
        var standing = _standingCars;
        standing.Clear();
        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            standing.Add((mb.x, s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl, mb.z));
        }

        foreach (var cell in _cells)
        {
            if (IsPendingMerge(s, cell._placedBaseEntity))
            {
                standing.Add((cell.XLine, s.World.GetPool<SpawnEvent>().Get(cell._placedBaseEntity).ObjectSpawnLvl, cell.ZLine));
            }
        }

        standing.Sort();
        if (loaded.SequenceEqual(standing))
        {
            return null;
        }

        static string List(IEnumerable<(int X, int L, int Z)> cars) =>
            cars.Aggregate(new StringBuilder(), (b, c) => b.Append(b.Length > 0 ? " " : string.Empty).Append($"L{c.L}@({c.X},{c.Z})")).ToString();
        return (BoardRules.SaveRoundTrip, $"the save loads [{List(loaded)}], the board shows [{List(standing)}]");
    }

    // A pool may grow when asked while empty, so its size is the copies it made: every free object must be one
    // of them (not another pool's copy handed back to the wrong queue), and none may still be owned by a live
    // car or soldier, or it would be handed out twice. A pool's free copies are walked again only when its
    // queue or its group changed; whether a live entity owns one is asked from the few live cars and soldiers.
    // When anything is found, the walk over every copy names it, the same break the same way.
    private (string, string)? PoolsWithinSize(GameState s)
    {
        for (int i = 0; i < _pools.Count; i++)
        {
            var pool = _pools[i];
            var group = pool.Parent!.Transform;
            if (_poolCopies[i].Version != group.ChildrenVersion)
            {
                _poolCopies[i] = (group.ChildrenVersion, CarriesGameParts(group));
            }

            if (_poolSeen[i] == (pool.Version, group.ChildrenVersion))
            {
                continue;
            }

            if (pool.Count > group.ChildCount)
            {
                return PoolsWithinSizeEveryCopy(s);
            }

            foreach (var queued in pool.ObjectPool!)
            {
                if (!ReferenceEquals(queued.Transform.Parent, group))
                {
                    return PoolsWithinSizeEveryCopy(s);
                }
            }

            FreeCarriers(i, pool);
            _poolSeen[i] = (pool.Version, group.ChildrenVersion);
        }

        return _freeCarriers.Count > 0 && LiveOwnerOfFreeCopy(s) ? PoolsWithinSizeEveryCopy(s) : null;
    }

    // The game parts the pool's free copies carry, in place of the ones it had before.
    private void FreeCarriers(int i, Pool pool)
    {
        var kept = _poolFree[i];
        foreach (var part in kept)
        {
            if (--CollectionsMarshal.GetValueRefOrNullRef(_freeCarriers, part) == 0)
            {
                _freeCarriers.Remove(part);
            }
        }

        kept.Clear();

        // A group none of whose copies carries a car or a soldier has none to note.
        if (!_poolCopies[i].Carries)
        {
            return;
        }

        foreach (var queued in pool.ObjectPool!)
        {
            var carried = Carried(queued);
            if (carried.Base is { } b)
            {
                kept.Add(b);
            }

            if (carried.Unit is { } u)
            {
                kept.Add(u);
            }
        }

        foreach (var part in kept)
        {
            CollectionsMarshal.GetValueRefOrAddDefault(_freeCarriers, part, out _)++;
        }
    }

    // A free copy is owned when a live car or soldier names its part and the part names that entity back.
    private bool LiveOwnerOfFreeCopy(GameState s)
    {
        var dead = s.World.GetPool<Dead>();
        var bases = s.World.GetPool<BaseOfUnit>();
        foreach (int e in _bases!)
        {
            if (s.World.IsAlive(e) && !dead.Has(e) && bases.Get(e).BaseOfUnitMB is { } b && b._entity == e && _freeCarriers.ContainsKey(b))
            {
                return true;
            }
        }

        var units = s.World.GetPool<Unit>();
        foreach (int e in _units!)
        {
            if (s.World.IsAlive(e) && !dead.Has(e) && units.Get(e).UnitMB is { } u && u._entity == e && _freeCarriers.ContainsKey(u))
            {
                return true;
            }
        }

        return false;
    }

    private (string, string)? PoolsWithinSizeEveryCopy(GameState s)
    {
        var w = s.World;
        var dead = w.GetPool<Dead>();
        var bases = w.GetPool<BaseOfUnit>();
        var units = w.GetPool<Unit>();
        for (int i = 0; i < _pools.Count; i++)
        {
            var pool = _pools[i];
            var group = pool.Parent!.Transform;

            // A free object that passed the group check is one of the group's copies: when none of them
            // carries a car or a soldier, no entity can own it.
            bool carries = _poolCopies[i].Carries;
            foreach (var queued in pool.ObjectPool!)
            {
                if (!ReferenceEquals(queued.Transform.Parent, group))
                {
                    return (BoardRules.PoolWithinSize, $"{pool.Name} holds {queued.Name} from {queued.Transform.Parent?.SceneObject.Name ?? "no pool"} as free");
                }

                if (carries && Owner(w, dead, bases, units, queued) is { } owner)
                {
                    return (BoardRules.PoolWithinSize, $"{pool.Name} holds {queued.Name} as free while live entity {owner} uses it");
                }
            }

            if (pool.Count > group.ChildCount)
            {
                return (BoardRules.PoolWithinSize, $"{pool.Name} has {pool.Count} free objects but only {group.ChildCount} copies");
            }
        }

        return null;
    }

    private bool CarriesGameParts(Transform group)
    {
        for (int c = 0; c < group.ChildCount; c++)
        {
            var carried = Carried(group.GetChild(c).SceneObject);
            if (carried.Base is not null || carried.Unit is not null)
            {
                return true;
            }
        }

        return false;
    }

    private (BaseOfUnitMB? Base, UnitMB? Unit) Carried(SceneObject obj)
    {
        // Which game parts a pooled copy carries never changes: look once per copy, not after every frame.
        if (!_carriers.TryGetValue(obj, out var carried))
        {
            carried = (obj.GetPart<BaseOfUnitMB>(), obj.GetPart<UnitMB>());
            _carriers[obj] = carried;
        }

        return carried;
    }

    private int? Owner(EcsWorld w, EcsPool<Dead> dead, EcsPool<BaseOfUnit> bases, EcsPool<Unit> units, SceneObject obj)
    {
        var carried = Carried(obj);
        if (carried.Base is { } b && w.IsAlive(b._entity) && !dead.Has(b._entity)
            && bases.Has(b._entity) && ReferenceEquals(bases.Get(b._entity).BaseOfUnitMB, b))
        {
            return b._entity;
        }

        if (carried.Unit is { } u && w.IsAlive(u._entity) && !dead.Has(u._entity)
            && units.Has(u._entity) && ReferenceEquals(units.Get(u._entity).UnitMB, u))
        {
            return u._entity;
        }

        return null;
    }

    private (string, string)? TimeScaleHolds(GameState s)
    {
        if (s.GameMode is not (GameMode.beforePlay or GameMode.play) || _app.Time.TimeScale == 1f)
        {
            return null;
        }

        var interfaces = s.World.GetPool<InterfaceComponent>();
        var canvas = interfaces.Has(s.InterfaceEntity) ? interfaces.Get(s.InterfaceEntity).CanvasBehaviour as CanvasBehaviourMB : null;
        bool upgradeOpen = canvas?.UpgradePanel is { ActiveInHierarchy: true };
        bool settingsOpen = s.Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true) is { _wasClicked: true };
        bool lessonHolds = s.World.GetPool<TutorialComponent>().Has(s.TutorialEntity)
            && s.TutorialStage is (int)TutorialStage.LVL2_Buy_Car_3 or (int)TutorialStage.LVL2_Merge_2 or (int)TutorialStage.Frozen_Start;
        bool pauseOpen = s.Scene.FindObjectOfType<PausePanelBehaviourMB>() is { IsOpen: true };
        return upgradeOpen || settingsOpen || pauseOpen || lessonHolds ? null : (BoardRules.TimeScale, $"time scale is {_app.Time.TimeScale} in {s.GameMode} with no pausing panel open");
    }

    private (string, string)? NoDragAfterEnd(GameState s)
    {
        if (s.GameMode is not (GameMode.win or GameMode.lose) || _endFrame == _app.Time.FrameCount)
        {
            return null;
        }

        if (s.CurrentBeingDraggedEntity != GameState.NULL_ENTITY && s.CurrentBeingDraggedEntity != _heldAtEnd)
        {
            return (BoardRules.NoDragAfterEnd, $"car {s.CurrentBeingDraggedEntity} was picked up after the {s.GameMode}");
        }

        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            if (!_carsAtEnd.TryGetValue(e, out var at))
            {
                // A purchase lands on a free cell; a new car where one stood at the end is a merge.
                if (_carsAtEnd.ContainsValue((mb.x, mb.z)))
                {
                    return (BoardRules.NoDragAfterEnd, $"level {s.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl} car {e} was merged at ({mb.x},{mb.z}) after the {s.GameMode}");
                }

                _carsAtEnd[e] = (mb.x, mb.z);
                continue;
            }

            if (at != (mb.x, mb.z))
            {
                return (BoardRules.NoDragAfterEnd, $"car {e} moved from ({at.X},{at.Z}) to ({mb.x},{mb.z}) after the {s.GameMode}");
            }
        }

        return null;
    }

    // The board as the result found it: what may no longer move.
    private void NoteEnd(GameState s)
    {
        if (_ended || s.GameMode is not (GameMode.win or GameMode.lose))
        {
            return;
        }

        _ended = true;
        _endFrame = _app.Time.FrameCount;
        _heldAtEnd = s.CurrentBeingDraggedEntity;
        foreach (int e in _cars)
        {
            var mb = Mb(s, e);
            _carsAtEnd[e] = (mb.x, mb.z);
        }
    }

    private GridCellMB? CellAt(int x, int z)
    {
        // A loop, not a predicate: this runs for every car on every frame.
        foreach (var c in _cells)
        {
            if (c.XLine == x && c.ZLine == z)
            {
                return c;
            }
        }

        return null;
    }
}
