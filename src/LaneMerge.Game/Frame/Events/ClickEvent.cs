namespace LaneMerge.Game.Frame.Events;

/// <summary>An interface button was pressed; removed by the delete-here steps.</summary>
public struct ClickEvent
{
}
