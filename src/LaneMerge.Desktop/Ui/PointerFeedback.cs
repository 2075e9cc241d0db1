using System.Numerics;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// Shows what the mouse can act on: a hand over pressable buttons and over cars that can be picked up,
/// and the car under the mouse lit up. It reads the interface and the board the way the game's own
/// drag does (the topmost interface element first, then a ray onto the grid cells); it decides nothing.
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
    public GridCellMB? HoveredCell { get; private set; }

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
            else if (CellWithCar(scene, engine) is { } cell)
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

    private GridCellMB? CellWithCar(LaneMerge.Engine.Scenes.Scene scene, Vector2 engine)
    {
        var state = GameState.Get(_app);
        if (state is null || state.GameMode is not (GameMode.beforePlay or GameMode.play) || _scene.LastCamera is not { } cam)
        {
            return null;
        }

        var ray = cam.ScreenPointToRay(engine);
        if (!scene.GetService<PhysicsWorld>().Raycast(ray, 500f, state.GridCellMask, out var hit))
        {
            return null;
        }

        return hit.Collider.SceneObject.GetPart<GridCellMB>() is { _placedBaseEntity: > 0 } cell ? cell : null;
    }
}
