namespace LaneMerge.Game.Frame.Events;

/// <summary>The match is won.</summary>
public struct WinEvent
{
}
