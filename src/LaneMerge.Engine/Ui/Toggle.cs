namespace LaneMerge.Engine.Ui;

/// <summary>An on/off switch; a tap flips it. Its check mark image is shown only while it is on.</summary>
public sealed class Toggle : Part
{
    private bool _isOn;
    private Image? _checkmark;
    private RectTransform? _rect;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Image enabled while the toggle is on.</summary>
    public Image? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null)
            {
                value.Enabled = _isOn;
            }
        }
    }

    public UiValueEvent<bool> OnValueChanged { get; } = new();

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(SceneObject);

    public bool IsInteractable => Interactable && IsAttached && SceneObject.ActiveInHierarchy && CanvasGroup.AllowsInteraction(SceneObject);

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>Scripted tap: flips the toggle if it can be used.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        IsOn = !_isOn;
        return true;
    }

    protected override void OnAttached() => _rect = RectTransform.Ensure(SceneObject);

    private void Set(bool value, bool notify)
    {
        bool changed = value != _isOn;
        _isOn = value;
        if (_checkmark is { } mark)
        {
            mark.Enabled = value;
        }

        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
