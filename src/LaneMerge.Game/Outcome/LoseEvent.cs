namespace LaneMerge.Game.Outcome;

/// <summary>The match is lost.</summary>
public struct LoseEvent
{
}
