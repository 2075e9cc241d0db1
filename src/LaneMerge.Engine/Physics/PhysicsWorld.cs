using System.Numerics;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts, sphere overlaps and, at the physics stage of each frame,
/// trigger contacts. Contacts use sort-and-sweep on z, so a battle with units spread along their lanes
/// costs about one comparison per neighbour instead of one per pair; the frame-to-frame order is
/// nearly sorted, so the insertion sort is close to linear and nothing is allocated once warm.
/// </summary>
public sealed class PhysicsWorld : ISceneService, IFrameStageService
{
    private readonly List<Collider> _colliders = new();
    private readonly List<(Collider A, Collider B, long Key)> _entered = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();
    private Scene? _scene;
    private int _nextId = 1;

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
        AdoptMovedColliders();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.Live = c.IsActiveAndEnabled;
            if (c.Live)
            {
                c.UpdateWorldShape();
                c.SortKey = c.WorldBounds.Center.Z - c.WorldBounds.Extents.Z;
            }
        }

        SortByKey();
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        _touching.Clear();
        _entered.Clear();
        Sweep();
        Deliver();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit) =>
        Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit);

    /// <summary>Nearest collider on the ray within the distance, trigger volumes included.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask layerMask, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Candidate(c, layerMask) || !c.RaycastShape(ray, out float dist, out var normal) || dist > best)
            {
                continue;
            }

            if (!found || dist < best)
            {
                best = dist;
                hit = new RaycastHit(c, ray.GetPoint(dist), normal, dist);
                found = true;
            }
        }

        return found;
    }

    public bool Raycast(Ray ray, LayerMask layerMask, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, layerMask, out hit);

    /// <summary>Every collider on the ray, nearest first, into the caller's list (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, LayerMask layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return 0;
        }

        foreach (var c in _colliders)
        {
            if (Candidate(c, layerMask) && c.RaycastShape(ray, out float dist, out var normal) && dist <= maxDistance)
            {
                results.Add(new RaycastHit(c, ray.GetPoint(dist), normal, dist));
            }
        }

        // Insertion sort: keeps this allocation-free and the lists are short.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    /// <summary>Colliders touching a sphere, trigger volumes included, into the caller's list (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results)
    {
        results.Clear();
        foreach (var c in _colliders)
        {
            if (Candidate(c, layerMask) && c.OverlapsSphere(center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    internal void Register(Collider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    private static bool Candidate(Collider c, LayerMask mask)
    {
        if (!c.IsActiveAndEnabled || !mask.Contains(c.Layer))
        {
            return false;
        }

        c.UpdateWorldShape();
        return true;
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

    /// <summary>Objects kept across loads move to another scene; their colliders follow them.</summary>
    private void AdoptMovedColliders()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (_scene is not null && c.IsAttached && !ReferenceEquals(c.Scene, _scene))
            {
                c.MoveToWorld(c.Scene.GetService<PhysicsWorld>());
            }
        }
    }

    private void SortByKey()
    {
        for (int i = 1; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int j = i - 1;
            while (j >= 0 && _colliders[j].SortKey > c.SortKey)
            {
                _colliders[j + 1] = _colliders[j];
                j--;
            }

            _colliders[j + 1] = c;
        }
    }

    private void Sweep()
    {
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.Live)
            {
                continue;
            }

            float maxZ = a.WorldBounds.Center.Z + a.WorldBounds.Extents.Z;
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (b.SortKey > maxZ)
                {
                    break;
                }

                if (!b.Live
                    || (!a.IsTrigger && !b.IsTrigger)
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
