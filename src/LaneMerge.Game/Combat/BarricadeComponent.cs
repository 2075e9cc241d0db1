namespace LaneMerge.Game.Combat;

/// <summary>A standing barricade and the seconds it has stood.</summary>
public struct BarricadeComponent
{
    public float Timer;
    public SceneObject? SceneObject;
}
