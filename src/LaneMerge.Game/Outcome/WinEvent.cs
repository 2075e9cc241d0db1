namespace LaneMerge.Game.Outcome;

/// <summary>The match is won.</summary>
public struct WinEvent
{
}
