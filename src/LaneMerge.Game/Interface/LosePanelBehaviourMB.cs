using System.Globalization;
using LaneMerge.Game.Combat;

namespace LaneMerge.Game.Interface;

/// <summary>
/// The lose panel; the canvas shows its holder when the match is lost. While a match runs it follows what
/// becomes of each lane's cars (never there, moved away, beaten, frozen and never freed), so that the defeat
/// names the cause in the lane the enemy came through and one thing to try.
/// </summary>
public sealed class LosePanelBehaviourMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;

    public Transform? _holderLose;

    /// <summary>The line naming the cause, and the line saying what to try.</summary>
    public Text? CauseText;
    public Text? HintText;

    // Per lane: the cars standing there last frame, whether each was frozen, and what ended the last car's stay.
    private int[][] _held = [];
    private bool[][] _heldFrozen = [];
    private LaneFate[] _fate = [];
    private bool _explained;

    private enum LaneFate
    {
        NeverHeld,
        MovedAway,
        Beaten,
        BeatenFrozen,
    }

    /// <summary>The cause the panel shows; null until a match is lost.</summary>
    public DefeatCause? Cause { get; private set; }

    /// <summary>The lane (0-based) the enemy came through, or the empty lane blamed; -1 when none is known.</summary>
    public int CauseLane { get; private set; } = -1;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
    }

    public Transform? GetHolderLose() => _holderLose;

    /// <summary>The two lines the panel shows for a cause in a lane (0-based).</summary>
    public static (string Cause, string Hint) Texts(DefeatCause cause, int lane)
    {
        string name = lane >= 0 ? "lane " + (lane + 1).ToString(CultureInfo.InvariantCulture) : "a lane";
        return cause switch
        {
            DefeatCause.EmptyLane => ($"The enemy walked through {name}: it was left empty.", "Put a car in every lane. Cars can be swapped between lanes mid-battle."),
            DefeatCause.FrozenCar => ($"A frozen car in {name} was never freed.", "Tap a frozen car again and again to break its ice."),
            _ => ($"The enemy was stronger in {name}.", "Merge two equal cars into a stronger one before FIGHT."),
        };
    }

    protected override void Update()
    {
        if (_state is not { } state)
        {
            return;
        }

        if (state.GameMode == GameMode.play)
        {
            Follow(state);
        }
        else if (state.GameMode == GameMode.lose && !_explained)
        {
            _explained = true;
            Explain(state);
        }
    }

    private void Follow(GameState state)
    {
        int lanes = LaneWatch.LaneCount(state);
        if (_fate.Length != lanes)
        {
            _held = new int[lanes][];
            _heldFrozen = new bool[lanes][];
            _fate = new LaneFate[lanes];
            for (int i = 0; i < lanes; i++)
            {
                _held[i] = new int[state.GameConfig.MaximumBuildingLines];
                _heldFrozen[i] = new bool[state.GameConfig.MaximumBuildingLines];
            }
        }

        var world = state.World;
        var rides = world.GetPool<BaseRideOnLine>();
        var frozen = world.GetPool<IsFrozen>();
        var bases = world.GetPool<BaseOfUnit>();
        for (int lane = 0; lane < lanes; lane++)
        {
            // A car gone from the lane since last frame rides away (the enemy reached it), or the player moved or
            // merged it elsewhere.
            var held = _held[lane];
            for (int i = 0; i < held.Length; i++)
            {
                int e = held[i];
                if (e != 0 && !StandsIn(state, lane, e))
                {
                    bool beaten = world.IsAlive(e) && rides.Has(e);
                    _fate[lane] = !beaten ? LaneFate.MovedAway : _heldFrozen[lane][i] || frozen.Has(e) ? LaneFate.BeatenFrozen : LaneFate.Beaten;
                }

                held[i] = 0;
            }

            int n = 0;
            foreach (var cell in state.PlayableGridCells)
            {
                int e = cell._placedBaseEntity;
                if (cell.XLine == lane && e != 0 && n < held.Length && world.IsAlive(e) && bases.Has(e))
                {
                    _heldFrozen[lane][n] = frozen.Has(e);
                    held[n++] = e;
                }
            }
        }
    }

    private static bool StandsIn(GameState state, int lane, int entity)
    {
        foreach (var cell in state.PlayableGridCells)
        {
            if (cell.XLine == lane && cell._placedBaseEntity == entity)
            {
                return true;
            }
        }

        return false;
    }

    private void Explain(GameState state)
    {
        int lane = BreakthroughLane(state);
        if (lane < 0)
        {
            // No enemy left on the field to show the way it came: blame an empty lane if there is one.
            for (int l = 0; l < LaneWatch.LaneCount(state) && lane < 0; l++)
            {
                lane = LaneWatch.IsEmpty(state, l) ? l : -1;
            }
        }

        Cause = lane < 0 ? DefeatCause.EnemyStrength : CauseIn(state, lane);
        CauseLane = lane;
        var (cause, hint) = Texts(Cause.Value, lane);
        if (CauseText is { } c)
        {
            c.Value = cause;
        }

        if (HintText is { } h)
        {
            h.Value = hint;
        }
    }

    private DefeatCause CauseIn(GameState state, int lane)
    {
        var (cars, frozen) = LaneWatch.Cars(state, lane);
        if (cars > 0)
        {
            return frozen == cars ? DefeatCause.FrozenCar : DefeatCause.EnemyStrength;
        }

        return (lane < _fate.Length ? _fate[lane] : LaneFate.NeverHeld) switch
        {
            LaneFate.Beaten => DefeatCause.EnemyStrength,
            LaneFate.BeatenFrozen => DefeatCause.FrozenCar,
            _ => DefeatCause.EmptyLane,
        };
    }

    /// <summary>The lane of the enemy soldier nearest the player's end: the one that got through.</summary>
    private static int BreakthroughLane(GameState state)
    {
        var grid = state.World.GetPool<Grid>();
        if (!grid.Has(state.GridEntity) || grid.Get(state.GridEntity).EnemyUnitOnLine is not { } lines)
        {
            return -1;
        }

        int lane = -1;
        float nearest = float.MaxValue;
        foreach (var (line, units) in lines)
        {
            foreach (var unit in units)
            {
                if (unit is { IsDead: false } && unit.Transform.Position.Z < nearest)
                {
                    nearest = unit.Transform.Position.Z;
                    lane = line;
                }
            }
        }

        return lane;
    }
}
