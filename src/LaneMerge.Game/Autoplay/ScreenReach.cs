using System.Numerics;
using LaneMerge.Engine;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Battlefield;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Where a finger can press a target: the points of a button or a cell that nothing else on the screen
/// covers. The interface is laid out once for the live screen; another window shape is looked at by mapping
/// its points onto the live layout (the reference canvas is scaled uniformly and centred on every shape), while
/// the level camera projects the board for that shape itself. Reads only.
/// </summary>
public sealed class ScreenReach
{
    // Fractions of a target's half size tried, the middle first: "anywhere on it", but a handful of points.
    private static readonly float[] Offsets = [0f, -0.6f, 0.6f];

    // A car covers the middle of its cell: a person presses the car, not the bare rim around it.
    private static readonly float[] CarOffsets = [0f, -0.3f, 0.3f];

    private UiEventSystem? _events;
    private Camera? _camera;
    private PhysicsWorld? _physics;
    private LayerMask _cellMask;
    private float _cellHalf;
    private UiRect _liveCanvas;
    private UiRect _shapeCanvas;

    /// <summary>A reach that shows nothing until <see cref="LookAgain(Application, Vector2)"/> fills it.</summary>
    internal ScreenReach()
    {
    }

    private void Look(Scene scene, GameState? state, Vector2 liveSize, Vector2 shape)
    {
        _events = scene.TryGetService(out UiEventSystem es) ? es : null;
        Size = shape;
        var reference = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        if (_events is not null && _events.Canvases.FirstOrDefault(c => c.IsRoot) is { } root)
        {
            reference = root.ReferenceResolution;
        }

        _liveCanvas = Fit(reference, liveSize);
        _shapeCanvas = Fit(reference, shape);
        _camera = null;
        _physics = null;
        _cellMask = default;
        _cellHalf = 0f;
        if (state is not null && ReferenceEquals(state.Scene, scene))
        {
            _camera = Camera.FindMain(scene);
            _physics = scene.TryGetService(out PhysicsWorld physics) ? physics : null;
            _cellMask = state.GridCellMask;
            _cellHalf = state.GameConfig.GameGridSpaceSize * 0.5f;
        }
    }

    /// <summary>The window shape looked at, in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The window shapes a player may have: the portrait default and two letterboxed ones.</summary>
    public static IReadOnlyList<Vector2> PlayerShapes { get; } = [new(540f, 960f), new(1280f, 720f), new(800f, 1200f)];

    /// <summary>The live screen of the application's active scene.</summary>
    public static ScreenReach? Live(Application app) => At(app, new Vector2(app.Screen.Width, app.Screen.Height));

    /// <summary>The active scene as a window of the given shape would show it.</summary>
    public static ScreenReach? At(Application app, Vector2 shape) => new ScreenReach().LookAgain(app, shape);

    /// <summary>
    /// This reach made over for the active scene as a window of the given shape shows it (null when no scene
    /// shows): a caller that looks after every frame keeps one instead of making a new one each time.
    /// </summary>
    public ScreenReach? LookAgain(Application app, Vector2 shape)
    {
        if (app.Scenes.Active is not { IsUnloaded: false } scene)
        {
            return null;
        }

        Look(scene, GameState.Get(app), new Vector2(app.Screen.Width, app.Screen.Height), shape);
        return this;
    }

    /// <summary>The same for the live screen.</summary>
    public ScreenReach? LookAgain(Application app) => LookAgain(app, new Vector2(app.Screen.Width, app.Screen.Height));

    /// <summary>The interface element on top at a point of this shape, or null where a press reaches the board.</summary>
    public UiElement? TopAt(Vector2 point) => _events?.Raycast(ToLive(point));

    /// <summary>Points of the button that a press would give to it, the middle first; empty when it is covered or off the screen.</summary>
    public List<Vector2> ButtonPoints(Button button, int max = int.MaxValue)
    {
        var found = new List<Vector2>();
        ButtonPoints(button, max, found);
        return found;
    }

    /// <summary>True when a press somewhere on the button reaches it.</summary>
    public bool ButtonShows(Button button) => ButtonPoints(button, 1, null) > 0;

