using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// Live colliders filed by the square cells of the ground plane (x, z) that their world boxes cover. The
/// battle is flat, so height is left out; a collider covering very many cells (a floor) is kept aside
/// and looked at by every query. Cells are kept once made, so a warm grid allocates nothing.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Above this many cells a collider is kept aside instead of filed.</summary>
    public const int MaxCellsPerCollider = 64;

    /// <summary>Most cells kept in the dense window; cells beyond it (far-flung colliders) go to the map.</summary>
    private const int MaxDenseCells = 1 << 16;

    /// <summary>How many cells the window grows by beyond what it must cover, so it rarely grows again.</summary>
    private const int WindowMargin = 8;

    // Cells of the battlefield in a flat array (x-major), so a query's look-up is an index; the map holds the rest.
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private List<Collider>?[] _dense = [];
    private int _windowX;
    private int _windowZ;
    private int _windowWidth;
    private int _windowDepth;
    private readonly List<Collider> _oversized = new();

    // Scaling by a power of two is exact, so multiplying by its inverse files exactly as dividing would.
    private readonly float _inverse;

    public ColliderGrid(float cellSize)
    {
        CellSize = cellSize;
        float inverse = 1f / cellSize;
        _inverse = float.IsFinite(inverse) && 1f / inverse == cellSize && (BitConverter.SingleToInt32Bits(cellSize) & 0x7FFFFF) == 0 ? inverse : 0f;
    }

    public float CellSize { get; }

    public IReadOnlyList<Collider> Oversized => _oversized;

    /// <summary>Whether anything was ever filed; the range below is meaningless before.</summary>
    public bool HasCells { get; private set; }

    // The range of cells ever filed: rays and wide queries never walk beyond it.
    public int MinX { get; private set; }

    public int MinZ { get; private set; }

    public int MaxX { get; private set; }

    public int MaxZ { get; private set; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Cell(float coordinate) =>
        (int)MathF.Floor(Math.Clamp(_inverse != 0f ? coordinate * _inverse : coordinate / CellSize, -1e9f, 1e9f));

    public List<Collider>? At(int x, int z) => Lookup(x, z) is { Count: > 0 } list ? list : null;

    /// <summary>Files the collider under the cells of its current world box, moving it when they changed.</summary>
    public void Update(Collider c)
    {
        var b = c.WorldBounds;
        int minX = Cell(b.Center.X - b.Extents.X);
        int maxX = Cell(b.Center.X + b.Extents.X);
        int minZ = Cell(b.Center.Z - b.Extents.Z);
        int maxZ = Cell(b.Center.Z + b.Extents.Z);
        bool oversized = ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1) > MaxCellsPerCollider;
        if (c.InGrid && c.Oversized == oversized
            && (oversized || (c.CellMinX == minX && c.CellMaxX == maxX && c.CellMinZ == minZ && c.CellMaxZ == maxZ)))
        {
            return;
        }

        Remove(c);
        c.InGrid = true;
        c.Oversized = oversized;
        if (oversized)
        {
            _oversized.Add(c);
            return;
        }

        c.CellMinX = minX;
        c.CellMaxX = maxX;
        c.CellMinZ = minZ;
        c.CellMaxZ = maxZ;
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                GetOrAdd(x, z).Add(c);
            }
        }

        Grow(minX, minZ, maxX, maxZ);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (Lookup(x, z) is { } list)
                {
                    int i = list.IndexOf(c);
                    if (i >= 0)
                    {
                        // Order inside a cell does not matter: queries break ties by collider id.
                        list[i] = list[^1];
                        list.RemoveAt(list.Count - 1);
                    }
                }
            }
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private bool InWindow(int x, int z) => (uint)(x - _windowX) < (uint)_windowWidth && (uint)(z - _windowZ) < (uint)_windowDepth;

    private List<Collider>? Lookup(int x, int z)
    {
        if (InWindow(x, z))
        {
            return _dense[((x - _windowX) * _windowDepth) + (z - _windowZ)];
        }

        return _cells.Count > 0 && _cells.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    private List<Collider> GetOrAdd(int x, int z)
    {
        if (!InWindow(x, z))
        {
            TryWiden(x, z);
        }

        if (InWindow(x, z))
        {
            ref var slot = ref _dense[((x - _windowX) * _windowDepth) + (z - _windowZ)];
            return slot ??= new List<Collider>(4);
        }

        long key = Key(x, z);
        if (!_cells.TryGetValue(key, out var list))
        {
            list = new List<Collider>(4);
            _cells[key] = list;
        }

        return list;
    }

    /// <summary>Grows the dense window to take in a cell, unless that would make it too large.</summary>
    private void TryWiden(int x, int z)
    {
        long minX = _windowWidth == 0 ? x : Math.Min(_windowX, x);
        long minZ = _windowDepth == 0 ? z : Math.Min(_windowZ, z);
        long maxX = _windowWidth == 0 ? x : Math.Max(_windowX + _windowWidth - 1, x);
        long maxZ = _windowDepth == 0 ? z : Math.Max(_windowZ + _windowDepth - 1, z);
        minX -= WindowMargin;
        minZ -= WindowMargin;
        maxX += WindowMargin;
        maxZ += WindowMargin;
        long width = maxX - minX + 1;
        long depth = maxZ - minZ + 1;
        if (width * depth > MaxDenseCells)
        {
            return;
        }

        var old = _dense;
        int oldX = _windowX;
        int oldZ = _windowZ;
        int oldWidth = _windowWidth;
        int oldDepth = _windowDepth;
        _windowX = (int)minX;
        _windowZ = (int)minZ;
        _windowWidth = (int)width;
        _windowDepth = (int)depth;
        _dense = new List<Collider>?[width * depth];
        for (int i = 0; i < oldWidth; i++)
        {
            for (int k = 0; k < oldDepth; k++)
            {
                _dense[((oldX + i - _windowX) * _windowDepth) + (oldZ + k - _windowZ)] = old[(i * oldDepth) + k];
            }
        }

        // Cells of the map that the window now covers move into it.
        if (_cells.Count > 0)
        {
            foreach (var (key, list) in _cells.ToArray())
            {
                int cx = (int)(key >> 32);
                int cz = (int)(uint)key;
                if (InWindow(cx, cz))
                {
                    _dense[((cx - _windowX) * _windowDepth) + (cz - _windowZ)] = list;
                    _cells.Remove(key);
                }
            }
        }
    }

    private void Grow(int minX, int minZ, int maxX, int maxZ)
    {
        if (!HasCells)
        {
            (MinX, MinZ, MaxX, MaxZ) = (minX, minZ, maxX, maxZ);
            HasCells = true;
            return;
        }

        MinX = Math.Min(MinX, minX);
        MinZ = Math.Min(MinZ, minZ);
        MaxX = Math.Max(MaxX, maxX);
        MaxZ = Math.Max(MaxZ, maxZ);
    }

    /// <summary>
    /// The cells a ray passes through, in the order it meets them, with the distance at which it enters
    /// each; only the part of the ray inside the filed range is walked, so a very long ray stays cheap.
    /// </summary>
    public struct RayWalk
    {
        private readonly ColliderGrid _grid;
        private readonly float _tEnd;
        private readonly int _stepX;
        private readonly int _stepZ;
        private readonly float _deltaX;
        private readonly float _deltaZ;
        private int _x;
        private int _z;
        private float _nextX;
        private float _nextZ;
        private float _tEnter;
        private bool _done;

        public RayWalk(ColliderGrid grid, in Ray ray, float maxDistance)
        {
            _grid = grid;
            _done = !grid.HasCells;
            _x = _z = _stepX = _stepZ = 0;
            _deltaX = _deltaZ = _nextX = _nextZ = _tEnter = 0f;
            _tEnd = 0f;
            if (_done)
            {
                return;
            }

            // Clip the ray to the filed range (a little wider, against rounding at its faces).
            float s = grid.CellSize;
            var o = ray.Origin;
            var d = ray.Direction;
            float t0 = 0f;
            float t1 = maxDistance;
            if (!Clip(o.X, d.X, (grid.MinX * s) - 1e-3f, ((grid.MaxX + 1) * s) + 1e-3f, ref t0, ref t1)
                || !Clip(o.Z, d.Z, (grid.MinZ * s) - 1e-3f, ((grid.MaxZ + 1) * s) + 1e-3f, ref t0, ref t1))
            {
                _done = true;
                return;
            }

            _tEnd = t1;
            _tEnter = t0;
            var start = o + (d * t0);
            _x = Math.Clamp(grid.Cell(start.X), grid.MinX, grid.MaxX);
            _z = Math.Clamp(grid.Cell(start.Z), grid.MinZ, grid.MaxZ);
            _stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
            _stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
            _deltaX = _stepX != 0 ? s / MathF.Abs(d.X) : float.PositiveInfinity;
            _deltaZ = _stepZ != 0 ? s / MathF.Abs(d.Z) : float.PositiveInfinity;
            _nextX = _stepX != 0 ? ((((_stepX > 0 ? _x + 1 : _x) * s) - o.X) / d.X) : float.PositiveInfinity;
            _nextZ = _stepZ != 0 ? ((((_stepZ > 0 ? _z + 1 : _z) * s) - o.Z) / d.Z) : float.PositiveInfinity;
        }

        /// <summary>Distance at which the ray enters the cell that <see cref="Next"/> returns next.</summary>
        public readonly float NextEnter => _done ? float.PositiveInfinity : _tEnter;

        /// <summary>The next cell on the ray (null when it holds nothing); false when the walk is over.</summary>
        public bool Next(out List<Collider>? cell)
        {
            cell = null;
            if (_done)
            {
                return false;
            }

            cell = _grid.At(_x, _z);

            // Step into whichever neighbour the ray reaches first.
            if (_nextX < _nextZ)
            {
                _tEnter = _nextX;
                _x += _stepX;
                _nextX += _deltaX;
            }
            else
            {
                _tEnter = _nextZ;
                _z += _stepZ;
                _nextZ += _deltaZ;
            }

            if (_tEnter > _tEnd || float.IsPositiveInfinity(_tEnter)
                || _x < _grid.MinX || _x > _grid.MaxX || _z < _grid.MinZ || _z > _grid.MaxZ)
            {
                _done = true;
            }

            return true;
        }

        private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-12f)
            {
                return o >= min && o <= max;
            }

            float a = (min - o) / d;
            float b = (max - o) / d;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }
    }
}
