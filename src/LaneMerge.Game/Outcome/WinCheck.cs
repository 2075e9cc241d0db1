namespace LaneMerge.Game.Outcome;

/// <summary>Re-examine whether the match is won.</summary>
public struct WinCheck
{
}
