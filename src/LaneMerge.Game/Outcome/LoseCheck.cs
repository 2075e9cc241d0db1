namespace LaneMerge.Game.Outcome;

/// <summary>Re-examine whether the match is lost.</summary>
public struct LoseCheck
{
}
