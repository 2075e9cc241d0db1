using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts, sphere overlaps and, at the physics stage of each frame,
/// trigger contacts. Only live (active and enabled) colliders take part, so pooled objects cost nothing.
/// Queries look in a grid of ground cells that follows every move as it happens; contacts use
/// sort-and-sweep on z over the live colliders, whose frame-to-frame order is nearly sorted, so the
/// insertion sort is close to linear. Nothing is allocated once warm.
/// </summary>
public sealed class PhysicsWorld : ISceneService, IFrameStageService
{
    /// <summary>Side of a grid cell: one lane wide.</summary>
    public const float GridCellSize = 2f;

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
    private readonly ColliderGrid _grid = new(GridCellSize);
    private readonly ColliderLanes _lanes = new();
    private readonly List<(Collider A, Collider B, long Key)> _entered = new();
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
        int n = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];

            // Cells and floors are only there for rays: their layers meet nothing.
            if (Matrix.CollisionMaskOf(c.Layer) == LayerMask.None)
            {
                continue;
            }

            if (n == _sweep.Length)
            {
                Array.Resize(ref _sweep, n * 2);
                Array.Resize(ref _sweepMinZ, n * 2);
                Array.Resize(ref _sweepMaxZ, n * 2);
                Array.Resize(ref _sweepCenterX, n * 2);
                Array.Resize(ref _sweepExtentX, n * 2);
            }

            var bounds = c.WorldBounds;
            _sweep[n] = c;
            _sweepMinZ[n] = c.SortKey;
            _sweepMaxZ[n] = bounds.Center.Z + bounds.Extents.Z;
            _sweepCenterX[n] = bounds.Center.X;
            _sweepExtentX[n] = bounds.Extents.X;
            n++;
        }

        var sweep = _sweep;
        var minZ = _sweepMinZ;
        var centerX = _sweepCenterX;
        var extentX = _sweepExtentX;
        for (int i = 0; i < n; i++)
        {
            var a = sweep[i];
            float maxZ = _sweepMaxZ[i];
            float ax = centerX[i];
            float aex = extentX[i];
            for (int j = i + 1; j < n && minZ[j] <= maxZ; j++)
            {
                // Other lanes first: the box test's own x clause, on numbers at hand.
                if (MathF.Abs(ax - centerX[j]) > aex + extentX[j])
                {
                    continue;
                }

                var b = sweep[j];
                if ((!a.IsTrigger && !b.IsTrigger)
                    || ReferenceEquals(a.SceneObject, b.SceneObject)
                    || !Matrix.Collides(a.Layer, b.Layer)
                    || !a.WorldBounds.Intersects(b.WorldBounds)
                    || !ShapeOverlap.Overlaps(a, b))
                {
                    continue;
                }

                long key = PairKey(a.Id, b.Id);
                _touching.Add(key);
                if (!_touchingBefore.Contains(key))
                {
                    _entered.Add((a, b, key));
                }
            }
        }

        // No references kept to colliders that may be dropped before the next step.
        Array.Clear(sweep, 0, n);
    }

    private void Deliver()
    {
        // Handlers may disable or destroy colliders (a unit switches off the base it reached), so each
        // pair is checked again just before it is reported: a second unit reaching that base in the same
        // step is not told.
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b, key) = _entered[i];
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
