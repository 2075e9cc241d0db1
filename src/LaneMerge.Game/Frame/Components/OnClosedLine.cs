namespace LaneMerge.Game.Frame.Components;

/// <summary>A base or unit on a closed line.</summary>
public struct OnClosedLine
{
}
