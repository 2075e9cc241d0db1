namespace LaneMerge.Game.Interface;

/// <summary>Removed by the delete-here steps; nothing raises it.</summary>
public struct BuyEvent
{
}
