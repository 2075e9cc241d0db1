using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame.Enums;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The shop item the player is dragging.</summary>
public struct DragItemComponent
{
    public SceneObject? ItemGO;
    public Transform? ItemTransform;
    public ItemType.ItemTypes Type;
}
