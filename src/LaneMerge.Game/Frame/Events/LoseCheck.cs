namespace LaneMerge.Game.Frame.Events;

/// <summary>Re-examine whether the match is lost.</summary>
public struct LoseCheck
{
}
