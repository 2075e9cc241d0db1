namespace LaneMerge.Game.Frame.Events;

/// <summary>Re-examine whether the match is won.</summary>
public struct WinCheck
{
}
