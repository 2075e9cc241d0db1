namespace LaneMerge.Engine.Ui;

/// <summary>A line or block of text. Labels are not raycast targets unless asked, so captions never swallow touches.</summary>
public sealed class Text : UiElement
{
    private string _value = string.Empty;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null is stored as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    public override string ToString() => _value;
}
