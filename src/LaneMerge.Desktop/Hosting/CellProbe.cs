namespace LaneMerge.Desktop.Hosting;

/// <summary>A filled cell's centre in screenshot pixels (top-left origin) with its fill (0 friendly, 1 enemy) and blink.</summary>
public readonly record struct CellProbe(string Name, float X, float Y, float Fill, float Blink);
