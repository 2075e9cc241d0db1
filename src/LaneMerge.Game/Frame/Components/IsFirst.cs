namespace LaneMerge.Game.Frame.Components;

/// <summary>The leading unit of its side on its line, the only one that fights.</summary>
public struct IsFirst
{
}
