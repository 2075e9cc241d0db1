namespace LaneMerge.Engine.Ui;

/// <summary>Which of its tint colours a button currently shows.</summary>
public enum ButtonTintState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
