namespace LaneMerge.Game.Input;

/// <summary>The shop item the player is dragging.</summary>
public struct DragItemComponent
{
    public SceneObject? ItemGO;
    public Transform? ItemTransform;
    public ItemType.ItemTypes Type;
}
