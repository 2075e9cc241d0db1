namespace LaneMerge.Game.Interface;

/// <summary>An interface button was pressed; removed by the delete-here steps.</summary>
public struct ClickEvent
{
}
