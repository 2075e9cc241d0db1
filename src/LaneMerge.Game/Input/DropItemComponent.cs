namespace LaneMerge.Game.Input;

/// <summary>Named by the item drag filter as an exclusion; nothing attaches it.</summary>
public struct DropItemComponent
{
}
