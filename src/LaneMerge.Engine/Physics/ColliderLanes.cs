namespace LaneMerge.Engine.Physics;

/// <summary>
/// Live colliders of chosen layers filed by column (x) and kept in order of their near z end, so a
/// short ray along a lane looks only at the colliders within its reach instead of everything in the cells
/// it crosses. A column is sorted again when first queried after one of its colliders moved; from frame to
/// frame the order barely changes, so the insertion sort is close to linear. A collider is filed by the
/// layer it had at its last change: layers whose objects switch layer in place do not belong here.
/// </summary>
internal sealed class ColliderLanes
{
    /// <summary>A collider spanning more columns than this is kept aside and looked at by every query.</summary>
    public const int MaxColumnsPerCollider = 8;

    // Rounding slack on the reach of a query: a hit point computed on a volume's surface may land a hair outside its box.
    private const float Slack = 1e-3f;

    private readonly Layer?[] _layers = new Layer?[LayerMask.MaxLayers];
    private readonly List<Collider> _wide = new();

    /// <summary>The layers kept in lanes.</summary>
    public LayerMask Layers { get; private set; }

    /// <summary>Whether every layer of the mask is kept in lanes, so a query on it may use them alone.</summary>
    public bool Covers(LayerMask mask) => mask.Value != 0 && (mask.Value & ~Layers.Value) == 0;

    /// <summary>Starts over with another set of layers; the world files its live colliders again afterwards.</summary>
    public void Reset(LayerMask layers, List<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            Remove(c);
        }

