using LaneMerge.Engine.Audio;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Audio;

/// <summary>
/// Holds music and sounds while the game is away (window minimised or out of focus). A match that going away
/// paused stays silent, behind its pause panel, until the player resumes it: the sound comes back with the match.
/// </summary>
public sealed class AudioAwayMB : Behaviour
{
    private bool _heldForMatch;
    private PausePanelBehaviourMB? _pause;

    /// <summary>Whether the sound waits for the paused match to resume.</summary>
    public bool HeldForMatch => _heldForMatch;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _heldForMatch |= GameState.Get(Application) is { GameMode: GameMode.play };
        }

        Apply();
    }

    protected override void Update()
    {
        // The pause panel opens on the same notice; once it is gone (resumed, restarted, or never opened) the match runs.
        if (_heldForMatch && !Application.IsPaused && (_pause ??= Scene.FindObjectOfType<PausePanelBehaviourMB>(includeInactive: true)) is not { IsOpen: true })
        {
            _heldForMatch = false;
        }

        Apply();
    }

    private void Apply() => Application.GetService<AudioSystem>().Paused = Application.IsPaused || _heldForMatch;
}
