namespace LaneMerge.Game.Frame.Events;

/// <summary>Removed by the delete-here steps; nothing raises it.</summary>
public struct FailClickEvent
{
}
