namespace LaneMerge.Game.Frame.Components;

/// <summary>The scene transform that shows the entity.</summary>
public struct View
{
    public Transform? Transform;
}
