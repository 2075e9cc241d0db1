namespace LaneMerge.Game.Interface;

/// <summary>
/// A greyed car buy tile answers a press: it says why it cannot buy ("No free cell", "Not enough coins") in a
/// small note over the tile, and the failed press is heard.
/// </summary>
public sealed class BuyTileReasonMB : Behaviour
{
    public const string NoFreeCell = "No free cell";
    public const string NotEnoughCoins = "Not enough coins";
    public const float ShowSeconds = 1.6f;

    /// <summary>The text of the note over each buy tile, in the tiles' order; the note is the text's parent.</summary>
    public Text[] Notes = [];

    private float[] _shown = [];

    protected override void Update()
    {
        if (_shown.Length != Notes.Length)
        {
            _shown = new float[Notes.Length];
            Array.Fill(_shown, float.MaxValue);
        }

        if (GameState.Get(Application) is { } state && Application.Input.PointerPressedThisFrame)
        {
            Pressed(state);
        }

        float dt = Application.Time.UnscaledDeltaTime;
        for (int i = 0; i < Notes.Length; i++)
        {
            bool visible = _shown[i] < ShowSeconds;
            _shown[i] = visible ? _shown[i] + dt : _shown[i];
            var note = Notes[i].SceneObject.Transform.Parent?.SceneObject ?? Notes[i].SceneObject;
            if (note.ActiveSelf != visible)
            {
                note.SetActive(visible);
            }
        }
    }

    /// <summary>Why the buy tile of level c + 1 is greyed; null when it is not, or when nothing the player does now would light it.</summary>
    public static string? Reason(GameState state, int c)
    {
        if (state.GameMode is GameMode.win or GameMode.lose)
        {
            return null;
        }

        if (UpdateUIElementsSystem.CarPrice(state, c) > state.PlayerResourceValue)
        {
            return NotEnoughCoins;
        }

        return UpdateUIElementsSystem.HasRoomForACar(state) ? null : NoFreeCell;
    }

    private void Pressed(GameState state)
    {
        if (Scene.FindObjectOfType<CanvasBehaviourMB>() is not { } canvas)
        {
            return;
        }

        var hit = Scene.GetService<UiEventSystem>().Raycast(Application.Input.PointerPosition);
        for (int c = 0; c < canvas.CarBuyButtonsMB.Length && c < Notes.Length; c++)
        {
            var tile = canvas.CarBuyButtonsMB[c];
            if (hit is null || tile.Button.IsInteractable || !tile.Root.ActiveInHierarchy || !Within(hit.SceneObject, tile.Root))
            {
                continue;
            }

            if (Reason(state, c) is { } reason)
            {
                Notes[c].Value = reason;
                _shown[c] = 0f;
                InterfaceEvents.Raise<FailClickEvent>(state.World);
            }
        }
    }

    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }
}
