using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>An interface element as drawn: its kind, object name, window rectangle (top-left origin) and text or sprite.</summary>
public readonly record struct DrawnElement(string Kind, string Name, Rectangle Rect, string Content);
