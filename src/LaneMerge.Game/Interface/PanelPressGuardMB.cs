using System.Numerics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Keeps a result card's buttons from taking presses while the card slides in and for a moment after it shows.
/// Quick taps meant for the board (a frozen car tapped free) go on while the card slides in under the finger,
/// and must not press NEXT or RETRY before the player has seen the result.
/// </summary>
public sealed class PanelPressGuardMB : Behaviour
{
    /// <summary>Real seconds a card is on screen before its buttons take a press, however soon it stands still.</summary>
    public const float MinShownSeconds = 0.4f;

    public CanvasGroup? Group;

    private Vector3 _lastPosition;
    private float _shown;

    /// <summary>Adds the guard and the group it switches to a card.</summary>
    public static PanelPressGuardMB AddTo(SceneObject card)
    {
        var guard = card.AddPart<PanelPressGuardMB>();
        guard.Group = card.GetPart<CanvasGroup>() ?? card.AddPart<CanvasGroup>();
        return guard;
    }

    protected override void OnEnable()
    {
        _shown = 0f;
        _lastPosition = Transform.Position;
        if (Group is not null)
        {
            Group.Interactable = false;
        }
    }

    protected override void Update()
    {
        if (Group is null || Group.Interactable)
        {
            return;
        }

        // Real time: the card must unlock while a stopped match holds game time.
        _shown += Application.Time.UnscaledDeltaTime;
        var p = Transform.Position;
        bool moved = p != _lastPosition;
        _lastPosition = p;
        Group.Interactable = !moved && _shown >= MinShownSeconds;
    }
}
