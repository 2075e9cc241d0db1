namespace LaneMerge.Engine.Physics;

/// <summary>Which layer pairs meet in trigger contacts. Symmetric; nothing collides until the scene says so.</summary>
public sealed class CollisionMatrix
{
    private readonly int[] _rows = new int[LayerMask.MaxLayers];

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        if (!LayerMask.IsValidLayer(layerA) || !LayerMask.IsValidLayer(layerB))
        {
            return;
        }

        if (collide)
        {
            _rows[layerA] |= 1 << layerB;
            _rows[layerB] |= 1 << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1 << layerB);
            _rows[layerB] &= ~(1 << layerA);
        }
    }

    public bool Collides(int layerA, int layerB) =>
        LayerMask.IsValidLayer(layerA) && LayerMask.IsValidLayer(layerB) && (_rows[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers that meet the given one.</summary>
    public LayerMask CollisionMaskOf(int layer) => LayerMask.IsValidLayer(layer) ? new LayerMask(_rows[layer]) : LayerMask.None;

    public void Clear() => Array.Clear(_rows);
}
