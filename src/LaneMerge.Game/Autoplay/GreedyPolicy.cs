using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Plays to win, the way a sensible player does: confirms panels, keeps a car on every
/// lane (an open lane lets the enemy through), merges equal cars where that leaves no lane open, buys the
/// cheap cars that keep the price down, lays mines and barricades on free cells once the match runs, fights when
/// nothing is left to buy and taps frozen cars free meanwhile. Next after a win, Retry after a loss.
/// </summary>
public sealed class GreedyPolicy : IAutoplayPolicy
{
    public const string PolicyName = "greedy";

    private const int MoveFrames = 8;
    private const int HoldFrames = 2;
    private const int IdleFrames = 6;
    private const string BoardMove = "board: ";
    private const int MaxTries = 2;

    // A level-2 car costs what two level-1 cars cost but raises the level-1 price by one step less; from
    // level 3 up a bought car raises it by far more than the level-1 cars it is worth. So a player who reads
    // the prices buys level 2 (else level 1) and merges the rest up.
    private static readonly string[] BuyButtons = ["BuyBase2", "BuyBase1"];

    private static readonly string[] Confirmations = ["UpgradeCloseButton", "NextButton", "RestartButton", "CreditsCloseButton", "StoreCloseButton"];

    // Board moves tried since the cars last changed, by name: a move that changed nothing is not tried again
    // and again, as a person gives up on a car that will not come off its cell.
    private readonly Dictionary<string, int> _tries = new();
    // The board as last seen, to tell when it changed: the cars (level and cell) in sorted order, then the
    // friendly free cells in screen order; the next look fills the other pair and the two swap.
    private List<(int Level, int? X, int? Z)> _boardCars = new();
    private List<(int X, int Z)> _boardCells = new();
    private List<(int Level, int? X, int? Z)> _seenCars = new();
    private List<(int X, int Z)> _seenCells = new();
    private bool _boardSeen;

    // Lists a decision fills, kept between decisions.
    private readonly List<int> _open = new();
    private readonly List<int> _lanes = new();
    private readonly Gesture _idle = Gesture.Wait(IdleFrames);
    private readonly List<(int Lane, int Level)> _laneBest = new();
    private readonly List<(ScreenCar Car, int Key, int Order)> _candidates = new();
    private readonly List<ScreenCell> _cells = new();
    private readonly List<int> _levels = new();
    private readonly List<ScreenCar> _mergeable = new();
    private readonly List<ScreenCar> _same = new();

    public string Name => PolicyName;

    /// <summary>Highest car level that can still merge into a stronger one.</summary>
    public int MaxMergeLevel { get; init; } = 6;

    public Gesture? Next(AutoplayView view, Random random)
    {
        // The cars and the cells a car could be bought onto: either changing is worth a new try.
        _seenCars.Clear();
        foreach (var c in view.Cars)
        {
            _seenCars.Add((c.Level, c.Cell?.X, c.Cell?.Z));
        }

        _seenCars.Sort();
        _seenCells.Clear();
        foreach (var c in view.Cells)
        {
            if (c.Friendly && !c.HasItem)
            {
                _seenCells.Add((c.X, c.Z));
            }
        }

        bool changed = !_boardSeen || !_seenCars.SequenceEqual(_boardCars) || !_seenCells.SequenceEqual(_boardCells);
        if (changed)
        {
            (_boardCars, _seenCars) = (_seenCars, _boardCars);
            (_boardCells, _seenCells) = (_seenCells, _boardCells);
            _boardSeen = true;
            _tries.Clear();
        }

        var next = Choose(view, random);
        if (next is not null && (next.Name.StartsWith(BoardMove, StringComparison.Ordinal) || BuyButtons.Contains(next.Name)))
        {
            _tries[next.Name] = _tries.GetValueOrDefault(next.Name) + 1;
        }

        return next;
    }

    private bool Tried(string name) => _tries.GetValueOrDefault(name) >= MaxTries;

