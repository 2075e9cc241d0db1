using System.Numerics;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Ui;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// Shows what the mouse can act on: a hand over pressable buttons and over cars that can be picked up,
/// and the car under the mouse lit up. It reads the interface and the cell marks of the match view the way the
/// game's own drag does (the topmost interface element first, then a ray onto the grid cells); it decides nothing.
/// </summary>
public sealed class PointerFeedback
{
    private readonly Application _app;
    private readonly SceneRenderer _scene;
    private MouseCursor _cursor = MouseCursor.Default;

    public PointerFeedback(Application app, SceneRenderer scene)
    {
        _app = app;
        _scene = scene;
    }

    /// <summary>The cell whose car the mouse is over, or null.</summary>
    public CellMark? HoveredCell { get; private set; }

    /// <summary>Once per frame, after the application stepped and before drawing.</summary>
    public void Update(PointerMapping mapping)
    {
        HoveredCell = null;
        bool hand = false;
        var engine = mapping.ToEngine(Raylib.GetMousePosition());
        if (_app.Scenes.Active is { } scene && Raylib.IsCursorOnScreen())
        {
            if (scene.TryGetService<UiEventSystem>(out var ui) && ui.Raycast(engine) is { } element)
            {
                hand = element.SceneObject.GetPartInParent<Button>() is { IsInteractable: true }
                    || element.SceneObject.GetPartInParent<Slider>() is { IsInteractable: true };
            }
            else if (_scene.LastCamera is { } cam && CellWithCar(_app.GetService<MatchView>(), scene, cam.ScreenPointToRay(engine)) is { } cell)
            {
                HoveredCell = cell;
                hand = true;
            }
        }

        _scene.HoveredCell = HoveredCell;
        var wanted = hand ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != _cursor)
        {
            _cursor = wanted;
            Raylib.SetMouseCursor(wanted);
        }
    }

    // The ray meets the cells' boxes here, not through the physics world: a query between frames would refresh
    // the world's collider lists at another moment than the frames do, and the battle would not replay the same.
    internal static CellMark? CellWithCar(MatchView view, LaneMerge.Engine.Scenes.Scene scene, LaneMerge.Engine.Physics.Ray ray)
    {
        if (!view.CarsCanBePicked || !ReferenceEquals(view.Scene, scene))
        {
            return null;
        }

        CellMark? nearest = null;
        float nearestDistance = 500f;
        var cells = view.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (!cell.HoldsCar || !cell.IsAttached || !cell.SceneObject.ActiveInHierarchy
                || cell.SceneObject.GetPart<BoxCollider>() is not { Enabled: true } box)
            {
                continue;
            }

            var t = cell.Transform;
            var centre = t.TransformPoint(box.Center);
            var half = Vector3.Abs(box.Size * t.LossyScale) / 2f;
            if (RayMeetsBox(ray, centre - half, centre + half, out float distance) && distance < nearestDistance)
            {
                nearest = cell;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    /// <summary>Slab test: where the ray enters the axis-aligned box, if it does ahead of its origin.</summary>
    internal static bool RayMeetsBox(LaneMerge.Engine.Physics.Ray ray, Vector3 min, Vector3 max, out float distance)
    {
        float enter = 0f, leave = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    distance = 0f;
                    return false;
                }

                continue;
            }

            float a = (min[axis] - o) / d, b = (max[axis] - o) / d;
            enter = MathF.Max(enter, MathF.Min(a, b));
            leave = MathF.Min(leave, MathF.Max(a, b));
        }

        distance = enter;
        return enter <= leave;
    }
}
