using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A button as the player sees it: where it is, whether it is lit and which of its points nothing covers.</summary>
public sealed class ScreenButton
{
    private readonly Func<int, List<Vector2>> _find;
    private List<Vector2>? _points;
    private bool? _onTop;

    /// <param name="name">The button object's name (for example "FightButton", "BuyBase1").</param>
    /// <param name="rect">Its rectangle on the screen, bottom-left origin.</param>
    /// <param name="interactable">Shown lit rather than greyed out.</param>
    /// <param name="find">The points a press would give to it, at most the given count; asked only when needed.</param>
    public ScreenButton(string name, UiRect rect, bool interactable, Func<int, List<Vector2>> find)
    {
        Name = name;
        Rect = rect;
        Interactable = interactable;
        _find = find;
    }

    public string Name { get; }

    public Vector2 Centre => Rect.Center;

    public UiRect Rect { get; }

    public bool Interactable { get; }

    /// <summary>Some part of it shows on the screen with nothing over it.</summary>
    public bool OnTop => _onTop ??= _points is { Count: > 0 } || _find(1).Count > 0;

    /// <summary>A touch on its visible part would press it.</summary>
    public bool Pressable => Interactable && OnTop;

    /// <summary>Its points that a press would reach, the middle first.</summary>
    public IReadOnlyList<Vector2> Points => _points ??= _find(int.MaxValue);

    /// <summary>A point of its visible part chosen by the seeded random source; its centre when none shows.</summary>
    public Vector2 Aim(Random random) => Points.Count == 0 ? Centre : Points[random.Next(Points.Count)];
}
