using System.Numerics;
using LaneMerge.Game.Battlefield;

namespace LaneMerge.Game.Autoplay;

/// <summary>A playable grid cell as the player sees it.</summary>
public sealed class ScreenCell
{
    // As for buttons: points through the given functions, or straight on the reach into lists the cell keeps.
    private Func<int, List<Vector2>>? _find;
    private Func<int, List<Vector2>>? _findCar;
    private ScreenReach? _reach;
    private GridCellMB? _cell;
    private readonly List<Vector2> _found = new();
    private readonly List<Vector2> _foundCar = new();
    private IReadOnlyList<Vector2>? _points;
    private IReadOnlyList<Vector2>? _carPoints;
    private bool? _reachable;
    private bool? _carReachable;

    /// <param name="x">Column (lane).</param>
    /// <param name="z">Row, 0 at the player's end.</param>
    /// <param name="centre">Centre on the screen, bottom-left origin.</param>
    /// <param name="friendly">Shown in the friendly colour.</param>
    /// <param name="hasItem">A mine or barricade lies on it.</param>
    /// <param name="find">The points where a press lands on the cell, at most the given count; asked only when needed.</param>
    /// <param name="findCar">The same for a car standing on it (the middle of the cell).</param>
    public ScreenCell(int x, int z, Vector2 centre, bool friendly, bool hasItem, Func<int, List<Vector2>> find, Func<int, List<Vector2>> findCar)
    {
        _findCar = findCar;
        X = x;
        Z = z;
        Centre = centre;
        Friendly = friendly;
        HasItem = hasItem;
        _find = find;
    }

    internal ScreenCell()
    {
    }

    public int X { get; private set; }

    public int Z { get; private set; }

    public Vector2 Centre { get; private set; }

    public bool Friendly { get; private set; }

    public bool HasItem { get; private set; }

    /// <summary>Some part of it shows with no interface element over it, so a press reaches it.</summary>
    public bool Reachable => _reachable ??= _points is { Count: > 0 } || (_find is not null ? _find(1).Count > 0 : _reach is not null && _reach.CellShows(_cell!));

    /// <summary>Its points a press reaches, the middle first.</summary>
    public IReadOnlyList<Vector2> Points => _points ??= _find is not null ? _find(int.MaxValue) : Fill(_found, car: false);

    /// <summary>A point of its visible part chosen by the seeded random source; null when none shows.</summary>
    public Vector2? Aim(Random random) => Points.Count == 0 ? null : Points[random.Next(Points.Count)];

    /// <summary>A car on it shows a part a press reaches.</summary>
    public bool CarReachable => _carReachable ??= _carPoints is { Count: > 0 } || (_findCar is not null ? _findCar(1).Count > 0 : _reach is not null && _reach.CarShows(_cell!));

    /// <summary>The visible points of a car standing on it, the middle first.</summary>
    public IReadOnlyList<Vector2> CarPoints => _carPoints ??= _findCar is not null ? _findCar(int.MaxValue) : Fill(_foundCar, car: true);

    /// <summary>A visible point of a car standing on it, chosen by the seeded random source; null when none shows.</summary>
    public Vector2? AimAtCar(Random random) => CarPoints.Count == 0 ? null : CarPoints[random.Next(CarPoints.Count)];

    /// <summary>Makes this one over as a cell seen on the screen now (a view reuses its cells).</summary>
    internal void Show(GridCellMB cell, Vector2 centre, bool friendly, bool hasItem, ScreenReach? reach)
    {
        X = cell.XLine;
        Z = cell.ZLine;
        Centre = centre;
        Friendly = friendly;
        HasItem = hasItem;
        _cell = cell;
        _reach = reach;
        _find = null;
        _findCar = null;
        _found.Clear();
        _foundCar.Clear();
        _points = null;
        _carPoints = null;
        _reachable = null;
        _carReachable = null;
    }

    private List<Vector2> Fill(List<Vector2> into, bool car)
    {
        if (_reach is not null)
        {
            _ = car ? _reach.CarPoints(_cell!, int.MaxValue, into) : _reach.CellPoints(_cell!, int.MaxValue, into);
        }

        return into;
    }
}
