namespace LaneMerge.Game.Battlefield;

/// <summary>The main camera and its transform.</summary>
public struct CameraComponent
{
    public Camera? Camera;
    public Transform? Transform;
}
