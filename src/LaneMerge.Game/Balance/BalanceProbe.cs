using LaneMerge.Engine;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Balance;

/// <summary>
/// Watches an autoplayed game after every frame and keeps, per level scene played, what the balance report
/// needs and the autoplay result does not carry: currency at the start, the match time, the enemy units that
/// came onto the field and the rockets fired. It only reads the world.
/// </summary>
public sealed class BalanceProbe
{
    private readonly List<Segment> _segments = new();
    private readonly HashSet<(int Entity, UnitMB Mb)> _unitsSeen = new();
    private readonly HashSet<(int Entity, UnitMB Mb)> _unitsNow = new();
    private readonly HashSet<int> _rocketsSeen = new();
    private readonly HashSet<int> _rocketsNow = new();
    private GameState? _state;
    private EcsFilter? _units;
    private EcsFilter? _rockets;
    private int _frame;

    /// <summary>One level scene as the probe saw it, in the order they were played.</summary>
    public IReadOnlyList<Segment> Segments => _segments;

    public void AfterFrame(Application app)
    {
        _frame++;
        var state = GameState.Get(app);
        if (state is null || !ReferenceEquals(state.Scene, app.Scenes.Active))
        {
            return;
        }

        if (!ReferenceEquals(state, _state))
        {
            _state = state;
            _units = state.World.Filter<Unit>().End();
            _rockets = state.World.Filter<RocketProjectileComponent>().End();
            _unitsSeen.Clear();
            _rocketsSeen.Clear();
            _segments.Add(new Segment { Level = state.Scene.BuildIndex, CurrencyBefore = state.PlayerResourceValue, PriceBefore = state.CurrentPrice1LvlCar, ArrivalSave = ReadSave(app) });
        }

        var seg = _segments[^1];
        if (state.GameMode == GameMode.play && seg.MatchStartFrame < 0)
        {
            seg.MatchStartFrame = _frame;
        }

        if (state.GameMode is GameMode.win or GameMode.lose && seg.MatchEndFrame < 0)
        {
            seg.MatchEndFrame = _frame;
            seg.Ended = true;
        }

        CountNewEnemies(state.World, seg);
        CountNewRockets(seg);
    }

    // The save as the level scene found it: what a player arriving at this level has.
    private static string? ReadSave(Application app)
    {
        var path = Path.Combine(app.PersistentDataPath, JsonSaver.FileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void CountNewEnemies(EcsWorld world, Segment seg)
    {
        var pool = world.GetPool<Unit>();
        var dead = world.GetPool<Dead>();
        _unitsNow.Clear();
        foreach (int e in _units!)
        {
            ref var u = ref pool.Get(e);
            if (u.UnitType != UnitTypes.EnemyUnit || u.UnitMB is null || dead.Has(e))
            {
                continue;
            }

            var key = (e, u.UnitMB);
            _unitsNow.Add(key);
            if (_unitsSeen.Add(key))
            {
                var met = new EnemyMet(UnitTemplates.KindOf(u.UnitLvl), u.UnitLvl);
                seg.Enemies[met] = seg.Enemies.GetValueOrDefault(met) + 1;
            }
        }

        // Forget units that left, so a pooled figure that comes back under a recycled entity counts again.
        _unitsSeen.IntersectWith(_unitsNow);
    }

    private void CountNewRockets(Segment seg)
    {
        _rocketsNow.Clear();
        foreach (int e in _rockets!)
        {
            _rocketsNow.Add(e);
            if (_rocketsSeen.Add(e))
            {
                seg.RocketsFired++;
            }
        }

        _rocketsSeen.IntersectWith(_rocketsNow);
    }

    /// <summary>What the probe kept of one level scene.</summary>
    public sealed class Segment
    {
        public int Level { get; init; }

        public int CurrencyBefore { get; init; }

        /// <summary>The level-1 car's price when the level scene started.</summary>
        public int PriceBefore { get; init; }

        /// <summary>The save file's text when the level scene started (null before the first save).</summary>
        public string? ArrivalSave { get; init; }

        public int MatchStartFrame { get; set; } = -1;

        public int MatchEndFrame { get; set; } = -1;

        /// <summary>True once the match was won or lost.</summary>
        public bool Ended { get; set; }

        public Dictionary<EnemyMet, int> Enemies { get; } = new();

        public int RocketsFired { get; set; }

        /// <summary>Game seconds from Fight to the result (0 if the match never started or ended).</summary>
        public double MatchSeconds => MatchStartFrame < 0 || MatchEndFrame < 0 ? 0 : (MatchEndFrame - MatchStartFrame) / 60.0;
    }
}
