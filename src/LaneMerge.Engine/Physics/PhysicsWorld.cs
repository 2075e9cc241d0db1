using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts, sphere overlaps and, at the physics stage of each frame,
/// trigger contacts. Only live (active and enabled) colliders take part, so pooled objects cost nothing.
/// Queries look in a grid of ground cells that follows every move as it happens. Contacts keep the live
/// colliders in order of z, whose frame-to-frame order is nearly sorted, so the insertion sort is close to
/// linear; over many lanes the sweep runs per column of the ground, so a collider meets only the colliders of
/// its own lanes, and the new pairs are reported in the order one sweep over all would meet them. Nothing is
/// allocated once warm.
/// </summary>
public sealed class PhysicsWorld : ISceneService, IFrameStageService
{
    /// <summary>Side of a grid cell: one lane wide.</summary>
    public const float GridCellSize = 2f;

    /// <summary>Up to this many columns of colliders the contact sweep is one sweep over all (measured faster).</summary>
    private const int MinSweepColumns = 16;

    /// <summary>Most columns the contact sweep files; a field wider than that is swept as one.</summary>
    private const int MaxSweepColumns = 4096;

    private const int WideColumn = int.MinValue;

    // Rounding slack on a collider's x range when filing it by column.
    private const float ColumnSlack = 1e-3f;

    /// <summary>Rays on lane layers at most this long are answered from the lanes.</summary>
    public const float LaneRayReach = 4 * GridCellSize;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _live = new();
    private readonly List<Collider> _changed = new();
    private readonly List<Collider> _movedAway = new();

    // The live colliders that take part in contacts, in sweep order, with their z ranges side by side.
    private Collider[] _sweep = new Collider[64];
    private float[] _sweepMinZ = new float[64];
    private float[] _sweepMaxZ = new float[64];
    private float[] _sweepCenterX = new float[64];
    private float[] _sweepExtentX = new float[64];

    // Per sweep entry: the first and last column it covers (the first is WideColumn for one kept aside).
    private int[] _sweepColumn = new int[64];
    private int[] _sweepLastColumn = new int[64];

    // Per sweep entry: the layers it meets, its own layer's bit, and whether it is a trigger.
    private int[] _sweepMeets = new int[64];
    private int[] _sweepLayerBit = new int[64];
    private bool[] _sweepTrigger = new bool[64];
    private int[] _wide = new int[64];
    private int _wideCount;
    private float _deepest;

    // The sweep entries filed by column: column k holds _columnMembers[_columnStart[k].._columnStart[k + 1]).
    private int[] _columnStart = new int[16];
    private int[] _columnFill = new int[16];
    private int[] _columnMembers = new int[64];
    private int _columnFirst;
    private int _columnLast;
    private int _columnCount;
    private readonly ColliderGrid _grid = new(GridCellSize);
    private readonly ColliderLanes _lanes = new();
    private readonly List<Entered> _entered = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();
    private Scene? _scene;
    private int _nextId = 1;
    private int _queryStamp;
    private bool _liveHasDropped;

    /// <summary>
    /// Layers whose live colliders are also kept per column in order along z, so a short
    /// <see cref="RaycastAny"/> on them looks at the few colliders within its reach: units queueing
    /// in lanes. For layers whose objects keep their layer; none until the scene sets it.
    /// </summary>
    public LayerMask LaneLayers
    {
        get => _lanes.Layers;
        set
        {
            Refresh();
            _lanes.Reset(value, _colliders);
            foreach (var c in _colliders)
            {
                if (c.Live)
                {
                    _lanes.Update(c);
                }
            }
        }
    }

    /// <summary>Which layers meet in trigger contacts; empty until the scene fills it.</summary>
    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Registered colliders, active or not.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs that touched at the last physics step.</summary>
    public int ContactCount => _touching.Count;