    private Gesture? Choose(AutoplayView view, Random random)
    {
        foreach (var name in Confirmations)
        {
            if (view.Pressable(name) is { } button)
            {
                return Gesture.Tap(name, button.Aim(random), HoldFrames);
            }
        }

        // The last bunker fell: the match is over, the board is left alone until the win panel offers Next.
        if (view.EnemyBases == 0)
        {
            return _idle;
        }

        var open = OpenLanes(view);
        if (open.Count > 0 && Buy(view, random, cheapest: open.Count >= 2) is { } cover)
        {
            return cover;
        }

        if (open.Count > 0 && FindCover(view, open, random) is { } move)
        {
            return move;
        }

        // A frozen car sends nobody up its lane: every tap mends it a little, until the ice is gone.
        if (view.Cars.Find(c => c.Frozen && c.Cell is { CarReachable: true }) is { } frozen)
        {
            return Gesture.QuickTap("thaw", frozen.Cell!.AimAtCar(random)!.Value);
        }

        if (FindRebalance(view, random) is { } rebalance)
        {
            return rebalance;
        }

        if (FindMerge(view, random) is { } merge)
        {
            return merge;
        }

        if (Buy(view, random) is { } buy)
        {
            return buy;
        }

        bool inMatch = view.Button("FightButton") is null;
        if (inMatch && view.AvailableItems.Count > 0 && PlaceItem(view, view.AvailableItems[0], random) is { } place)
        {
            return place;
        }

        if (view.Pressable("FightButton") is { } fight)
        {
            return Gesture.Tap("FightButton", fight.Aim(random), HoldFrames);
        }

        return _idle;
    }

    // With several lanes open, a car for each matters more than the better price of level 2.
    // A buy that brought no car (the shop found no cell for it) is not tapped again and again.
    private Gesture? Buy(AutoplayView view, Random random, bool cheapest = false)
    {
        for (int k = 0; k < BuyButtons.Length; k++)
        {
            string name = BuyButtons[cheapest ? BuyButtons.Length - 1 - k : k];
            if (view.Pressable(name) is { } buy && !Tried(name))
            {
                return Gesture.Tap(name, buy.Aim(random), HoldFrames);
            }
        }

        return null;
    }

    // Lanes still fighting with no car on the board, in lane order. A lane whose cells the enemy painted counts
    // too: a car may still be dragged onto an empty cell there, and without one the lane is never closed.
    private List<int> OpenLanes(AutoplayView view)
    {
        var open = _open;
        open.Clear();
        foreach (var c in view.Cells)
        {
            if (!open.Contains(c.X) && !Closed(view, c.X) && CarsInLane(view, c.X) == 0)
            {
                open.Add(c.X);
            }
        }

        open.Sort();
        return open;
    }

    private static int CarsInLane(AutoplayView view, int x)
    {
        int n = 0;
        foreach (var c in view.Cars)
        {
            if (c.Cell?.X == x)
            {
                n++;
            }
        }

        return n;
    }

    // A closed lane (its bunker gone) needs no car: the cars there send nobody and may leave.
    private static bool Closed(AutoplayView view, int x) => !view.EnemyBaseLanes.Contains(x);

    // A car that may leave its cell without opening a lane: its lane is closed or keeps another car.
    private static bool Spare(AutoplayView view, ScreenCar car) =>
        car.Cell is { } cell && (Closed(view, cell.X) || CarsInLane(view, cell.X) >= 2);

    // The free cell to move onto among those of the lanes asked for: friendly ones first, then the nearest row
    // (the first such cell on the screen when several tie).
    private static ScreenCell? FreeCell(AutoplayView view, List<int>? lanes, int lane)
    {
        ScreenCell? best = null;
        foreach (var c in view.Cells)
        {
            if ((lanes is null ? c.X == lane : lanes.Contains(c.X)) && !c.HasItem && view.CarOn(c) is null && c.Reachable
                && (best is null || (c.Friendly && !best.Friendly) || (c.Friendly == best.Friendly && c.Z < best.Z)))
            {
                best = c;
            }
        }

        return best;
    }

