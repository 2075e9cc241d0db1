using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// An interface element as drawn: its kind, object name, window rectangle (top-left origin), text or sprite,
/// and for a button whether it is drawn greyed out (locked).
/// </summary>
public readonly record struct DrawnElement(string Kind, string Name, Rectangle Rect, string Content, bool Locked = false);
