using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>A button as the player sees it: where it is, whether it is lit and which of its points nothing covers.</summary>
public sealed class ScreenButton
{
    // The points are looked for only when asked, either through the given function or, for a button of a
    // view that is refilled every frame, straight on the screen reach into a list the button keeps.
    private Func<int, List<Vector2>>? _find;
    private ScreenReach? _reach;
    private Button? _button;
    private readonly List<Vector2> _found = new();
    private IReadOnlyList<Vector2>? _points;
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

    internal ScreenButton()
    {
        Name = string.Empty;
    }

    public string Name { get; private set; }

    public Vector2 Centre => Rect.Center;

    public UiRect Rect { get; private set; }

    public bool Interactable { get; private set; }

    /// <summary>Some part of it shows on the screen with nothing over it.</summary>
    public bool OnTop => _onTop ??= _points is { Count: > 0 } || Shows();

    /// <summary>A touch on its visible part would press it.</summary>
    public bool Pressable => Interactable && OnTop;

    /// <summary>Its points that a press would reach, the middle first.</summary>
    public IReadOnlyList<Vector2> Points => _points ??= FindAll();

    /// <summary>A point of its visible part chosen by the seeded random source; its centre when none shows.</summary>
    public Vector2 Aim(Random random) => Points.Count == 0 ? Centre : Points[random.Next(Points.Count)];

    /// <summary>Makes this one over as a button seen on the screen now (a view reuses its buttons).</summary>
    internal void Show(Button button, ScreenReach? reach)
    {
        Name = button.SceneObject.Name;
        Rect = button.RectTransform.GetScreenRect();
        Interactable = button.IsInteractable;
        _button = button;
        _reach = reach;
        _find = null;
        _found.Clear();
        _points = null;
        _onTop = null;
    }

    private bool Shows() => _find is not null ? _find(1).Count > 0 : _reach is not null && _reach.ButtonShows(_button!);

    private IReadOnlyList<Vector2> FindAll()
    {
        if (_find is not null)
        {
            return _find(int.MaxValue);
        }

        _reach?.ButtonPoints(_button!, int.MaxValue, _found);
        return _found;
    }
}
