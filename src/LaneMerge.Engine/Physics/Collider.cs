using System.Numerics;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// A physics volume on a scene object. It registers with its scene's <see cref="PhysicsWorld"/> when
/// attached and leaves it when the object is destroyed; only active, enabled colliders take part. The
/// world hears of every move, activation and shape change, so it never has to poll idle colliders.
/// </summary>
public abstract class Collider : Part, ITransformListener
{
    private PhysicsWorld? _world;
    private ITransformListener? _nextOnObject;
    private Vector3 _center;
    private bool _enabled = true;
    private Bounds _worldBounds;

    /// <summary>Offset of the volume from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Trigger volumes report contacts; a contact needs at least one trigger.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    public bool IsActiveAndEnabled => _enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>World position of the volume's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World-space box around the volume, from the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            UpdateWorldShape();
            return WorldBounds;
        }
    }

    /// <summary>Identity inside the physics world, used to key contact pairs and to break distance ties.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World => _world;

    /// <summary>Cached by the last <see cref="UpdateWorldShape"/>.</summary>
    internal Bounds WorldBounds
    {
        get => _worldBounds;
        private protected set
        {
            _worldBounds = value;
            SortKey = value.Center.Z - value.Extents.Z;
        }
    }

    /// <summary>Kept by the world: this collider takes part (active and enabled) as of its last look.</summary>
    internal bool Live { get; set; }

    /// <summary>Kept by the world: present in its list of live colliders (possibly waiting to be dropped).</summary>
    internal bool Listed { get; set; }

    /// <summary>Kept by the world: waiting for its shape and grid cells to be brought up to date.</summary>
    internal bool Queued { get; set; }

    /// <summary>Grid cells the collider is filed under, inclusive; only meaningful while <see cref="InGrid"/>.</summary>
    internal bool InGrid { get; set; }

    internal bool Oversized { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    /// <summary>Number of the last query that looked at this collider, so one filed in several cells is tested once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>Kept by the lanes: the layer the collider is filed under there, or -1 when it is not.</summary>
    internal int LaneLayer { get; set; } = -1;

    /// <summary>Kept by the lanes: too wide for columns, looked at by every lane query.</summary>
    internal bool LaneWide { get; set; }

    /// <summary>Kept by the lanes: the grid columns the collider is filed under, inclusive.</summary>
    internal int LaneMinX { get; set; }

    internal int LaneMaxX { get; set; }

    /// <summary>Near end of the world box on z, the contact sweep's order; follows every shape update.</summary>
    internal float SortKey { get; private set; }

    void ITransformListener.OnTransformChanged()
    {
        _world?.MarkChanged(this);
        _nextOnObject?.OnTransformChanged();
    }

    /// <summary>Recomputes the world-space shape from the transform.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Ray test against the cached world shape. A ray starting inside the volume does not hit it.</summary>
    internal abstract bool RaycastShape(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>The distance <see cref="RaycastShape"/> finds, for queries that need no hit normal.</summary>
    internal virtual bool RaycastDistance(in Ray ray, out float distance) => RaycastShape(ray, out distance, out _);

    /// <summary>Closest point of the cached world shape to a point (the point itself when inside).</summary>
    internal abstract Vector3 ClosestPoint(Vector3 point);

    internal bool OverlapsSphere(Vector3 center, float radius) => Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;

    internal void MoveToWorld(PhysicsWorld world)
    {
        _world?.Unregister(this);
        _world = world;
        world.Register(this);
    }

    protected override void OnAttached()
    {
        // Several colliders on one object share its transform's listener slot as a chain.
        _nextOnObject = Transform.ChangeListener;
        Transform.ChangeListener = this;
        MoveToWorld(Scene.GetService<PhysicsWorld>());
    }

    protected internal override void OnDetached()
    {
        _world?.Unregister(this);
        _world = null;
    }

    protected internal override void OnHierarchyActiveChanged(bool active) => _world?.MarkChanged(this);

    // The world of the new scene takes it over at the next step, not in the middle of a query.
    protected internal override void OnMovedToScene() => _world?.QueueAdoption(this);

    /// <summary>Size, offset or switch changed: the world refreshes this collider before its next query or step.</summary>
    private protected void ShapeChanged() => _world?.MarkChanged(this);

    /// <summary>Largest absolute axis of the object's world scale, for round volumes.</summary>
    private protected float MaxScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
