using System.Numerics;
using LaneMerge.Engine;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Input;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Templates;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// What a person sees on the screen at one moment: the buttons with their look, the playable cells and the
/// cars on them, through the level camera. Read from the scene only; the board's own bookkeeping (which
/// cell names which car) is deliberately not used, so a car the board has lost still shows and gets touched.
/// </summary>
public sealed class AutoplayView
{
    // A player looks at the screen many times a second: one view is refilled each time, its buttons, cells,
    // lists and reach kept, so a look allocates nothing once they have grown.
    private readonly Dictionary<string, ScreenButton> _buttonsByName = new();
    private readonly List<ScreenButton> _spareButtons = new();
    private readonly List<ScreenCell> _spareCells = new();
    private readonly List<Button> _sceneButtons = new();
    private readonly List<BaseOfUnitMB> _sceneCars = new();

    // Every button and car of the scene, shown or not, found again only when the scene's make-up changed:
    // walking the thousands of pooled objects for them on every look cost more than the rest of the look.
    private readonly List<Button> _allButtons = new();
    private readonly List<BaseOfUnitMB> _allCars = new();
    private Scene? _foundIn;
    private int _foundAt;
    private readonly List<Vector3> _items = new();
    private readonly List<GridCellMB> _cellObjects = new();
    private readonly ScreenReach _liveReach = new();
    private ScreenReach? _reach;

    /// <summary>An empty view, to be filled by <see cref="Look"/>.</summary>
    public AutoplayView()
    {
    }

