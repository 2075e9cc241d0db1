namespace LaneMerge.Game.Frame.Events;

/// <summary>The match is lost.</summary>
public struct LoseEvent
{
}
