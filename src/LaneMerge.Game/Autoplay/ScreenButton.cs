using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A button as the player sees it: where it is, whether it is lit and whether nothing covers it.</summary>
/// <param name="Name">The button object's name (for example "FightButton", "BuyBase1").</param>
/// <param name="Centre">Centre on the screen, bottom-left origin.</param>
/// <param name="Rect">Its rectangle on the screen.</param>
/// <param name="Interactable">Shown lit rather than greyed out.</param>
/// <param name="OnTop">The topmost interface element under its centre belongs to it.</param>
public sealed record ScreenButton(string Name, Vector2 Centre, UiRect Rect, bool Interactable, bool OnTop)
{
    /// <summary>A touch on its centre would press it.</summary>
    public bool Pressable => Interactable && OnTop;
}