        Layers = layers;
    }

    /// <summary>Files a live collider under the columns of its current world box, or takes it out when its layer is not kept.</summary>
    public void Update(Collider c)
    {
        int layer = c.Layer;
        if (!Layers.Contains(layer))
        {
            Remove(c);
            return;
        }

        var b = c.WorldBounds;
        int minX = Column(b.Center.X - b.Extents.X);
        int maxX = Column(b.Center.X + b.Extents.X);
        bool wide = (long)maxX - minX + 1 > MaxColumnsPerCollider;
        if (c.LaneLayer == layer && c.LaneWide == wide && (wide || (c.LaneMinX == minX && c.LaneMaxX == maxX)))
        {
            MarkMoved(c);
            return;
        }

        Remove(c);
        c.LaneLayer = layer;
        c.LaneWide = wide;
        if (wide)
        {
            _wide.Add(c);
            return;
        }

        c.LaneMinX = minX;
        c.LaneMaxX = maxX;
        var set = _layers[layer] ??= new Layer();
        for (int x = minX; x <= maxX; x++)
        {
            set.GetOrAdd(x).Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (c.LaneLayer < 0)
        {
            return;
        }

        if (c.LaneWide)
        {
            _wide.Remove(c);
        }
        else if (_layers[c.LaneLayer] is { } set)
        {
            for (int x = c.LaneMinX; x <= c.LaneMaxX; x++)
            {
                set.At(x)?.Remove(c);
            }
        }

        c.LaneLayer = -1;
        c.LaneWide = false;
    }

    /// <summary>
    /// The answer <see cref="PhysicsWorld.RaycastAny"/> gives, from the lanes: whether a live collider of the mask,
    /// not on <paramref name="ignored"/> or below it, lies on the ray within the distance. The world is up to date.
    /// </summary>
    public bool RaycastAny(in Ray ray, float maxDistance, LayerMask mask, Transform? ignored)
    {
        for (int i = 0; i < _wide.Count; i++)
        {
            if (Hits(_wide[i], ray, maxDistance, mask, ignored))
            {
                return true;
            }
        }

        // Every point of the ray within reach lies between its origin and its far end; a volume it meets has
        // that point inside its box, so only the columns and the stretch of z those ends span can hold one.
        var from = ray.Origin;
        var to = ray.GetPoint(maxDistance);
        int minX = Column(MathF.Min(from.X, to.X) - Slack);
        int maxX = Column(MathF.Max(from.X, to.X) + Slack);
        float nearZ = MathF.Min(from.Z, to.Z) - Slack;
        float farZ = MathF.Max(from.Z, to.Z) + Slack;
        // Lowest layer first, straight to each set bit.
        for (uint layers = (uint)(mask.Value & Layers.Value); layers != 0; layers &= layers - 1)
        {
            if (_layers[System.Numerics.BitOperations.TrailingZeroCount(layers)] is not { } set)
            {
                continue;
            }

            for (int x = minX; x <= maxX; x++)
            {
                if (set.At(x) is { Count: > 0 } lane && lane.RaycastAny(ray, maxDistance, nearZ, farZ, mask, ignored))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Columns are one unit wide and centred on whole x, where lanes are laid out, so a unit on its lane sits
    /// in one column and shares it with no other lane.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static int Column(float x) => (int)MathF.Floor(Math.Clamp(x + 0.5f, -1e9f, 1e9f));

    internal static bool Hits(Collider c, in Ray ray, float maxDistance, LayerMask mask, Transform? ignored) =>
        c.Live && mask.Contains(c.Layer) && c.RaycastDistance(ray, out float dist) && dist <= maxDistance
        && (ignored is null || !IsWithin(c.Transform, ignored));

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    private void MarkMoved(Collider c)
    {
        if (c.LaneWide || _layers[c.LaneLayer] is not { } set)
        {
            return;
        }

        for (int x = c.LaneMinX; x <= c.LaneMaxX; x++)
        {
            set.At(x)?.MarkMoved();
        }
    }

    /// <summary>The columns of one layer in a window of x that grows as colliders are filed.</summary>
    private sealed class Layer
    {
        private Lane?[] _columns = [];
        private int _first;

        public Lane? At(int x)
        {
            uint i = (uint)(x - _first);
            return i < (uint)_columns.Length ? _columns[i] : null;
        }

        public Lane GetOrAdd(int x)
        {
            if (_columns.Length == 0)
            {
                _first = x;
                _columns = new Lane?[4];
            }
            else if (x < _first || x >= _first + _columns.Length)
            {
                int first = Math.Min(_first, x);
                int last = Math.Max(_first + _columns.Length - 1, x);
                var grown = new Lane?[last - first + 1 + 4];
                Array.Copy(_columns, 0, grown, _first - first, _columns.Length);
                _columns = grown;
                _first = first;
            }

            return _columns[x - _first] ??= new Lane();
        }
    }

    /// <summary>One column's colliders, sorted by the near z end of their boxes when queried.</summary>
    private sealed class Lane
    {
        private readonly List<Collider> _members = new();
        private float[] _keys = new float[16];
        private float _deepest;
        private bool _unsorted;

        public int Count => _members.Count;

        public void Add(Collider c)
        {
            _members.Add(c);
            _unsorted = true;
        }

        public void Remove(Collider c)
        {
            // Removing keeps the others in order.
            if (_members.Remove(c))
            {
                _unsorted = true;
            }
        }

        public void MarkMoved() => _unsorted = true;

        public bool RaycastAny(in Ray ray, float maxDistance, float nearZ, float farZ, LayerMask mask, Transform? ignored)
        {
            if (_unsorted)
            {
                Sort();
            }

            // A box meeting the stretch [nearZ, farZ] starts at most its depth before it; the keys are box starts.
            float from = nearZ - _deepest;
            var keys = _keys;
            int lo = 0;
            int hi = _members.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (keys[mid] < from)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            for (int i = lo; i < _members.Count && keys[i] <= farZ; i++)
            {
                if (Hits(_members[i], ray, maxDistance, mask, ignored))
                {
                    return true;
                }
            }

            return false;
        }

        private void Sort()
        {
            var members = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_members);
            if (_keys.Length < members.Length)
            {
                _keys = new float[Math.Max(members.Length, _keys.Length * 2)];
            }

            var keys = _keys;
            float deepest = 0f;
            for (int i = 0; i < members.Length; i++)
            {
                var b = members[i].WorldBounds;
                keys[i] = members[i].SortKey;
                deepest = MathF.Max(deepest, 2f * b.Extents.Z);
            }

            for (int i = 1; i < members.Length; i++)
            {
                var c = members[i];
                float key = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > key)
                {
                    members[j + 1] = members[j];
                    keys[j + 1] = keys[j];
                    j--;
                }

                members[j + 1] = c;
                keys[j + 1] = key;
            }

            _deepest = deepest;
            _unsorted = false;
        }
    }
}
