using System.Numerics;
using LaneMerge.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// GPU meshes for the engine's shapes, each made of low-poly raylib primitives placed in a unit box
/// centred on the origin (the plane lies flat at y = 0; the capsule alone is two units tall). Named procedural meshes are small compositions.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// These five own the GPU buffers. Each MeshPiece only carries a copy of the handle, so however
    /// many pieces share a mesh, it is unloaded once.
    /// </summary>
    private readonly RlMesh _cube;
    private readonly RlMesh _sphere;
    private readonly RlMesh _cylinder;
    private readonly RlMesh _cone;
    private readonly RlMesh _plane;
    /// <summary>
    /// Holds the built shapes and, after the first lookup, one entry per requested name, so it
    /// grows with the number of distinct names.
    /// </summary>
    private readonly Dictionary<string, MeshPiece[]> _procedural = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _unknown = new();
    private readonly MeshPiece[] _cubeOnly;
    private readonly MeshPiece[] _sphereOnly;
    private readonly MeshPiece[] _cylinderOnly;
    private readonly MeshPiece[] _coneOnly;
    private readonly MeshPiece[] _planeOnly;
    private readonly MeshPiece[] _capsule;

    public MeshLibrary()
    {
        _cube = Raylib.GenMeshCube(1, 1, 1);
        // Radius 0.5 gives a diameter of 1, so a piece's scale reads directly as its size in the
        // unit box.
        _sphere = Raylib.GenMeshSphere(0.5f, 6, 10);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 10);
        _cone = Raylib.GenMeshCone(0.5f, 1f, 10);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _cubeOnly = [new MeshPiece(_cube, Matrix4x4.Identity, 1f)];

        // Built once: the draw loop asks for these for every piece of every frame.
        _sphereOnly = [new MeshPiece(_sphere, Matrix4x4.Identity, 1f)];
        // Raylib stands cylinders and cones on y = 0, reaching up to y = 1; the half-unit drop
        // centres them on the origin like the cube and sphere.
        _cylinderOnly = [Piece(_cylinder, new Vector3(1, 1, 1), new Vector3(0, -0.5f, 0))];
        _coneOnly = [Piece(_cone, new Vector3(1, 1, 1), new Vector3(0, -0.5f, 0))];
        _planeOnly = [new MeshPiece(_plane, Matrix4x4.Identity, 1f)];
        // Has to follow the mesh generation above, as does BuildProcedural: both copy the handles
        // into their pieces. The caps, of radius 0.5 at y = ±0.5, make the capsule run from -1 to
        // 1.
        _capsule = Capsule();
        BuildProcedural();
    }

    /// <summary>Procedural names that had no composition, reported once each.</summary>
    public event Action<string>? UnknownMesh;

    /// <summary>
    /// Returns the shared arrays themselves, without allocating, so callers must treat them as
    /// read-only. Any shape not listed is resolved by its name.
    /// </summary>
    public IReadOnlyList<MeshPiece> Pieces(LaneMerge.Engine.Rendering.Mesh mesh) => mesh.Shape switch
    {
        MeshShape.Cube => _cubeOnly,
        MeshShape.Sphere => _sphereOnly,
        MeshShape.Cylinder => _cylinderOnly,
        MeshShape.Cone => _coneOnly,
        MeshShape.Plane => _planeOnly,
        MeshShape.Capsule => _capsule,
        _ => Procedural(mesh.Name),
    };

    /// <summary>
    /// The bare mesh for callers that place it themselves, as SceneRenderer does for the ground
    /// slab.
    /// </summary>
    public RlMesh Cube => _cube;

    /// <summary>
    /// The primitives every shape is made of, in the order their instanced draws go: where two pieces coincide
    /// (a capsule's spheres lie on its cylinder's side at the equator) the later one wins the depth tie, so the
    /// order follows the shapes' own piece lists as far as they agree (cylinder, then sphere, then cube).
    /// </summary>
    public int PrimitiveCount => 5;

    public RlMesh Primitive(int slot) => slot switch
    {
        0 => _cylinder,
        1 => _sphere,
        2 => _cube,
        3 => _cone,
        4 => _plane,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>Where a piece's primitive stands in <see cref="Primitive"/>'s order.</summary>
    public int SlotOf(RlMesh mesh) =>
        mesh.VaoId == _cylinder.VaoId ? 0 : mesh.VaoId == _sphere.VaoId ? 1 : mesh.VaoId == _cube.VaoId ? 2 : mesh.VaoId == _cone.VaoId ? 3 : 4;

    /// <summary>Centre of a primitive in its own space: cylinders and cones stand on their base.</summary>
    public Vector3 CentreOf(RlMesh mesh) =>
        mesh.VaoId == _cylinder.VaoId || mesh.VaoId == _cone.VaoId ? new Vector3(0f, 0.5f, 0f) : Vector3.Zero;

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_plane);
    }

    /// <summary>
    /// With row vectors the product applies left to right: scale along the mesh's own axes, then
    /// turn, then move. The offset therefore places the mesh's origin, which for a cylinder or cone
    /// is the centre of its base.
    /// </summary>
    private static MeshPiece Piece(RlMesh m, Vector3 scale, Vector3 offset, float shade = 1f, Quaternion? rot = null) =>
        new(m, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(offset), shade);

    // A capsule is one unit wide and two tall, like the figures' bodies expect (feet at the bottom cap).
    private MeshPiece[] Capsule() =>
    [
        Piece(_cylinder, new Vector3(1f, 1f, 1f), new Vector3(0, -0.5f, 0)),
        Piece(_sphere, new Vector3(1f, 1f, 1f), new Vector3(0, 0.5f, 0)),
        Piece(_sphere, new Vector3(1f, 1f, 1f), new Vector3(0, -0.5f, 0)),
    ];

    private IReadOnlyList<MeshPiece> Procedural(string name)
    {
        if (_procedural.TryGetValue(name, out var p))
        {
            return p;
        }

        // Names often carry a level or side ("CarLvl3", "EnemyTank"): match by the known word they contain.
        foreach (var (key, pieces) in _procedural)
        {
            // Matching is by substring, so "Carrier" would become a "Car", and a name containing
            // two keys takes whichever is enumerated first. Keys starting with '#' can only be
            // found by the exact lookup above.
            if (!key.StartsWith('#') && name.Contains(key, StringComparison.OrdinalIgnoreCase))
            {
                // Writing during enumeration works only because the method returns at once;
                // another loop step would throw.
                _procedural[name] = pieces;
                return pieces;
            }
        }

        // The name is recorded before the event fires, so a handler that asks for the same mesh
        // again does not raise it twice.
        if (_unknown.Add(name))
        {
            UnknownMesh?.Invoke(name);
        }

        // From now on the exact lookup answers for this name, skipping the search.
        _procedural[name] = _cubeOnly;
        return _cubeOnly;
    }

    /// <summary>
    /// The compositions share a convention: +z is the front, and y = -0.5 is the usual ground
    /// level. Shades below 1 darken a part, those above 1 brighten it.
    /// </summary>
    private void BuildProcedural()
    {
        // A quarter turn about Z lays an upright cylinder along X, making it a wheel.
        var yaw90 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        _procedural["Car"] =
        [
            Piece(_cube, new Vector3(0.8f, 0.35f, 1f), new Vector3(0, -0.15f, 0)),
            Piece(_cube, new Vector3(0.6f, 0.3f, 0.5f), new Vector3(0, 0.17f, -0.08f), 0.9f),
            Piece(_cylinder, new Vector3(0.25f, 0.12f, 0.25f), new Vector3(-0.46f, -0.32f, 0.3f), 0.25f, yaw90),
            Piece(_cylinder, new Vector3(0.25f, 0.12f, 0.25f), new Vector3(0.34f, -0.32f, 0.3f), 0.25f, yaw90),
            Piece(_cylinder, new Vector3(0.25f, 0.12f, 0.25f), new Vector3(-0.46f, -0.32f, -0.3f), 0.25f, yaw90),
            Piece(_cylinder, new Vector3(0.25f, 0.12f, 0.25f), new Vector3(0.34f, -0.32f, -0.3f), 0.25f, yaw90),
        ];
        // The dark slit is centred on the front face at z = 0.5 and 0.1 deep, so 0.05 of it sticks
        // out and stays visible.
        _procedural["Bunker"] =
        [
            Piece(_cube, new Vector3(1f, 0.5f, 1f), new Vector3(0, -0.25f, 0)),
            Piece(_sphere, new Vector3(0.7f, 0.6f, 0.7f), new Vector3(0, 0.05f, 0), 0.85f),
            Piece(_cube, new Vector3(0.5f, 0.08f, 0.1f), new Vector3(0, -0.1f, 0.5f), 0.2f),
        ];
        _procedural["Soldier"] =
        [
            Piece(_cylinder, new Vector3(0.45f, 0.55f, 0.35f), new Vector3(0, -0.45f, 0)),
            Piece(_sphere, new Vector3(0.35f, 0.35f, 0.35f), new Vector3(0, 0.28f, 0), 1.1f),
            Piece(_cube, new Vector3(0.1f, 0.1f, 0.45f), new Vector3(0.2f, -0.05f, 0.2f), 0.3f),
        ];
        _procedural["Bomber"] =
        [
            Piece(_sphere, new Vector3(0.7f, 0.7f, 0.7f), new Vector3(0, -0.15f, 0)),
            Piece(_sphere, new Vector3(0.35f, 0.35f, 0.35f), new Vector3(0, 0.3f, 0), 1.1f),
            Piece(_sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, -0.1f, 0.35f), 0.25f),
        ];
        // The rifle is 0.06 thick, or 0.087 at figure scale 1.45 on an unscaled object, which
        // stays under the 0.09 SceneRenderer requires for a rim.
        _procedural["Sniper"] =
        [
            Piece(_cylinder, new Vector3(0.35f, 0.6f, 0.3f), new Vector3(0, -0.45f, 0)),
            Piece(_sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0.3f, 0), 1.1f),
            Piece(_cube, new Vector3(0.06f, 0.06f, 0.9f), new Vector3(0.18f, 0f, 0.4f), 0.2f),
        ];
        // Larger than the unit box: the crossed rotor blades span 1.2 and the tail reaches z =
        // -0.9.
        _procedural["Helicopter"] =
        [
            Piece(_sphere, new Vector3(0.6f, 0.5f, 0.8f), new Vector3(0, 0, 0)),
            Piece(_cube, new Vector3(0.12f, 0.12f, 0.6f), new Vector3(0, 0.05f, -0.6f), 0.9f),
            Piece(_cube, new Vector3(1.2f, 0.03f, 0.1f), new Vector3(0, 0.3f, 0), 0.3f),
            Piece(_cube, new Vector3(0.1f, 0.03f, 1.2f), new Vector3(0, 0.3f, 0), 0.3f),
        ];
        // A quarter turn about X points the barrel along +z from its base, here from z = 0.2 to
        // 0.8.
        _procedural["Tank"] =
        [
            Piece(_cube, new Vector3(0.9f, 0.35f, 1f), new Vector3(0, -0.3f, 0), 0.8f),
            Piece(_cube, new Vector3(0.55f, 0.3f, 0.55f), new Vector3(0, 0.02f, -0.05f)),
            Piece(_cylinder, new Vector3(0.12f, 0.6f, 0.12f), new Vector3(0, 0.05f, 0.2f), 0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
        ];
        _procedural["Turret"] =
        [
            Piece(_cylinder, new Vector3(0.8f, 0.6f, 0.8f), new Vector3(0, -0.5f, 0), 0.8f),
            Piece(_sphere, new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0, 0.1f, 0)),
            Piece(_cylinder, new Vector3(0.15f, 0.5f, 0.15f), new Vector3(0, 0.15f, 0.1f), 0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
        ];
        _procedural["Mine"] =
        [
            Piece(_cylinder, new Vector3(1f, 0.4f, 1f), new Vector3(0, -0.5f, 0), 0.7f),
            Piece(_sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, -0.1f, 0), 1.3f),
        ];
        _procedural["Barricade"] =
        [
            Piece(_cube, new Vector3(1f, 0.25f, 0.25f), new Vector3(0, -0.35f, 0)),
            Piece(_cube, new Vector3(1f, 0.25f, 0.25f), new Vector3(0, 0f, 0), 0.8f),
            Piece(_cube, new Vector3(0.15f, 1f, 0.2f), new Vector3(-0.4f, 0, 0), 0.6f),
            Piece(_cube, new Vector3(0.15f, 1f, 0.2f), new Vector3(0.4f, 0, 0), 0.6f),
        ];
        // The body runs from z = -0.35 to 0.35, exactly where the nose cone's base begins; moving
        // or resizing one means adjusting the other.
        _procedural["Rocket"] =
        [
            Piece(_cylinder, new Vector3(0.3f, 0.7f, 0.3f), new Vector3(0, 0, -0.35f), 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            Piece(_cone, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0, 0.35f), 1.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
        ];
        // Two cones share a base at y = 0; the half turn about X points the second one down,
        // giving tips at y = ±0.5.
        _procedural["Crystal"] =
        [
            Piece(_cone, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0, 0, 0), 1.2f),
            Piece(_cone, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0, 0, 0), 1.0f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)),
        ];
    }
}
