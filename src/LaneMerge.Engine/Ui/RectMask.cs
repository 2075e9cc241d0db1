namespace LaneMerge.Engine.Ui;

/// <summary>Clips the subtree to this object's rectangle: outside it nothing below is drawn or hit (scroll viewports).</summary>
public sealed class RectMask : Part
{
    public bool Enabled { get; set; } = true;

    protected override void OnAttached() => RectTransform.Ensure(SceneObject).Note(this);
}
