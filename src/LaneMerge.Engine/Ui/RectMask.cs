namespace LaneMerge.Engine.Ui;

/// <summary>Clips the subtree to this object's rectangle: outside it nothing below is drawn or hit (scroll viewports).</summary>
public sealed class RectMask : Part
{
    private RectTransform? _rect;
    private bool _enabled = true;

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

    protected override void OnAttached()
    {
        _rect = RectTransform.Ensure(SceneObject);
        _rect.Note(this);
    }
}
