using System.Numerics;
using LaneMerge.Engine.Hosting;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// A pressable element. The pointer hits an image on this object or below it; a release over the same
/// button that was pressed runs the click handlers, between frame steps, before behaviours update.
/// </summary>
public sealed class Button : Part
{
    private bool _interactable = true;
    private RectTransform? _rect;
    private Image? _ownImage;

    // The groups' last answer for the per-frame tint, and the event system's epoch it was given in.
    private bool _groupsAllow;
    private int _groupsAllowEpoch = -1;

    /// <summary>A non-interactable button shows its disabled tint and ignores presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public UiEvent OnClick { get; } = new();

    /// <summary>The image that shows the tint; defaults to an image on the same object.</summary>
    public Image? TargetImage { get; set; }

    public UiColor NormalColor { get; set; } = UiColor.White;

    public UiColor HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public UiColor PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public UiColor DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(SceneObject);

    /// <summary>Interactable, active, and not locked by a canvas group above it.</summary>
    public bool IsInteractable => _interactable && IsAttached && SceneObject.ActiveInHierarchy && CanvasGroup.AllowsInteraction(SceneObject, _rect);

    public ButtonTintState TintState => StateFor(_interactable && GroupsAllow());

    public UiColor CurrentTint => TintFor(TintState);

    /// <summary>Set by the event system while a finger holds the button and is over it.</summary>
    internal bool IsPressedVisual { get; set; }

    internal bool IsHovered { get; set; }

    /// <summary>Set by the event system when it last found this button in its canvas trees.</summary>
    internal int TreeEpoch { get; set; } = -1;

    /// <summary>Centre of the button on the screen, in pixels with a bottom-left origin; tests tap here.</summary>
    public Vector2 GetScreenCenter() => RectTransform.GetScreenRect().Center;

    public Vector2 GetScreenCenter(Screen screen) => RectTransform.GetScreenRect(screen).Center;

    /// <summary>What a finger tap on the button does, without the frames: runs the handlers if it can be used.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    /// <summary>Scripted press, the name the game's helpers use; same as <see cref="Click"/>.</summary>
    public bool Press() => Click();

    internal void ApplyTint() => ApplyTint(-1, 0);

    /// <summary>
    /// The frame's tint. With a groups epoch (not -1) and the button found in the event system's trees of
    /// that tree epoch, the groups' answer of an earlier frame of the same epoch stands.
    /// </summary>
    internal void ApplyTint(int groupsEpoch, int treeEpoch)
    {
        // Parts are never removed, so the object's first image, once found, stays its first image.
        var image = TargetImage ?? (IsAttached ? (_ownImage ??= SceneObject.GetPart<Image>()) : null);
        if (image is null)
        {
            return;
        }

        bool allow;
        if (!_interactable)
        {
            allow = false;
        }
        else if (groupsEpoch >= 0 && TreeEpoch == treeEpoch && _groupsAllowEpoch == groupsEpoch)
        {
            allow = _groupsAllow;
        }
        else
        {
            allow = GroupsAllow();
            _groupsAllow = allow;
            _groupsAllowEpoch = groupsEpoch >= 0 && TreeEpoch == treeEpoch ? groupsEpoch : -1;
        }

        image.Tint = TintFor(StateFor(allow));
    }

    private bool GroupsAllow() => !IsAttached || CanvasGroup.AllowsInteraction(SceneObject, _rect);

    private ButtonTintState StateFor(bool groupsAllow)
    {
        if (!_interactable || !groupsAllow)
        {
            return ButtonTintState.Disabled;
        }

        if (IsPressedVisual)
        {
            return ButtonTintState.Pressed;
        }

        return IsHovered ? ButtonTintState.Highlighted : ButtonTintState.Normal;
    }

    private UiColor TintFor(ButtonTintState state) => state switch
    {
        ButtonTintState.Disabled => DisabledColor,
        ButtonTintState.Pressed => PressedColor,
        ButtonTintState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    protected override void OnAttached()
    {
        _rect = RectTransform.Ensure(SceneObject);
        _rect.Note(this);
        Scene.GetService<UiEventSystem>().Register(this);
        ApplyTint();
    }

    protected internal override void OnDetached() => Scene.GetService<UiEventSystem>().Unregister(this);
}
