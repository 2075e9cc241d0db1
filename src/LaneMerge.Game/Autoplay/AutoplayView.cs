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
    private readonly Dictionary<string, ScreenButton> _buttonsByName = new();
    private ScreenReach? _reach;

    private AutoplayView(Application app, int frame)
    {
        Frame = frame;
        ScreenSize = new Vector2(app.Screen.Width, app.Screen.Height);
    }

    /// <summary>Frame count when the view was taken.</summary>
    public int Frame { get; }

    public Vector2 ScreenSize { get; }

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

    /// <summary>Reads the screen of the application's active scene.</summary>
    public static AutoplayView Capture(Application app)
    {
        var view = new AutoplayView(app, app.Time.FrameCount);
        if (app.Scenes.Active is not { IsUnloaded: false } scene)
        {
            return view;
        }

        view._reach = ScreenReach.Live(app);
        view.ReadButtons(scene);
        view.ReadHint(scene);
        if (GameState.Get(app) is { } state && ReferenceEquals(state.Scene, scene) && Camera.FindMain(scene) is { } camera)
        {
            view.ReadBoard(scene, state, camera);
        }

        return view;
    }

    public ScreenButton? Button(string name) => _buttonsByName.GetValueOrDefault(name);

    /// <summary>The named button when a touch on it would press it.</summary>
    public ScreenButton? Pressable(string name) => Button(name) is { Pressable: true } b ? b : null;

    /// <summary>The cell at a column and row, if it is a playable one.</summary>
    public ScreenCell? CellAt(int x, int z) => Cells.Find(c => c.X == x && c.Z == z);

    /// <summary>The car standing on a cell, if any.</summary>
    public ScreenCar? CarOn(ScreenCell cell) => Cars.Find(c => ReferenceEquals(c.Cell, cell));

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
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            var rect = b.RectTransform.GetScreenRect();

            // A panel parked off the screen cannot be touched, even where its rectangle would take the press.
            var reach = _reach;
            var shown = new ScreenButton(b.SceneObject.Name, rect, b.IsInteractable, max => reach?.ButtonPoints(b, max) ?? new List<Vector2>());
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
        var items = new List<Vector3>();
        foreach (var o in scene.Objects)
        {
            if (o.ActiveInHierarchy && o.Transform.Parent is null && o.Name is ItemTemplates.BombName or ItemTemplates.BarricadeName)
            {
                items.Add(o.Transform.Position);
            }
        }

        float half = state.GameConfig.GameGridSpaceSize * 0.5f;
        var cellObjects = new List<GridCellMB>();
        foreach (var cell in state.PlayableGridCells)
        {
            if (cell.IsAttached && cell.SceneObject.ActiveInHierarchy)
            {
                var p = cell.Transform.Position;
                bool friendly = cell.Material is not { } m || m.GetFloat(state.ShaderMaterialFilling) < 0.5f;
                bool hasItem = items.Exists(i => MathF.Abs(i.X - p.X) < half && MathF.Abs(i.Z - p.Z) < half);
                var reach = _reach;
                Cells.Add(new ScreenCell(cell.XLine, cell.ZLine, ToScreen(camera, p), friendly, hasItem, max => reach?.CellPoints(cell, max) ?? new List<Vector2>(), max => reach?.CarPoints(cell, max) ?? new List<Vector2>()));
                cellObjects.Add(cell);
            }
        }

        foreach (var car in scene.FindObjectsOfType<BaseOfUnitMB>())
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
}
