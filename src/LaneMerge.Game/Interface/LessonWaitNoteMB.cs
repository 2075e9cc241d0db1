namespace LaneMerge.Game.Interface;

/// <summary>
/// Under a hint that holds the battle still (buy one more car, merge, unfreeze), a line says the battle waits
/// for the player, so a frozen fight does not look like a game that hung.
/// </summary>
public sealed class LessonWaitNoteMB : Behaviour
{
    /// <summary>The line, a child of the hint bubble.</summary>
    public SceneObject? Note;

    private PausePanelBehaviourMB? _pause;
    private SettingsPanelBehaviourMB? _settings;

    protected override void Update()
    {
        if (Note is null)
        {
            return;
        }

        _pause ??= Scene.FindObjectOfType<PausePanelBehaviourMB>(includeInactive: true);
        _settings ??= Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true);
        bool held = GameState.Get(Application) is { GameMode: GameMode.play } && Application.Time.TimeScale == 0f
            && _pause is not { IsOpen: true } && _settings is not { _wasClicked: true };
        if (Note.ActiveSelf != held)
        {
            Note.SetActive(held);
        }
    }
}
