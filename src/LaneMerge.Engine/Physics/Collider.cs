using System.Numerics;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Engine.Physics;

/// <summary>
/// A physics volume on a scene object. It registers with its scene's <see cref="PhysicsWorld"/> when
/// attached and leaves it when the object is destroyed; only active, enabled colliders take part.
/// </summary>
public abstract class Collider : Part
{
    private PhysicsWorld? _world;

    /// <summary>Offset of the volume from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Trigger volumes report contacts; a contact needs at least one trigger.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    public bool IsActiveAndEnabled => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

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

    /// <summary>Identity inside the physics world, used to key contact pairs.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World => _world;

    /// <summary>Cached by the last <see cref="UpdateWorldShape"/>.</summary>
    internal Bounds WorldBounds { get; private protected set; }

    /// <summary>Set by the world at each step: this collider takes part in this step.</summary>
    internal bool Live { get; set; }

    internal float SortKey { get; set; }

    /// <summary>Recomputes the world-space shape from the transform.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Ray test against the cached world shape. A ray starting inside the volume does not hit it.</summary>
    internal abstract bool RaycastShape(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>Closest point of the cached world shape to a point (the point itself when inside).</summary>
    internal abstract Vector3 ClosestPoint(Vector3 point);

    internal bool OverlapsSphere(Vector3 center, float radius) => Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;

    internal void MoveToWorld(PhysicsWorld world)
    {
        _world?.Unregister(this);
        _world = world;
        world.Register(this);
    }

    protected override void OnAttached() => MoveToWorld(Scene.GetService<PhysicsWorld>());

    protected internal override void OnDetached()
    {
        _world?.Unregister(this);
        _world = null;
    }

    /// <summary>Largest absolute axis of the object's world scale, for round volumes.</summary>
    private protected float MaxScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
