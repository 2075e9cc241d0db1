using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A playable grid cell as the player sees it.</summary>
public sealed class ScreenCell
{
    private readonly Func<int, List<Vector2>> _find;
    private readonly Func<int, List<Vector2>> _findCar;
    private List<Vector2>? _points;
    private List<Vector2>? _carPoints;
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

    public int X { get; }

    public int Z { get; }

    public Vector2 Centre { get; }

    public bool Friendly { get; }

    public bool HasItem { get; }

    /// <summary>Some part of it shows with no interface element over it, so a press reaches it.</summary>
    public bool Reachable => _reachable ??= _points is { Count: > 0 } || _find(1).Count > 0;

    /// <summary>Its points a press reaches, the middle first.</summary>
    public IReadOnlyList<Vector2> Points => _points ??= _find(int.MaxValue);

    /// <summary>A point of its visible part chosen by the seeded random source; null when none shows.</summary>
    public Vector2? Aim(Random random) => Points.Count == 0 ? null : Points[random.Next(Points.Count)];

    /// <summary>A car on it shows a part a press reaches.</summary>
    public bool CarReachable => _carReachable ??= _carPoints is { Count: > 0 } || _findCar(1).Count > 0;

    /// <summary>The visible points of a car standing on it, the middle first.</summary>
    public IReadOnlyList<Vector2> CarPoints => _carPoints ??= _findCar(int.MaxValue);

    /// <summary>A visible point of a car standing on it, chosen by the seeded random source; null when none shows.</summary>
    public Vector2? AimAtCar(Random random) => CarPoints.Count == 0 ? null : CarPoints[random.Next(CarPoints.Count)];
}
