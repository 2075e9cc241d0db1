/*
 * Works through the script steps as a small state machine whose position is kept in fields between
 * calls. Each call to BeforeFrame first finishes what an earlier step left over, a queued gesture,
 * then a pending release, then a wait, and only when none remains takes new steps. At most one
 * pointer event is queued per call, so a press and its release fall in different frames. Button
 * names and grid cells are looked up only when their step is reached, against the scenes as they
 * are then.
 */
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Plays an input script into the engine's input model, one call per frame before the frame runs. Taps go
/// through the pointer queue like a player's, so a button that is hidden or locked is not pressed.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly Application _app;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private int _next;
    private int _waitLeft;
    private (bool Pending, System.Numerics.Vector2 At) _release;
    private readonly Queue<(PointerEventKind Kind, System.Numerics.Vector2 At)> _gesture = new();

    public ScriptPlayer(Application app, IReadOnlyList<ScriptStep> steps)
    {
        _app = app;
        _steps = steps;
    }

    /// <summary>
    /// The last step is taken before its effects end, so the leftover wait, release and gesture
    /// count too.
    /// </summary>
    public bool Finished => _next >= _steps.Count && _waitLeft == 0 && !_release.Pending && _gesture.Count == 0;

    /// <summary>Queues this frame's input; returns the file of a screenshot the frame should save, if any.</summary>
    public string? BeforeFrame()
    {
        if (_gesture.TryDequeue(out var g))
        {
            _app.Input.QueuePointer(g.Kind, g.At);
            return null;
        }

        if (_release.Pending)
        {
            _app.Input.QueuePointer(PointerEventKind.Up, _release.At);
            _release = default;
            return null;
        }

        if (_waitLeft > 0)
        {
            _waitLeft--;
            return null;
        }

        while (_next < _steps.Count)
        {
            var step = _steps[_next++];
            switch (step.Kind)
            {
                case ScriptStepKind.Wait:
                    if (step.Frames > 0)
                    {
                        // This call is the first waited frame: Wait 3 leaves 2, so the next step
                        // runs on the fourth call. Wait 0 uses no frame and falls through to the
                        // next step.
                        _waitLeft = step.Frames - 1;
                        return null;
                    }

                    break;
                case ScriptStepKind.Screenshot:
                    return step.Argument;
                case ScriptStepKind.Drag:
                    QueueDrag(step.Argument);
                    return null;
                default:
                    if (FindButton(step.Argument) is { } button)
                    {
                        var at = button.GetScreenCenter(_app.Screen);
                        _app.Input.QueuePointer(PointerEventKind.Down, at);
                        _release = (true, at);
                    }
                    else
                    {
                        // A missing button only logs a warning; the step still uses up its frame
                        // and the script goes on.
                        _app.Log.Warning($"Script: no button '{step.Argument}' showing");
                    }

                    return null;
            }
        }

        return null;
    }

    /// <summary>Press on the first cell, a dozen frames of moves, release on the second: a drag as a finger makes it.</summary>
    private void QueueDrag(string cells)
    {
        // Both ends are resolved before the press is queued, so a failed drag never leaves the
        // pointer down.
        if (!InputScript.TryParseCells(cells, out var from, out var to) || CellCentre(from) is not { } a || CellCentre(to) is not { } b)
        {
            _app.Log.Warning($"Script: no grid cells '{cells}' to drag between");
            return;
        }

        _app.Input.QueuePointer(PointerEventKind.Down, a);
        const int Moves = 12;
        for (int i = 1; i <= Moves; i++)
        {
            // Counting from 1 skips the pressed point and ends on the target: from x 100 to 220
            // the moves go 110, 120, up to 220.
            _gesture.Enqueue((PointerEventKind.Move, System.Numerics.Vector2.Lerp(a, b, i / (float)Moves)));
        }

        _gesture.Enqueue((PointerEventKind.Up, b));
    }

    private System.Numerics.Vector2? CellCentre((int X, int Z) cell)
    {
        if (_app.Scenes.Active is not { } scene || LaneMerge.Engine.Rendering.Camera.FindMain(scene) is not { } camera)
        {
            return null;
        }

        foreach (var c in scene.FindObjectsOfType<LaneMerge.Engine.Rendering.CellMark>())
        {
            if (c.X == cell.X && c.Z == cell.Z)
            {
                var p = camera.WorldToScreenPoint(c.Transform.Position);
                return new System.Numerics.Vector2(p.X, p.Y);
            }
        }

        return null;
    }

    private Button? FindButton(string name) => Find(_app.Scenes.Active, name) ?? Find(_app.Scenes.Persistent, name);

    private static Button? Find(Scene? scene, string name)
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var o in scene.Objects)
        {
            // Objects that fail a check are passed over, so a hidden object does not mask a
            // showing one of the same name.
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy && o.GetPart<Button>() is { } b)
            {
                return b;
            }
        }

        return null;
    }
}
