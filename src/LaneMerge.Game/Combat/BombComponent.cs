namespace LaneMerge.Game.Combat;

/// <summary>A mine lying on a cell; Explosion is set once an enemy unit has entered its trigger sphere.</summary>
public struct BombComponent
{
    public Transform? Transform;
    public Transform? CurrentGridCellTransform;
    public Transform? NextGridCellTransform;
    public float Radius;
    public bool Explosion;
}
