using System.Numerics;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// Does what the tutorial's hand shows, reading only what is on screen: it watches the hand for a little over
/// a second, then taps where a pulsing hand stands (again and again if it pulses fast) or drags along the
/// path a gliding hand takes.
/// </summary>
public sealed class HandFollower
{
    /// <summary>A little more than one drag glide and one slow pulse.</summary>
    public const int WatchFrames = 70;

    private readonly GameTestHost _game;

    public HandFollower(GameTestHost game) => _game = game;

    public TutorialPanelBehaviourMB Panel => _game.Scene.FindObjectOfType<TutorialPanelBehaviourMB>(includeInactive: true)
        ?? throw new InvalidOperationException("The level has no tutorial panel");

    /// <summary>The hint text on screen, or null when no hint shows.</summary>
    public string? Hint => Panel.TutorialPanel is { ActiveInHierarchy: true } && Panel.TutorialText is { } t ? t.Value : null;

    public bool HandShowing => Panel.HandPointerRect is { SceneObject.ActiveInHierarchy: true };

    /// <summary>The fingertip on screen (the hand's pivot), in pixels with a bottom-left origin.</summary>
    public Vector2 Fingertip
    {
        get
        {
            var p = Panel.HandPointerRect!.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private CanvasBehaviourMB Canvas => _game.Scene.FindObjectOfType<CanvasBehaviourMB>() ?? throw new InvalidOperationException("The level has no canvas");

    /// <summary>The names of the active buttons that take a press now, leaving out the ways out no lesson locks.</summary>
    public SortedSet<string> UsableButtons() =>
        new(_game.Scene.FindObjectsOfType<Button>().Where(b => b.IsInteractable && !Canvas.IsWayOut(b)).Select(b => b.SceneObject.Name), StringComparer.Ordinal);

    /// <summary>
    /// The buttons that lead to skipping the tutorial and can be pressed now: showing, lit and on top where the
    /// finger lands (the hint's Skip, or the settings or pause button).
    /// </summary>
    public List<string> WaysToSkip()
    {
        var ui = _game.Scene.GetService<UiEventSystem>();
        return _game.Scene.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.Name is CanvasBehaviourMB.TutorialSkipButtonName or CanvasBehaviourMB.SettingsButtonName or PausePanelBehaviourMB.PauseButtonName)
            .Where(b => b.IsInteractable && ui.Raycast(b.GetScreenCenter())?.SceneObject.GetPartInParent<Button>() == b)
            .Select(b => b.SceneObject.Name).ToList();
    }

    /// <summary>What the hand shows, from watching it: its path and, for a tap, the frames of one pulse.</summary>
    public HandMotion Watch()
    {
        var positions = new List<Vector2>();
        var scales = new List<float>();
        for (int i = 0; i < WatchFrames && HandShowing; i++)
        {
            _game.Step();
            positions.Add(Fingertip);
            scales.Add(Panel.HandPointerRect!.Transform.LocalScale.X);
        }

        if (positions.Count < WatchFrames)
        {
            throw new InvalidOperationException("The hand went away while it was watched");
        }

        // A glide returns to its start in one jump: the biggest step goes from the end back to the start.
        int jump = 0;
        float biggest = 0f;
        for (int i = 1; i < positions.Count; i++)
        {
            float d = Vector2.Distance(positions[i - 1], positions[i]);
            if (d > biggest)
            {
                biggest = d;
                jump = i;
            }
        }

        // Only a glide comes back to where it was; a hand riding a panel that slides in never does.
        if (biggest > 2f && TutorialPolicy.ComesBack(positions))
        {
            return new HandMotion(true, positions[jump], positions[jump - 1], 0);
        }

        // One pulse grows the hand to half again its size and back: count the frames between two peaks.
        var peaks = Enumerable.Range(1, scales.Count - 2)
            .Where(i => scales[i] > 1.2f && scales[i] > scales[i - 1] && scales[i] >= scales[i + 1]).ToList();
        int period = peaks.Count >= 2 ? peaks[1] - peaks[0] : WatchFrames;
        return new HandMotion(false, positions[^1], positions[^1], period);
    }

    /// <summary>Follows one hint: a tap, a row of quick taps until the hint changes, or a drag.</summary>
    public void Follow(HandMotion motion, int moveFrames = 20)
    {
        if (motion.IsDrag)
        {
            _game.Host.Drag(motion.From, motion.To, moveFrames);
            _game.Step(2);
            return;
        }

        if (motion.PulseFrames >= 24)
        {
            _game.Host.Tap(motion.From);
            _game.Step(2);
            return;
        }

        string? hint = Hint;
        for (int i = 0; i < 200 && Hint == hint; i++)
        {
            _game.Host.Tap(motion.From);
        }

        _game.Step(2);
    }
}