    public void Attach(Scene scene) => _scene = scene;

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.Physics)
        {
            Step();
        }
    }

    /// <summary>Finds the trigger pairs that started touching since the last step and notifies both objects.</summary>
    public void Step()
    {
        Refresh();
        AdoptMovedColliders();
        DropDeadFromLive();
        SortByKey();
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        _touching.Clear();
        _entered.Clear();
        Sweep();
        Deliver();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit) =>
        Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit);

    /// <summary>Nearest collider on the ray within the distance, trigger volumes included; of equal distances, the first registered.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask layerMask, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        Refresh();
        int stamp = ++_queryStamp;
        Collider? best = null;
        float bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            Nearest(oversized[i], ray, layerMask, stamp, ref best, ref bestDistance, ref bestNormal);
        }

        var walk = new ColliderGrid.RayWalk(_grid, ray, maxDistance);

        // A collider not looked at yet lies wholly in cells further on, so no hit on it can be nearer than
        // the next cell's entry.
        while ((best is null || bestDistance > walk.NextEnter) && walk.Next(out var cell))
        {
            if (cell is null)
            {
                continue;
            }

            for (int i = 0; i < cell.Count; i++)
            {
                Nearest(cell[i], ray, layerMask, stamp, ref best, ref bestDistance, ref bestNormal);
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    public bool Raycast(Ray ray, LayerMask layerMask, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, layerMask, out hit);

    /// <summary>
    /// Whether any collider lies on the ray within the distance, trigger volumes included, leaving out those on
    /// <paramref name="ignored"/> and its descendants (a caster's own volumes). Stops at the first one found.
    /// </summary>
    public bool RaycastAny(Ray ray, float maxDistance, LayerMask layerMask, Transform? ignored = null)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        Refresh();
        if (maxDistance <= LaneRayReach && _lanes.Covers(layerMask))
        {
            return _lanes.RaycastAny(ray, maxDistance, layerMask, ignored);
        }

        int stamp = ++_queryStamp;
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            if (Hits(oversized[i], ray, maxDistance, layerMask, stamp, ignored))
            {
                return true;
            }
        }

        var walk = new ColliderGrid.RayWalk(_grid, ray, maxDistance);
        while (walk.Next(out var cell))
        {
            if (cell is null)
            {
                continue;
            }

            for (int i = 0; i < cell.Count; i++)
            {
                if (Hits(cell[i], ray, maxDistance, layerMask, stamp, ignored))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every collider on the ray, nearest first, into the caller's list (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, LayerMask layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return 0;
        }

        Refresh();
        int stamp = ++_queryStamp;
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            AnyHit(oversized[i], ray, maxDistance, layerMask, stamp, results);
        }

        var walk = new ColliderGrid.RayWalk(_grid, ray, maxDistance);
        while (walk.Next(out var cell))
        {
            if (cell is null)
            {
                continue;
            }

            for (int i = 0; i < cell.Count; i++)
            {
                AnyHit(cell[i], ray, maxDistance, layerMask, stamp, results);
            }
        }

        // Insertion sort: keeps this allocation-free and the lists are short.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && Before(h, results[j]))
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    /// <summary>Colliders touching a sphere, trigger volumes included, into the caller's list (cleared first), first registered first. Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f))
        {
            return 0;
        }

        Refresh();
        int stamp = ++_queryStamp;
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            Touching(oversized[i], center, radius, layerMask, stamp, results);
        }

        if (_grid.HasCells)
        {
            int minX = Math.Max(_grid.Cell(center.X - radius), _grid.MinX);
            int maxX = Math.Min(_grid.Cell(center.X + radius), _grid.MaxX);
            int minZ = Math.Max(_grid.Cell(center.Z - radius), _grid.MinZ);
            int maxZ = Math.Min(_grid.Cell(center.Z + radius), _grid.MaxZ);
            for (int x = minX; x <= maxX; x++)
            {
                for (int z = minZ; z <= maxZ; z++)
                {
                    if (_grid.At(x, z) is not { } cell)
                    {
                        continue;
                    }

                    for (int i = 0; i < cell.Count; i++)
                    {
                        Touching(cell[i], center, radius, layerMask, stamp, results);
                    }
                }
            }
        }

        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Id > c.Id)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = c;
        }

        return results.Count;
    }

    internal void Register(Collider collider)
    {
        collider.Id = _nextId++;
        collider.Live = false;
        collider.Listed = false;
        collider.Queued = false;
        collider.InGrid = false;
        _colliders.Add(collider);
        MarkChanged(collider);
    }

    internal void Unregister(Collider collider)
    {
        _colliders.Remove(collider);
        _grid.Remove(collider);
        _lanes.Remove(collider);
        _changed.Remove(collider);
        if (collider.Listed)
        {
            _live.Remove(collider);
        }

        collider.Live = false;
        collider.Listed = false;
        collider.Queued = false;
    }

    /// <summary>The collider moved, switched or changed shape; it is brought up to date before the next query or step.</summary>
    internal void MarkChanged(Collider collider)
    {
        if (!collider.Queued)
        {
            collider.Queued = true;
            _changed.Add(collider);
        }
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    private static bool Candidate(Collider c, LayerMask mask, int stamp)
    {
        if (c.QueryStamp == stamp)
        {
            return false;
        }

        // Queries refresh first, so the flag is current and saves walking to the object.
        c.QueryStamp = stamp;
        return c.Live && mask.Contains(c.Layer);
    }

    private static void Nearest(Collider c, in Ray ray, LayerMask mask, int stamp, ref Collider? best, ref float bestDistance, ref Vector3 bestNormal)
    {
        if (!Candidate(c, mask, stamp) || !c.RaycastShape(ray, out float dist, out var normal) || dist > bestDistance)
        {
            return;
        }

        if (best is null || dist < bestDistance || c.Id < best.Id)
        {
            best = c;
            bestDistance = dist;
            bestNormal = normal;
        }
    }

    private static bool Hits(Collider c, in Ray ray, float maxDistance, LayerMask mask, int stamp, Transform? ignored) =>
        Candidate(c, mask, stamp) && ColliderLanes.Hits(c, ray, maxDistance, mask, ignored);

    private static void AnyHit(Collider c, in Ray ray, float maxDistance, LayerMask mask, int stamp, List<RaycastHit> results)
    {
        if (Candidate(c, mask, stamp) && c.RaycastShape(ray, out float dist, out var normal) && dist <= maxDistance)
        {
            results.Add(new RaycastHit(c, ray.GetPoint(dist), normal, dist));
        }
    }

    private static void Touching(Collider c, Vector3 center, float radius, LayerMask mask, int stamp, List<Collider> results)
    {
        if (Candidate(c, mask, stamp) && c.OverlapsSphere(center, radius))
        {
            results.Add(c);
        }
    }

    /// <summary>A pair that started touching; <c>Order</c> is the two sweep positions, earlier first.</summary>
    private readonly record struct Entered(Collider A, Collider B, long Key, long Order);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void Notify(SceneObject obj, Collider other)
    {
        var parts = obj.Parts;
        for (int i = 0; i < parts.Count && !obj.IsDestroyed; i++)
        {
            if (parts[i] is Behaviour b && !b.Destroyed && b.IsActiveAndEnabled)
            {
                b.OnTriggerEnter(other);
            }
        }
    }

    /// <summary>Brings every changed collider's shape, live state and grid cells up to date.</summary>
    private void Refresh()
    {
        // Index loop: adopting a collider into another world removes it from this list.
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            c.Queued = false;
            bool live = c.IsActiveAndEnabled;
            c.Live = live;
            if (!live)
            {
                _grid.Remove(c);
                _lanes.Remove(c);
                _liveHasDropped |= c.Listed;
                continue;
            }

            c.UpdateWorldShape();
            _grid.Update(c);
            _lanes.Update(c);
            if (!c.Listed)
            {
                c.Listed = true;
                _live.Add(c);
            }
        }

        _changed.Clear();
    }

    /// <summary>Objects kept across loads move to another scene; their colliders go to that scene's world at the next step.</summary>
    private void AdoptMovedColliders()
    {
        for (int i = 0; i < _movedAway.Count; i++)
        {
            var c = _movedAway[i];
            if (_scene is not null && ReferenceEquals(c.World, this) && c.IsAttached && !ReferenceEquals(c.Scene, _scene))
            {
                c.MoveToWorld(c.Scene.GetService<PhysicsWorld>());
            }
        }

        _movedAway.Clear();
    }

    internal void QueueAdoption(Collider collider) => _movedAway.Add(collider);

    /// <summary>Removes colliders that stopped taking part, keeping the others' order for the sort.</summary>
    private void DropDeadFromLive()
    {
        if (!_liveHasDropped)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.Live)
            {
                _live[kept++] = c;
            }
            else
            {
                c.Listed = false;
            }
        }

        _live.RemoveRange(kept, _live.Count - kept);
        _liveHasDropped = false;
    }

    private void SortByKey()
    {
        // On the list's own array: no bounds or array-type checks on every move.
        var live = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_live);
        for (int i = 1; i < live.Length; i++)
        {
            var c = live[i];
            float key = c.SortKey;
            int j = i - 1;
            while (j >= 0 && live[j].SortKey > key)
            {
                live[j + 1] = live[j];
                j--;
            }

            live[j + 1] = c;
        }
    }

    private void Sweep()
    {
        int n = Gather();
        if (n == 0)
        {
            return;
        }

        // One sweep over all meets the other lanes' colliders too, which costs little over the battle's few
        // lanes and less than filing by column. Over many lanes each column holds the colliders over it in
        // sweep order, so a collider meets only those of its own lanes and the step stays linear; a field
        // scattered over too many columns to file is swept as one.
        long columns = (long)_columnLast - _columnFirst + 1;
        if (columns <= MinSweepColumns || columns > MaxSweepColumns)
        {
            SweepAll(n);
        }
        else
        {
            FileColumns(n);
            for (int k = 0; k < _columnCount; k++)
            {
                SweepColumn(_columnFirst + k, _columnStart[k], _columnStart[k + 1]);
            }

            SweepWide(n);

            // Reported as a single sweep over all would meet them: by the earlier collider, then the later.
            SortEntered();
        }

        // No references kept to colliders that may be dropped before the next step.
        Array.Clear(_sweep, 0, n);
    }

    /// <summary>The live colliders whose layers meet something, in sweep order, with their ranges side by side.</summary>
    private int Gather()
    {
        int n = 0;
        _wideCount = 0;
        _columnFirst = int.MaxValue;
        _columnLast = int.MinValue;
        float deepest = 0f;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];

            // Cells and floors are only there for rays: their layers meet nothing.
            int layer = c.Layer;
            var meets = Matrix.CollisionMaskOf(layer);
            if (meets == LayerMask.None)
            {
                continue;
            }

            if (n == _sweep.Length)
            {
                Grow(n * 2);
            }

            _sweepMeets[n] = meets.Value;
            _sweepLayerBit[n] = 1 << layer;
            _sweepTrigger[n] = c.IsTrigger;

            var bounds = c.WorldBounds;
            _sweep[n] = c;
            float minZ = c.SortKey;
            float maxZ = bounds.Center.Z + bounds.Extents.Z;
            _sweepMinZ[n] = minZ;
            _sweepMaxZ[n] = maxZ;
            _sweepCenterX[n] = bounds.Center.X;
            _sweepExtentX[n] = bounds.Extents.X;
            deepest = MathF.Max(deepest, maxZ - minZ);

            // A pair that passes the x test below shares a column: the slack covers rounding at the faces.
            int first = ColliderLanes.Column(bounds.Center.X - bounds.Extents.X - ColumnSlack);
            int last = ColliderLanes.Column(bounds.Center.X + bounds.Extents.X + ColumnSlack);
            if ((long)last - first + 1 > ColliderLanes.MaxColumnsPerCollider)
            {
                _sweepColumn[n] = WideColumn;
                _wide[_wideCount++] = n;
            }
            else
            {
                _sweepColumn[n] = first;
                _sweepLastColumn[n] = last;
                _columnFirst = Math.Min(_columnFirst, first);
                _columnLast = Math.Max(_columnLast, last);
            }

            n++;
        }

        _deepest = deepest;
        return n;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _sweep, size);
        Array.Resize(ref _sweepMinZ, size);
        Array.Resize(ref _sweepMaxZ, size);
        Array.Resize(ref _sweepCenterX, size);
        Array.Resize(ref _sweepExtentX, size);
        Array.Resize(ref _sweepColumn, size);
        Array.Resize(ref _sweepLastColumn, size);
        Array.Resize(ref _wide, size);
        Array.Resize(ref _sweepMeets, size);
        Array.Resize(ref _sweepLayerBit, size);
        Array.Resize(ref _sweepTrigger, size);
    }

    /// <summary>Files the narrow colliders by column, each column in sweep order (a counting sort: linear).</summary>
    private void FileColumns(int n)
    {
        _columnCount = _columnLast < _columnFirst ? 0 : _columnLast - _columnFirst + 1;
        if (_columnStart.Length < _columnCount + 1)
        {
            _columnStart = new int[Math.Max(_columnCount + 1, _columnStart.Length * 2)];
            _columnFill = new int[_columnStart.Length];
        }

        var start = _columnStart;
        Array.Clear(start, 0, _columnCount + 1);
        int filed = 0;
        for (int i = 0; i < n; i++)
        {
            int first = _sweepColumn[i];
            if (first == WideColumn)
            {
                continue;
            }

            for (int x = first; x <= _sweepLastColumn[i]; x++)
            {
                start[x - _columnFirst + 1]++;
                filed++;
            }
        }

        for (int k = 0; k < _columnCount; k++)
        {
            start[k + 1] += start[k];
        }

        if (_columnMembers.Length < filed)
        {
            _columnMembers = new int[Math.Max(filed, _columnMembers.Length * 2)];
        }

        Array.Copy(start, _columnFill, _columnCount);
        for (int i = 0; i < n; i++)
        {
            int first = _sweepColumn[i];
            if (first == WideColumn)
            {
                continue;
            }

            for (int x = first; x <= _sweepLastColumn[i]; x++)
            {
                _columnMembers[_columnFill[x - _columnFirst]++] = i;
            }
        }
    }

    private void SweepColumn(int column, int from, int to)
    {
        var members = _columnMembers;
        var minZ = _sweepMinZ;
        var firstColumn = _sweepColumn;
        for (int a = from; a < to; a++)
        {
            int i = members[a];
            float maxZ = _sweepMaxZ[i];
            for (int b = a + 1; b < to && minZ[members[b]] <= maxZ; b++)
            {
                int j = members[b];

                // A pair over several shared columns is looked at in the first of them only.
                if (Math.Max(firstColumn[i], firstColumn[j]) == column)
                {
                    TryPair(i, j);
                }
            }
        }
    }

    /// <summary>Colliders too wide for columns against every collider whose z range they reach.</summary>
    private void SweepWide(int n)
    {
        var minZ = _sweepMinZ;
        for (int w = 0; w < _wideCount; w++)
        {
            int i = _wide[w];

            // Earlier colliders reaching this one start at most the deepest extent before it (give or take rounding).
            float from = minZ[i] - _deepest - MathF.Max(ColumnSlack, MathF.Abs(minZ[i]) * 1e-5f);
            int lo = 0;
            int hi = i;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (minZ[mid] < from)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            for (int j = lo; j < i; j++)
            {
                // Pairs of two wide ones are looked at from the earlier.
                if (_sweepColumn[j] != WideColumn && minZ[i] <= _sweepMaxZ[j])
                {
                    TryPair(j, i);
                }
            }

            float maxZ = _sweepMaxZ[i];
            for (int j = i + 1; j < n && minZ[j] <= maxZ; j++)
            {
                TryPair(i, j);
            }
        }
    }

    /// <summary>The one sweep over all, for a field whose columns are too many to file.</summary>
    private void SweepAll(int n)
    {
        var minZ = _sweepMinZ;
        for (int i = 0; i < n; i++)
        {
            float maxZ = _sweepMaxZ[i];
            for (int j = i + 1; j < n && minZ[j] <= maxZ; j++)
            {
                TryPair(i, j);
            }
        }
    }

    /// <summary>
    /// The cheap tests of the pair of sweep entries <paramref name="i"/> &lt; <paramref name="j"/>, on numbers at
    /// hand: other lanes (the box test's own x clause), layers that do not meet (one side's units), two solid volumes.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool MayTouch(int i, int j) =>
        MathF.Abs(_sweepCenterX[i] - _sweepCenterX[j]) <= _sweepExtentX[i] + _sweepExtentX[j]
        && (_sweepMeets[i] & _sweepLayerBit[j]) != 0
        && (_sweepTrigger[i] || _sweepTrigger[j]);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void TryPair(int i, int j)
    {
        if (MayTouch(i, j))
        {
            TestPair(i, j);
        }
    }

    /// <summary>The exact tests of a pair that passed <see cref="MayTouch"/>, the earlier entry first.</summary>
    private void TestPair(int i, int j)
    {
        var a = _sweep[i];
        var b = _sweep[j];
        if (ReferenceEquals(a.SceneObject, b.SceneObject)
            || !a.WorldBounds.Intersects(b.WorldBounds)
            || !ShapeOverlap.Overlaps(a, b))
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        _touching.Add(key);
        if (!_touchingBefore.Contains(key))
        {
            _entered.Add(new Entered(a, b, key, ((long)i << 32) | (uint)j));
        }
    }

    private void SortEntered()
    {
        var entered = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entered);
        for (int i = 1; i < entered.Length; i++)
        {
            var e = entered[i];
            int j = i - 1;
            while (j >= 0 && entered[j].Order > e.Order)
            {
                entered[j + 1] = entered[j];
                j--;
            }

            entered[j + 1] = e;
        }
    }

    private void Deliver()
    {
        // Handlers may disable or destroy colliders (a unit switches off the base it reached), so each
        // pair is checked again just before it is reported: a second unit reaching that base in the same
        // step is not told.
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b, key, _) = _entered[i];
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
            {
                _touching.Remove(key);
                continue;
            }

            // Both sides hear of a contact once it is being reported, whatever the first side does with it.
            Notify(a.SceneObject, b);
            Notify(b.SceneObject, a);
        }

        _entered.Clear();
    }
}