    // Front row first, then by lane; cells alike keep their screen order (an insertion sort is stable).
    private static void SortCells(List<ScreenCell> cells)
    {
        for (int i = 1; i < cells.Count; i++)
        {
            var c = cells[i];
            int j = i - 1;
            while (j >= 0 && (cells[j].Z < c.Z || (cells[j].Z == c.Z && cells[j].X > c.X)))
            {
                cells[j + 1] = cells[j];
                j--;
            }

            cells[j + 1] = c;
        }
    }

    // Sorts the candidate cars by the key, keeping the screen order among equal keys (as a stable sort does).
    private static void SortStable(List<(ScreenCar Car, int Key, int Order)> cars) =>
        cars.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order));

    // A spare car (its lane keeps another) moves to a free cell of an open lane.
    private Gesture? FindCover(AutoplayView view, List<int> open, Random random)
    {
        var free = FreeCell(view, open, 0);
        if (free is null)
        {
            return null;
        }

        // Idle cars of closed lanes first, the strongest of them; else the weakest spare of a shared lane.
        var spares = _candidates;
        spares.Clear();
        foreach (var c in view.Cars)
        {
            if (!c.Frozen && Spare(view, c) && c.Cell!.CarReachable)
            {
                bool closed = Closed(view, c.Cell!.X);
                spares.Add((c, closed ? -1_000_000 - c.Level : c.Level, spares.Count));
            }
        }

        SortStable(spares);
        foreach (var (spare, _, _) in spares)
        {
            string name = $"{BoardMove}cover lane {free.X} from ({spare.Cell!.X},{spare.Cell.Z})";
            if (!Tried(name))
            {
                return Gesture.Drag(name, spare.Cell.AimAtCar(random)!.Value, free.Aim(random)!.Value, MoveFrames);
            }
        }

        return null;
    }

    // Strongest car of each lane still fighting, weakest lane first (then by lane); 0 for a lane without a car.
    private List<(int Lane, int Level)> LaneBest(AutoplayView view)
    {
        var best = _laneBest;
        best.Clear();
        foreach (var c in view.Cells)
        {
            if (Closed(view, c.X) || HasLane(best, c.X))
            {
                continue;
            }

            int level = 0;
            foreach (var car in view.Cars)
            {
                if (car.Cell?.X == c.X)
                {
                    level = Math.Max(level, car.Level);
                }
            }

            best.Add((c.X, level));
        }

        best.Sort(static (a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Lane.CompareTo(b.Lane));
        return best;
    }

    private static bool HasLane(List<(int Lane, int Level)> lanes, int lane)
    {
        foreach (var (x, _) in lanes)
        {
            if (x == lane)
            {
                return true;
            }
        }

        return false;
    }

    // A lane is as strong as its best car, and the weakest lane is where the enemy breaks through: a strong
    // spare car moves to the weakest lane when both lanes end up stronger than that lane was.
    private Gesture? FindRebalance(AutoplayView view, Random random)
    {
        var best = LaneBest(view);
        for (int i = 0; i < best.Count; i++)
        {
            var (lane, level) = best[i];
            var free = FreeCell(view, null, lane);
            if (free is null)
            {
                continue;
            }

            var spares = _candidates;
            spares.Clear();
            foreach (var c in view.Cars)
            {
                if (!c.Frozen && c.Cell is { CarReachable: true } && c.Cell.X != lane && Spare(view, c))
                {
                    spares.Add((c, -c.Level, spares.Count));
                }
            }

            SortStable(spares);
            foreach (var (spare, _, _) in spares)
            {
                int x = spare.Cell!.X;
                int left = 0;
                if (Closed(view, x))
                {
                    left = int.MaxValue;
                }
                else
                {
                    foreach (var c in view.Cars)
                    {
                        if (c.Cell?.X == x && !ReferenceEquals(c, spare))
                        {
                            left = Math.Max(left, c.Level);
                        }
                    }
                }

                if (Math.Min(left, spare.Level) <= level)
                {
                    continue;
                }

                string name = $"{BoardMove}strengthen lane {lane} from ({x},{spare.Cell.Z})";
                if (!Tried(name))
                {
                    return Gesture.Drag(name, spare.Cell.AimAtCar(random)!.Value, free.Aim(random)!.Value, MoveFrames);
                }
            }
        }

        return null;
    }

    // A free cell of the front row first: items there meet the enemy before they reach a car. Only lanes that
    // keep a car and still fight get them: an item on a lane without a car takes the cell a car must cover it
    // from. The finger first moves a little on the button, which is where the item is taken, then carries it over.
    private Gesture? PlaceItem(AutoplayView view, ScreenButton item, Random random)
    {
        var cells = _cells;
        cells.Clear();
        foreach (var c in view.Cells)
        {
            if (c.Friendly && !c.HasItem && view.CarOn(c) is null && !Closed(view, c.X) && CarsInLane(view, c.X) > 0 && c.Reachable)
            {
                cells.Add(c);
            }
        }

        SortCells(cells);
        foreach (var cell in cells)
        {
            string name = $"{BoardMove}{item.Name} to ({cell.X},{cell.Z})";
            if (Tried(name))
            {
                continue;
            }

            var from = item.Aim(random);
            var to = cell.Aim(random)!.Value;
            var onButton = from + new Vector2(0f, 12f);
            List<PointerStep[]> frames = [[new PointerStep(PointerEventKind.Down, from)], [new PointerStep(PointerEventKind.Move, onButton)]];
            for (int i = 1; i <= MoveFrames; i++)
            {
                frames.Add([new PointerStep(PointerEventKind.Move, Vector2.Lerp(onButton, to, i / (float)MoveFrames))]);
            }

            frames.Add([new PointerStep(PointerEventKind.Up, to)]);
            return Gesture.Of(name, frames);
        }

        return null;
    }

    // The weakest pair first, so every merge feeds the next one. The car that moves must leave its lane
    // covered: it shares the lane with its partner or with another car.
    private Gesture? FindMerge(AutoplayView view, Random random)
    {
        // A merge leaves one car fewer: keep one for every lane, unless the board is full and only merging
        // makes room.
        _lanes.Clear();
        bool full = true;
        foreach (var c in view.Cells)
        {
            if (!_lanes.Contains(c.X))
            {
                _lanes.Add(c.X);
            }

            full &= view.CarOn(c) is not null;
        }

        int lanes = _lanes.Count;
        int onCells = 0;
        foreach (var c in view.Cars)
        {
            onCells += c.Cell is not null ? 1 : 0;
        }

        if (!full && onCells - 1 < lanes)
        {
            return null;
        }

        // Two cars of a level well above the weakest lane do more as two lanes' cars than as one stronger car.
        var best = LaneBest(view);
        int weakest = best.Count == 0 ? 0 : best[0].Level;
        var cars = _mergeable;
        cars.Clear();
        var levels = _levels;
        levels.Clear();
        foreach (var c in view.Cars)
        {
            if (!c.Frozen && c.Cell is { CarReachable: true } && c.Level <= MaxMergeLevel && (full || c.Level <= weakest + 1))
            {
                cars.Add(c);
                if (!levels.Contains(c.Level))
                {
                    levels.Add(c.Level);
                }
            }
        }

        levels.Sort();
        foreach (int level in levels)
        {
            var same = _same;
            same.Clear();
            var order = _candidates;
            order.Clear();
            foreach (var c in cars)
            {
                if (c.Level == level)
                {
                    order.Add((c, (c.Cell!.X * 1000) + c.Cell.Z, order.Count));
                }
            }

            SortStable(order);
            foreach (var (c, _, _) in order)
            {
                same.Add(c);
            }

            foreach (var from in same)
            {
                foreach (var onto in same)
                {
                    if (ReferenceEquals(from, onto) || (from.Cell!.X != onto.Cell!.X && !Spare(view, from)))
                    {
                        continue;
                    }

                    string name = $"{BoardMove}merge level {level} ({from.Cell.X},{from.Cell.Z}) onto ({onto.Cell.X},{onto.Cell.Z})";
                    if (!Tried(name))
                    {
                        return Gesture.Drag(name, from.Cell.AimAtCar(random)!.Value, onto.Cell.AimAtCar(random)!.Value, MoveFrames);
                    }
                }
            }
        }

        return null;
    }
}
