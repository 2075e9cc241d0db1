using System.Collections;
using LaneMerge.Engine.Timing;
using LaneMerge.Game.Input;
using LaneMerge.Game.Replay;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Pauses a running match behind a panel that takes every press (Resume, Settings, Restart level, Quit).
/// While it is open game time stands still whatever the panels over it ask for; resuming gives back the
/// time scale that was in force when it opened. It changes nothing else about the match.
/// </summary>
public sealed class PausePanelBehaviourMB : Behaviour
{
    public const string PauseButtonName = "PauseButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string ReportButtonName = "ReportProblemButton";
    public const string ReportSavedPrefix = "Problem report saved: ";

    /// <summary>The shade over the whole screen, holding the card; shown while paused.</summary>
    public SceneObject? Panel;

    /// <summary>The card with the four buttons; hidden while the settings panel is open over the shade.</summary>
    public SceneObject? Card;

    /// <summary>The in-match button that opens the panel.</summary>
    public SceneObject? PauseButton;

    /// <summary>Shows where the last problem report went.</summary>
    public Text? ReportLabel;

    private float _timeScaleBefore = 1f;
    private bool _inSettings;
    private bool _disabledInput;

    public bool IsOpen { get; private set; }

    /// <summary>Time scale the match gets back on resume.</summary>
    public float TimeScaleBefore => _timeScaleBefore;

    /// <summary>Opens the panel when a match is running; anything else (before Fight, after the result) is left alone.</summary>
    public void Pause()
    {
        var state = GameState.Get(Application);
        if (IsOpen || state is null || state.GameMode != GameMode.play)
        {
            return;
        }

        _timeScaleBefore = Application.Time.TimeScale;
        Application.Time.TimeScale = 0f;
        IsOpen = true;
        _inSettings = false;
        Panel?.SetActive(true);
        Card?.SetActive(true);
        PauseButton?.SetActive(false);
        HoldInput(state, true);
        PlayClickSound(state);
        StartRoutine(HoldTime());
    }

    /// <summary>What held game time when the panel opened (a lesson) has let go of it: resuming runs the match.</summary>
    public void ResumeRunning() => _timeScaleBefore = 1f;

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        Close();
        if (GameState.Get(Application) is { } state)
        {
            PlayClickSound(state);
        }
    }

    /// <summary>The settings panel slides in over the shade; the card comes back when it closes.</summary>
    public void OpenSettings()
    {
        if (!IsOpen || Settings is not { } settings)
        {
            return;
        }

        _inSettings = true;
        Card?.SetActive(false);
        if (!settings._wasClicked)
        {
            settings.MoveSettingsPanel();
        }
    }

    public void RestartLevel()
    {
        if (!IsOpen)
        {
            return;
        }

        Close();
        if (Scene.FindObjectOfType<CanvasBehaviourMB>(includeInactive: true) is { } canvas)
        {
            canvas.PlayClickSound();
            canvas.ReloadScene();
        }
    }

    /// <summary>Quits the game the normal way, so progress is saved as on closing the window.</summary>
    public void Quit()
    {
        if (!IsOpen)
        {
            return;
        }

        Close();
        Application.Quit();
    }

    /// <summary>Writes a problem report through the host and shows its path; the match stays paused.</summary>
    public void ReportProblem()
    {
        if (!IsOpen)
        {
            return;
        }

        string shown = Application.TryGetService(out IProblemReporter reporter)
            ? reporter.Write() is { } path ? ReportSavedPrefix + path : "The problem report could not be written (see the log)"
            : "Problem reports are not written here";
        if (ReportLabel is not null)
        {
            ReportLabel.Value = shown;
        }

        if (GameState.Get(Application) is { } state)
        {
            PlayClickSound(state);
        }
    }

    /// <summary>Losing focus (or the phone going to the background) mid-match pauses it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Pause();
        }
    }

    protected override void Update()
    {
        var state = GameState.Get(Application);
        bool playing = state is { GameMode: GameMode.play };
        if (PauseButton is { } button && button.ActiveSelf != (playing && !IsOpen))
        {
            button.SetActive(playing && !IsOpen);
        }

        if (IsOpen && _inSettings && Settings is { _wasClicked: false })
        {
            _inSettings = false;
            Card?.SetActive(true);
        }
    }

    private SettingsPanelBehaviourMB? Settings => Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true);

    private void Close()
    {
        IsOpen = false;
        _inSettings = false;
        Panel?.SetActive(false);
        Application.Time.TimeScale = _timeScaleBefore;
        if (GameState.Get(Application) is { } state)
        {
            HoldInput(state, false);
        }
    }

    /// <summary>
    /// Re-freezes at the end of every paused frame: the settings panel's own close asks for time scale 1, and
    /// whichever order behaviours and systems ran in, the next frame must still see 0.
    /// </summary>
    private IEnumerator HoldTime()
    {
        while (IsOpen)
        {
            yield return WaitForEndOfFrame.Instance;
            if (IsOpen)
            {
                Application.Time.TimeScale = 0f;
            }
        }
    }

    /// <summary>A car held when the panel opened stays in the hand, untouched, until the match resumes.</summary>
    private void HoldInput(GameState state, bool hold)
    {
        var world = state.World;
        if (!world.IsAlive(state.InputEntity))
        {
            return;
        }

        var pool = world.GetPool<DisableInputComponent>();
        if (hold && !pool.Has(state.InputEntity))
        {
            pool.Add(state.InputEntity);
            _disabledInput = true;
        }
        else if (!hold && _disabledInput)
        {
            pool.Del(state.InputEntity);
            _disabledInput = false;
        }
    }

    private static void PlayClickSound(GameState state) => InterfaceEvents.Raise<ClickEvent>(state.World);
}
