using System.Numerics;
using System.Runtime.InteropServices;

namespace LaneMerge.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Part
{
    // Made on the first child: most objects of a level (pieces, points) never have one.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values are cached and recomputed on demand. A dirty transform always has dirty descendants,
    // so marking stops at the first transform that is already dirty.
    private bool _worldDirty = true;

    // Local values exactly (+0, +0, +0), (0, 0, 0, 1), (1, 1, 1): pool roots and containers. Under such a parent
    // the products with ones and zeros are skipped; adding +0 keeps the one thing they change, -0 turning +0.
    private bool _atOrigin = true;
    private bool _unturned = true;
    private bool _unscaled = true;
    private bool _worldIdentity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // Children of a moving object are re-placed every frame with unchanged local values: keep their matrix.
    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private bool _localMatrixDirty;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();

    public int ChildCount => _children?.Count ?? 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localMatrixDirty = true;
            _atOrigin = IsZero(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localMatrixDirty = true;
            _unturned = IsIdentity(_localRotation);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localMatrixDirty = true;
            _unscaled = IsOne(value);
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied Z, X, Y like common engines.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return _localPosition;
            }

            EnsureWorld();
            return _worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            EnsureWorld();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (product of local scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from local to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>Bumped whenever a child is added or removed, so walkers can notice changes made mid-walk.</summary>
    public int ChildrenVersion { get; private set; }

    /// <summary>Told when the world placement goes stale, so the physics grid follows moving colliders without polling them.</summary>
    internal ITransformListener? ChangeListener { get; set; }

    public Transform GetChild(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        if (LocalIdentity && IsFinite(p))
        {
            return p + Vector3.Zero;
        }

        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves the transform by an offset given in its own local axes.</summary>
    public void Translate(Vector3 localOffset) => Position += Vector3.Transform(localOffset, Rotation);

    /// <summary>Moves the transform by an offset in world axes.</summary>
    public void TranslateWorld(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the forward axis towards a world point, keeping world up where possible.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(dir), up);
    }

    /// <summary>Rotation whose forward (+Z) is the given direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-8f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
            if (right.LengthSquared() < 1e-8f)
            {
                right = Vector3.UnitX;
            }
        }

        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent) || ReferenceEquals(parent, this))
        {
            return;
        }

        for (var t = parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, this))
            {
                Application.Log.Error($"Cannot parent '{Name}' under its own child '{parent!.Name}'");
                return;
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (Parent is not null)
        {
            Parent._children!.Remove(this);
            Parent.ChildrenVersion++;
        }

        Parent = parent;
        if (parent is not null)
        {
            (parent._children ??= new List<Transform>()).Add(this);
            parent.ChildrenVersion++;
        }

        MarkDirty();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>Finds a direct child by name, or a nested one with a "a/b" path.</summary>
    public Transform? Find(string path)
    {
        // Walks the path's segments in place: lookups run during play and should not allocate.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = current._children;
            for (int i = 0; children is not null && i < children.Count; i++)
            {
                if (name.SequenceEqual(children[i].SceneObject.Name))
                {
                    next = children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachChildForDestroy(Transform child)
    {
        if (_children is not null && _children.Remove(child))
        {
            ChildrenVersion++;
        }
    }

    private void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        ChangeListener?.OnTransformChanged();
        if (_children is { } children)
        {
            for (int i = 0; i < children.Count; i++)
            {
                children[i].MarkDirty();
            }
        }
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same numbers as multiplying the three
    /// matrices (the products skipped are with zeros and ones), for a fraction of the work.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (_localMatrixDirty)
        {
            _localMatrix = LocalMatrix(_localPosition, _localRotation, _localScale);
            _localMatrixDirty = false;
        }

        var local = _localMatrix;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
            _worldIdentity = LocalIdentity && IdentityLocalMatrixIsExact;
        }
        else
        {
            var parent = Parent;
            parent.EnsureWorld();
            if (parent._worldIdentity && IsFinite(local))
            {
                // Every row of a local matrix holds a +0 or a 1 in its last column, so each product's sum
                // is the entry itself, a -0 entry summing to +0.
                _localToWorld = local + default(Matrix4x4);
                _worldPosition = _localPosition + Vector3.Zero;
            }
            else
            {
                _localToWorld = local * parent._localToWorld;
                _worldPosition = Vector3.Transform(_localPosition, parent._localToWorld);
            }

            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
            _worldIdentity = LocalIdentity && parent._worldIdentity;
        }

        _worldDirty = false;
    }

    private static readonly bool IdentityLocalMatrixIsExact =
        BitsEqual(LocalMatrix(Vector3.Zero, Quaternion.Identity, Vector3.One), Matrix4x4.Identity);

    private bool LocalIdentity => _atOrigin && _unturned && _unscaled;

    // Compared as bits: -0 is not the origin here.
    private static bool IsZero(Vector3 v) => (Bits(v.X) | Bits(v.Y) | Bits(v.Z)) == 0;

    private static bool IsOne(Vector3 v) => Bits(v.X) == OneBits && Bits(v.Y) == OneBits && Bits(v.Z) == OneBits;

    private static bool IsIdentity(Quaternion q) => (Bits(q.X) | Bits(q.Y) | Bits(q.Z)) == 0 && Bits(q.W) == OneBits;

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private const int OneBits = 0x3F800000;

    private static bool BitsEqual<T>(T a, T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    // x - x is 0 for every finite x and NaN for infinities and NaN, which compare unequal to 0.
    private static bool IsFinite(Vector3 v) => v - v == Vector3.Zero;

    private static bool IsFinite(in Matrix4x4 m) => (m.X - m.X) + (m.Y - m.Y) + (m.Z - m.Z) + (m.W - m.W) == Vector4.Zero;


    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * r);

        // Z first, then X, then Y (q = qy * qx * qz applied right to left).
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees (0–360) of a rotation, in the order of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float d = 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(q);

        // Inverse of R = Ry * Rx * Rz in column form; System.Numerics matrices are row-vector, so use the transpose terms.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Normalize(x * d), Normalize(y * d), Normalize(z * d));
    }

    private static float Normalize(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