    /// <summary>Frame count when the view was taken.</summary>
    public int Frame { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>The active buttons in scene order.</summary>
    public List<ScreenButton> Buttons { get; } = new();

    /// <summary>The cells of the near rows, where cars stand.</summary>
    public List<ScreenCell> Cells { get; } = new();

    public List<ScreenCar> Cars { get; } = new();

    /// <summary>Enemy bunkers still standing at the far row; none left means the match is won.</summary>
    public int EnemyBases { get; private set; }

    /// <summary>The lanes whose bunker still stands, told by where the bunkers show; a lane without one is closed.</summary>
    public List<int> EnemyBaseLanes { get; } = new();

    /// <summary>Mine and barricade buttons that show an item to drag (amount left and enough money, told by their look).</summary>
    public List<ScreenButton> AvailableItems { get; } = new();

    /// <summary>The tutorial's hint on screen, with its hand if one shows; null while no hint shows.</summary>
    public ScreenHint? Hint { get; private set; }

    /// <summary>Reads the screen of the application's active scene into a new view.</summary>
    public static AutoplayView Capture(Application app)
    {
        var view = new AutoplayView();
        view.Look(app);
        return view;
    }

    /// <summary>
    /// Reads the screen of the application's active scene into this view, replacing what it held: the buttons,
    /// cells and cars of the last look are made over, so keep none of them across looks.
    /// </summary>
    public void Look(Application app)
    {
        Frame = app.Time.FrameCount;
        ScreenSize = new Vector2(app.Screen.Width, app.Screen.Height);
        _spareButtons.AddRange(Buttons);
        _spareCells.AddRange(Cells);
        Buttons.Clear();
        Cells.Clear();
        Cars.Clear();
        EnemyBaseLanes.Clear();
        AvailableItems.Clear();
        _buttonsByName.Clear();
        EnemyBases = 0;
        Hint = null;
        _reach = null;
        if (app.Scenes.Active is not { IsUnloaded: false } scene)
        {
            return;
        }

        _reach = _liveReach.LookAgain(app);
        if (!ReferenceEquals(scene, _foundIn) || scene.Version != _foundAt)
        {
            scene.FindObjectsOfType(_allButtons, includeInactive: true);
            scene.FindObjectsOfType(_allCars, includeInactive: true);
            _foundIn = scene;
            _foundAt = scene.Version;
        }

        ReadButtons(scene);
        ReadHint(scene);
        if (GameState.Get(app) is { } state && ReferenceEquals(state.Scene, scene) && Camera.FindMain(scene) is { } camera)
        {
            ReadBoard(scene, state, camera);
        }
    }

    public ScreenButton? Button(string name) => _buttonsByName.GetValueOrDefault(name);

    /// <summary>The named button when a touch on it would press it.</summary>
    public ScreenButton? Pressable(string name) => Button(name) is { Pressable: true } b ? b : null;

    /// <summary>The cell at a column and row, if it is a playable one.</summary>
    public ScreenCell? CellAt(int x, int z)
    {
        foreach (var c in Cells)
        {
            if (c.X == x && c.Z == z)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The car standing on a cell, if any.</summary>
    public ScreenCar? CarOn(ScreenCell cell)
    {
        foreach (var c in Cars)
        {
            if (ReferenceEquals(c.Cell, cell))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The name of the button a press at a point would reach (nothing over it takes the press first), or null.</summary>
    public string? ButtonAt(Vector2 point)
    {
        if (_reach?.TopAt(point) is not { } hit)
        {
            return null;
        }

        for (var t = hit.SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetPart<Button>() is not null)
            {
                return t.SceneObject.Name;
            }
        }

        return null;
    }

    /// <summary>Where to press a car: a visible point of its cell (the board takes presses by cell); its centre when it stands on none.</summary>
    public static Vector2? Aim(ScreenCar car, Random random) => car.Cell is { } cell ? cell.AimAtCar(random) : car.Centre;

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void ReadButtons(Scene scene)
    {
        Shown(_allButtons, _sceneButtons);
        foreach (var b in _sceneButtons)
        {
            // A panel parked off the screen cannot be touched, even where its rectangle would take the press.
            var shown = Spare(_spareButtons) ?? new ScreenButton();
            shown.Show(b, _reach);
            Buttons.Add(shown);
            _buttonsByName.TryAdd(shown.Name, shown);
            if (b.SceneObject.GetPart<LaneMerge.Game.Input.ItemType>() is { Amount: >= 1 } item && shown.Pressable
                && (item.BGimage is null || item.BGimage.Color == item.BgColor))
            {
                AvailableItems.Add(shown);
            }
        }
    }

    private void ReadHint(Scene scene)
    {
        if (scene.FindObjectOfType<TutorialPanelBehaviourMB>() is not { TutorialPanel.ActiveInHierarchy: true } tutorial)
        {
            return;
        }

        var hand = tutorial.HandPointerRect is { SceneObject.ActiveInHierarchy: true } h ? h.Transform : null;
        Hint = new ScreenHint(
            tutorial.TutorialText?.Value ?? string.Empty,
            hand is null ? null : new Vector2(hand.Position.X, hand.Position.Y),
            hand?.LocalScale.X ?? 0f);
    }

    private void ReadBoard(Scene scene, GameState state, Camera camera)
    {
        var items = _items;
        items.Clear();
        foreach (var o in scene.Objects)
        {
            if (o.ActiveInHierarchy && o.Transform.Parent is null && o.Name is ItemTemplates.BombName or ItemTemplates.BarricadeName)
            {
                items.Add(o.Transform.Position);
            }
        }

        float half = state.GameConfig.GameGridSpaceSize * 0.5f;
        var cellObjects = _cellObjects;
        cellObjects.Clear();
        foreach (var cell in state.PlayableGridCells)
        {
            if (cell.IsAttached && cell.SceneObject.ActiveInHierarchy)
            {
                var p = cell.Transform.Position;
                bool friendly = cell.Material is not { } m || m.GetFloat(state.ShaderMaterialFilling) < 0.5f;
                bool hasItem = false;
                foreach (var i in items)
                {
                    if (MathF.Abs(i.X - p.X) < half && MathF.Abs(i.Z - p.Z) < half)
                    {
                        hasItem = true;
                        break;
                    }
                }

                var shown = Spare(_spareCells) ?? new ScreenCell();
                shown.Show(cell, ToScreen(camera, p), friendly, hasItem, _reach);
                Cells.Add(shown);
                cellObjects.Add(cell);
            }
        }

        Shown(_allCars, _sceneCars);
        foreach (var car in _sceneCars)
        {
            if (car.BaseOfUnitType != BaseOfUnitTypes.FriendlyBaseOfUnits)
            {
                EnemyBases++;
                EnemyBaseLanes.Add((int)MathF.Round(car.Transform.Position.X / state.GameConfig.GameGridSpaceSize));
                continue;
            }

            var p = car.Transform.Position;
            ScreenCell? on = null;
            for (int i = 0; i < cellObjects.Count; i++)
            {
                var c = cellObjects[i].Transform.Position;
                if (MathF.Abs(c.X - p.X) < half * 0.5f && MathF.Abs(c.Z - p.Z) < half * 0.5f)
                {
                    on = Cells[i];
                    break;
                }
            }

            bool frozen = car.Crystal is { ActiveInHierarchy: true };
            Cars.Add(new ScreenCar(car.BaseOfUnitParameterConfig.BaseOfUnitLvl, ToScreen(camera, p), on, frozen));
        }
    }

    // The parts of objects active in the scene now, in scene order: what a search of the active objects finds.
    private static void Shown<T>(List<T> all, List<T> shown)
        where T : Part
    {
        shown.Clear();
        foreach (var p in all)
        {
            if (!p.SceneObject.IsDestroyed && p.SceneObject.ActiveInHierarchy)
            {
                shown.Add(p);
            }
        }
    }

    private static T? Spare<T>(List<T> spares)
        where T : class
    {
        if (spares.Count == 0)
        {
            return null;
        }

        var last = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return last;
    }
}
