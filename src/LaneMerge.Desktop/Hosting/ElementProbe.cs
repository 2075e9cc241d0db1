namespace LaneMerge.Desktop.Hosting;

/// <summary>An interface element as drawn, in screenshot pixels (top-left origin); a locked button is drawn greyed out.</summary>
public readonly record struct ElementProbe(string Kind, string Name, float X, float Y, float Width, float Height, string Content, bool Locked = false);
