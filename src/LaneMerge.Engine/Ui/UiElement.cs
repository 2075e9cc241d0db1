namespace LaneMerge.Engine.Ui;

/// <summary>A drawable interface element (image, text). Only elements can be hit by the pointer.</summary>
public abstract class UiElement : Part
{
    private RectTransform? _rect;
    private bool _enabled = true;
    private bool _raycastTarget = true;

    /// <summary>A disabled element is neither drawn nor hit.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                _rect?.LayoutChanged();
            }
        }
    }

    /// <summary>Whether the pointer can hit this element (and so be "over the interface" here).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                _rect?.LayoutChanged();
            }
        }
    }

    public UiColor Color { get; set; } = UiColor.White;

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(SceneObject);

    /// <summary>Product of the alphas of the canvas groups above the element.</summary>
    public float GroupAlpha => CanvasGroup.EffectiveAlpha(SceneObject);

    /// <summary>True when the element would be drawn: enabled and active in the hierarchy.</summary>
    public bool IsVisible => Enabled && IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>The colour to draw: own colour, times any button tint, with the groups' alpha.</summary>
    public virtual UiColor DisplayColor
    {
        get
        {
            var c = Color;
            return c with { A = c.A * GroupAlpha };
        }
    }

    protected override void OnAttached()
    {
        _rect = RectTransform.Ensure(SceneObject);
        _rect.Note(this);
    }
}
