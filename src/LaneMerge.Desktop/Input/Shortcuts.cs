using LaneMerge.Desktop.Hosting;
using LaneMerge.Engine.Replay;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Replay;
using Raylib_cs;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Keyboard shortcuts: F9 problem report, F11 full screen, F12 screenshot, Space presses whichever of the
/// fight/next/restart buttons is showing, Escape resume, pause or the settings button. Keys come from raylib's
/// queue so quick taps are not lost. The keys that press the game's buttons are recorded into the replay.
/// </summary>
public sealed class Shortcuts
{
    public static readonly string[] SpaceButtons = ["FightButton", "NextButton", "RestartButton"];
    public const string EscapeButton = "SettingsButton";

    /// <summary>Escape resumes a paused match, pauses a running one, and before the fight opens the settings.</summary>
    public static readonly string[] EscapeButtons = ["ResumeButton", "PauseButton", EscapeButton];

    private readonly Application _app;
    private readonly List<int> _pending = new();

    public Shortcuts(Application app) => _app = app;

    /// <summary>Where the keys that press buttons are recorded, when the run is recorded.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The buttons a key presses (the first one showing), or null for a key that presses none.</summary>
    public static string[]? ButtonsFor(int key) => (KeyboardKey)key switch
    {
        KeyboardKey.Space => SpaceButtons,
        KeyboardKey.Escape => EscapeButtons,
        _ => null,
    };

    /// <summary>Presses what the key presses, as after a frame; a replay calls this for every recorded key.</summary>
    public static void Press(Application app, int key)
    {
        if (ButtonsFor(key) is { } names && !ButtonPresser.PressFirst(app, names))
        {
            app.Log.Info($"Key: no {string.Join("/", names)} showing");
        }
    }

    /// <summary>Reads this frame's keys; returns true when a screenshot was asked for.</summary>
    public bool ReadKeys()
    {
        bool screenshot = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.F9:
                    ReportProblem();
                    break;
                case KeyboardKey.F11:
                    WindowSetup.ToggleFullscreen();
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
                case KeyboardKey.Space or KeyboardKey.Escape:
                    _pending.Add(k);
                    break;
            }
        }

        return screenshot;
    }

    /// <summary>Presses the first active, interactable button with one of the key's names, for each key read.</summary>
    public void ApplyPendingPresses()
    {
        foreach (int key in _pending)
        {
            Recorder?.Key(key);
            Press(_app, key);
        }

        _pending.Clear();
    }

    // Outside the game's frame and its buttons: writing the report changes nothing the game plays with.
    private void ReportProblem()
    {
        if (_app.TryGetService(out IProblemReporter reporter) && reporter.Write() is { } path)
        {
            _app.GetService<SaveNotices>().Post(PausePanelBehaviourMB.ReportSavedPrefix + Path.GetFileName(path));
        }
    }
}
