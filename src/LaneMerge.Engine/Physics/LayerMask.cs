namespace LaneMerge.Engine.Physics;

/// <summary>A set of physics layers (0–31) as a bit mask; converts to and from a plain int.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int MaxLayers = 32;

    public static LayerMask All => new(-1);

    public static LayerMask None => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Mask of a single layer; a layer outside 0–31 gives the empty mask.</summary>
    public static LayerMask Of(int layer) => IsValidLayer(layer) ? new(1 << layer) : None;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            v |= Of(l).Value;
        }

        return new(v);
    }

    public static bool IsValidLayer(int layer) => layer is >= 0 and < MaxLayers;

    public bool Contains(int layer) => IsValidLayer(layer) && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Of(layer).Value);

    public LayerMask Without(int layer) => new(Value & ~Of(layer).Value);
}
