using LaneMerge.Desktop.Hosting;
using LaneMerge.Engine;
using Raylib_cs;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Keyboard shortcuts: F11 full screen, F12 screenshot, Space presses whichever of the fight/next/restart
/// buttons is showing, Escape resume, pause or the settings button. Keys come from raylib's queue so quick taps are not lost.
/// </summary>
public sealed class Shortcuts
{
    public static readonly string[] SpaceButtons = ["FightButton", "NextButton", "RestartButton"];
    public const string EscapeButton = "SettingsButton";

    /// <summary>Escape resumes a paused match, pauses a running one, and before the fight opens the settings.</summary>
    public static readonly string[] EscapeButtons = ["ResumeButton", "PauseButton", EscapeButton];

    private readonly Application _app;
    private readonly List<string[]> _pending = new();

    public Shortcuts(Application app) => _app = app;

    /// <summary>Reads this frame's keys; returns true when a screenshot was asked for.</summary>
    public bool ReadKeys()
    {
        bool screenshot = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.F11:
                    WindowSetup.ToggleFullscreen();
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
                case KeyboardKey.Space:
                    _pending.Add(SpaceButtons);
                    break;
                case KeyboardKey.Escape:
                    _pending.Add(EscapeButtons);
                    break;
            }
        }

        return screenshot;
    }

    /// <summary>Presses the first active, interactable button with one of the names, for each key read.</summary>
    public void ApplyPendingPresses()
    {
        foreach (string[] names in _pending)
        {
            if (!ButtonPresser.PressFirst(_app, names))
            {
                _app.Log.Info($"Key: no {string.Join("/", names)} showing");
            }
        }

        _pending.Clear();
    }
}