    /// <summary>The button's points into the caller's list (appended, at most <paramref name="max"/>); returns how many were found.</summary>
    public int ButtonPoints(Button button, int max, List<Vector2>? found)
    {
        int count = 0;
        var rect = ToShape(button.RectTransform.GetScreenRect());
        foreach (float dy in Offsets)
        {
            foreach (float dx in Offsets)
            {
                var p = rect.Center + (new Vector2(dx, dy) * rect.Size * 0.5f);
                if (OnScreen(p) && BelongsTo(TopAt(p), button))
                {
                    found?.Add(p);
                    if (++count >= max)
                    {
                        return count;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>Points of the cell where a press lands on that cell and on no interface element, the middle first.</summary>
    public List<Vector2> CellPoints(GridCellMB cell, int max = int.MaxValue) => BoardPoints(cell, Offsets, max);

    /// <summary>The cell's points into the caller's list (appended); returns how many were found.</summary>
    public int CellPoints(GridCellMB cell, int max, List<Vector2>? found) => BoardPoints(cell, Offsets, max, found);

    /// <summary>True when a press somewhere on the cell reaches it.</summary>
    public bool CellShows(GridCellMB cell) => BoardPoints(cell, Offsets, 1, null) > 0;

    /// <summary>Points of a car standing on the cell (the middle of the cell) where a press reaches it.</summary>
    public List<Vector2> CarPoints(GridCellMB cell, int max = int.MaxValue) => BoardPoints(cell, CarOffsets, max);

    /// <summary>A car's points into the caller's list (appended); returns how many were found.</summary>
    public int CarPoints(GridCellMB cell, int max, List<Vector2>? found) => BoardPoints(cell, CarOffsets, max, found);

    /// <summary>True when a press somewhere on a car standing on the cell reaches it.</summary>
    public bool CarShows(GridCellMB cell) => BoardPoints(cell, CarOffsets, 1, null) > 0;

    /// <summary>
    /// True when the middle of a car on the cell (the first point <see cref="CarShows"/> tries) is on the
    /// screen with no interface element over it; <paramref name="screen"/> is where it projects.
    /// </summary>
    internal bool CarMiddleShows(GridCellMB cell, out Vector3 screen)
    {
        screen = default;
        if (_camera is null || _physics is null)
        {
            return false;
        }

        screen = _camera.WorldToScreenPoint(cell.Transform.Position, Size.X, Size.Y);
        var p = new Vector2(screen.X, screen.Y);
        return screen.Z > 0f && OnScreen(p) && TopAt(p) is null;
    }

    /// <summary>Where the middle of the cell projects on this shape; false with no camera to project it.</summary>
    internal bool Middle(GridCellMB cell, out Vector3 screen)
    {
        screen = _camera is not null && _physics is not null ? _camera.WorldToScreenPoint(cell.Transform.Position, Size.X, Size.Y) : default;
        return _camera is not null && _physics is not null;
    }

    private List<Vector2> BoardPoints(GridCellMB cell, float[] offsets, int max)
    {
        var found = new List<Vector2>();
        BoardPoints(cell, offsets, max, found);
        return found;
    }

    private int BoardPoints(GridCellMB cell, float[] offsets, int max, List<Vector2>? found)
    {
        int count = 0;
        if (_camera is null || _physics is null)
        {
            return count;
        }

        var c = cell.Transform.Position;
        foreach (float dz in offsets)
        {
            foreach (float dx in offsets)
            {
                var world = c + new Vector3(dx * _cellHalf, 0f, dz * _cellHalf);
                var s = _camera.WorldToScreenPoint(world, Size.X, Size.Y);
                var p = new Vector2(s.X, s.Y);
                // The flat board shows every cell's middle as that cell; off the middle a neighbour may take the press.
                bool middle = dx == 0f && dz == 0f;
                if (s.Z > 0f && OnScreen(p) && TopAt(p) is null
                    && (middle || (_physics.Raycast(_camera.ScreenPointToRay(p, Size.X, Size.Y), _cellMask, out var hit)
                        && ReferenceEquals(hit.Collider.SceneObject, cell.SceneObject))))
                {
                    found?.Add(p);
                    if (++count >= max)
                    {
                        return count;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>The same screen point on the live screen, where the interface is laid out.</summary>
    public Vector2 ToLive(Vector2 point) => _liveCanvas.Min + ((point - _shapeCanvas.Min) * (_liveCanvas.Width / _shapeCanvas.Width));

    /// <summary>True when the hit element belongs to the button and no nearer button above it takes the press.</summary>
    public static bool BelongsTo(UiElement? hit, Button button)
    {
        for (var t = hit?.SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, button.SceneObject))
            {
                return true;
            }

            if (t.SceneObject.GetPart<Button>() is not null)
            {
                return false;
            }
        }

        return false;
    }

    private static UiRect Fit(Vector2 reference, Vector2 screen)
    {
        float s = Canvas.FitScale(screen.X, screen.Y, reference);
        var size = reference * s;
        return new UiRect((screen.X - size.X) * 0.5f, (screen.Y - size.Y) * 0.5f, size.X, size.Y);
    }

    private UiRect ToShape(UiRect live)
    {
        float k = _shapeCanvas.Width / _liveCanvas.Width;
        var min = _shapeCanvas.Min + ((live.Min - _liveCanvas.Min) * k);
        return new UiRect(min.X, min.Y, live.Width * k, live.Height * k);
    }

    private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Size.X && p.Y < Size.Y;
}
