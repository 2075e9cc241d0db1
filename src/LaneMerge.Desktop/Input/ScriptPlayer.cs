using LaneMerge.Engine;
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

    public ScriptPlayer(Application app, IReadOnlyList<ScriptStep> steps)
    {
        _app = app;
        _steps = steps;
    }

    public bool Finished => _next >= _steps.Count && _waitLeft == 0 && !_release.Pending;

    /// <summary>Queues this frame's input; returns the file of a screenshot the frame should save, if any.</summary>
    public string? BeforeFrame()
    {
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
                        _waitLeft = step.Frames - 1;
                        return null;
                    }

                    break;
                case ScriptStepKind.Screenshot:
                    return step.Argument;
                default:
                    if (FindButton(step.Argument) is { } button)
                    {
                        var at = button.GetScreenCenter(_app.Screen);
                        _app.Input.QueuePointer(PointerEventKind.Down, at);
                        _release = (true, at);
                    }
                    else
                    {
                        _app.Log.Warning($"Script: no button '{step.Argument}' showing");
                    }

                    return null;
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
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy && o.GetPart<Button>() is { } b)
            {
                return b;
            }
        }

        return null;
    }
}
