using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The main camera (engine camera part) and its transform.</summary>
public struct CameraComponent
{
    public Part? Camera;
    public Transform? Transform;
}
