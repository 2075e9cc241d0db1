namespace LaneMerge.Game.Interface;

/// <summary>The 3D preview behaviour of the upgrade panel.</summary>
public struct Canvas3DComponent
{
    public Behaviour? canvas3D_MB;
}
