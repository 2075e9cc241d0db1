using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// The opaque pieces of a frame (board cells, props, cars, figures, bunkers, shots) and their rims, gathered as
/// they are visited and drawn at the end with one instanced GL call per primitive and pass: a few calls a frame
/// however crowded the lanes, where one draw a piece made several hundred. Each instance carries what the lit
/// and rim shaders took as uniforms, and its transform is composed on the CPU with raylib's own sums, so every
/// pixel comes out as the one-draw-a-piece path drew it. Instance arrays and GPU buffers grow only in
/// <see cref="EnsureCapacity"/>, never while a frame is gathered.
/// </summary>
public sealed unsafe class InstancedPieces : IDisposable
{
    // GL names rlgl passes through.
    private const int GlFloat = 0x1406;

    private const string LitVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in mat4 instanceMvp;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in vec4 instanceEnemy;
        layout(location = 11) in vec4 instanceLook;
        out vec3 worldPos;
        flat out vec4 objColor;
        flat out vec4 enemyColor;
        flat out vec4 look;
        void main() {
            worldPos = (instanceModel * vec4(vertexPosition, 1.0)).xyz;
            objColor = instanceColor;
            enemyColor = instanceEnemy;
            look = instanceLook;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 worldPos;
        flat in vec4 objColor;
        flat in vec4 enemyColor;
        flat in vec4 look;
        uniform vec4 colDiffuse;
        uniform float ambient;
        uniform vec3 lightDir;
        #define fill look.x
        #define blink look.y
        #define flash look.z
        #define checker look.w

        """ + LitShader.Shading;

    // The rim shader's stages with the model, width and colour read per instance.
    private const string RimVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in mat4 matModel;
        layout(location = 5) in vec4 instanceColor;
        layout(location = 6) in float width;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 centre;
        flat out vec4 rimColor;
        void main() {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 c = (matModel * vec4(centre, 1.0)).xyz;
            vec3 d = wp - c;
            float l = length(d);
            if (l > 0.00001) wp += d / l * width;
            rimColor = instanceColor;
            gl_Position = matProjection * matView * vec4(wp, 1.0);
        }
        """;

    private const string RimFragmentSource = """
        #version 330
        flat in vec4 rimColor;
        out vec4 finalColor;
        void main() { finalColor = rimColor; }
        """;

    private readonly Primitive[] _primitives;
    private readonly int _rimView;
    private readonly int _rimProjection;
    private readonly int _rimCentre;

    public InstancedPieces(MeshLibrary meshes)
    {
        LitProgram = Raylib.LoadShaderFromMemory(LitVertexSource, LitFragmentSource);
        RimProgram = Raylib.LoadShaderFromMemory(RimVertexSource, RimFragmentSource);
        IsValid = Raylib.IsShaderValid(LitProgram) && Raylib.IsShaderValid(RimProgram);
        _primitives = new Primitive[meshes.PrimitiveCount];
        if (!IsValid)
        {
            return;
        }

        Raylib.SetShaderValue(LitProgram, Raylib.GetShaderLocation(LitProgram, "colDiffuse"), Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(LitProgram, Raylib.GetShaderLocation(LitProgram, "ambient"), LitShader.Ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(LitProgram, Raylib.GetShaderLocation(LitProgram, "lightDir"), LitShader.LightDirection, ShaderUniformDataType.Vec3);
        _rimView = Raylib.GetShaderLocation(RimProgram, "matView");
        _rimProjection = Raylib.GetShaderLocation(RimProgram, "matProjection");
        _rimCentre = Raylib.GetShaderLocation(RimProgram, "centre");
        for (int i = 0; i < _primitives.Length; i++)
        {
            var mesh = meshes.Primitive(i);
            _primitives[i] = new Primitive(mesh, meshes.CentreOf(mesh));
        }
    }

    public Shader LitProgram { get; }

    public Shader RimProgram { get; }

    /// <summary>False when the GL driver rejected a shader; pieces are then drawn one by one.</summary>
    public bool IsValid { get; }

    /// <summary>
    /// Room for <paramref name="instances"/> pieces of primitive <paramref name="slot"/> in a frame: called as the
    /// scene gains objects, so the frames after it gather without allocating.
    /// </summary>
    public void EnsureCapacity(int slot, int instances)
    {
        if (IsValid)
        {
            _primitives[slot].EnsureCapacity(instances);
        }
    }

    /// <summary>
    /// A lit piece: <paramref name="numericsWorld"/> in System.Numerics order, the look as the lit shader takes it,
    /// and the view and projection as <see cref="Transposed"/> gives them.
    /// </summary>
    public void AddLit(int slot, in Matrix4x4 numericsWorld, in Matrix4x4 viewT, in Matrix4x4 projectionT, in SurfaceLook look)
    {
        ref var p = ref _primitives[slot];
        p.EnsureCapacity(p.LitCount + 1);
        p.Lit[p.LitCount++] = new LitInstance
        {
            Mvp = Compose(numericsWorld, viewT, projectionT),
            Model = numericsWorld,
            Color = look.Color,
            Enemy = look.FillColor,
            Look = new Vector4(look.Fill, look.Blink, look.Flash, look.Checker),
        };
    }

    /// <summary>A rim around a piece, <paramref name="width"/> world units wide.</summary>
    public void AddRim(int slot, in Matrix4x4 numericsWorld, float width, Vector4 color)
    {
        ref var p = ref _primitives[slot];
        p.EnsureCapacity(p.RimCount + 1);
        p.Rims[p.RimCount++] = new RimInstance { Model = numericsWorld, Color = color, Width = new Vector4(width, 0f, 0f, 0f) };
    }

    /// <summary>
    /// raylib's model-view-projection for a mesh drawn with <paramref name="numericsWorld"/>, transposed into the
    /// shader's matrix columns. raylib multiplies the model by the view, then that by the projection, each element
    /// summed over k in order; the same two products here give the same floats (no fused multiply-adds, and the
    /// view and projection are not premultiplied, which would round differently).
    /// </summary>
    public static Matrix4x4 Compose(in Matrix4x4 numericsWorld, in Matrix4x4 viewT, in Matrix4x4 projectionT) =>
        Multiply(Multiply(numericsWorld, viewT), projectionT);

    /// <summary>The view and the projection rlgl holds, as <see cref="Compose"/> takes them.</summary>
    public static (Matrix4x4 ViewT, Matrix4x4 ProjectionT) Transposed(in Matrix4x4 modelView, in Matrix4x4 projection) =>
        (Matrix4x4.Transpose(modelView), Matrix4x4.Transpose(projection));

    /// <summary>Row-by-column product with each element summed left to right, as raylib's C does.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        (((a.M11 * b.M11) + (a.M12 * b.M21)) + (a.M13 * b.M31)) + (a.M14 * b.M41),
        (((a.M11 * b.M12) + (a.M12 * b.M22)) + (a.M13 * b.M32)) + (a.M14 * b.M42),
        (((a.M11 * b.M13) + (a.M12 * b.M23)) + (a.M13 * b.M33)) + (a.M14 * b.M43),
        (((a.M11 * b.M14) + (a.M12 * b.M24)) + (a.M13 * b.M34)) + (a.M14 * b.M44),
        (((a.M21 * b.M11) + (a.M22 * b.M21)) + (a.M23 * b.M31)) + (a.M24 * b.M41),
        (((a.M21 * b.M12) + (a.M22 * b.M22)) + (a.M23 * b.M32)) + (a.M24 * b.M42),
        (((a.M21 * b.M13) + (a.M22 * b.M23)) + (a.M23 * b.M33)) + (a.M24 * b.M43),
        (((a.M21 * b.M14) + (a.M22 * b.M24)) + (a.M23 * b.M34)) + (a.M24 * b.M44),
        (((a.M31 * b.M11) + (a.M32 * b.M21)) + (a.M33 * b.M31)) + (a.M34 * b.M41),
        (((a.M31 * b.M12) + (a.M32 * b.M22)) + (a.M33 * b.M32)) + (a.M34 * b.M42),
        (((a.M31 * b.M13) + (a.M32 * b.M23)) + (a.M33 * b.M33)) + (a.M34 * b.M43),
        (((a.M31 * b.M14) + (a.M32 * b.M24)) + (a.M33 * b.M34)) + (a.M34 * b.M44),
        (((a.M41 * b.M11) + (a.M42 * b.M21)) + (a.M43 * b.M31)) + (a.M44 * b.M41),
        (((a.M41 * b.M12) + (a.M42 * b.M22)) + (a.M43 * b.M32)) + (a.M44 * b.M42),
        (((a.M41 * b.M13) + (a.M42 * b.M23)) + (a.M43 * b.M33)) + (a.M44 * b.M43),
        (((a.M41 * b.M14) + (a.M42 * b.M24)) + (a.M43 * b.M34)) + (a.M44 * b.M44));

    /// <summary>
    /// Draws what was gathered, lit pieces first and their rims after (the rims only show past the pieces'
    /// edges, so the order between them does not change a pixel), and empties the frame.
    /// </summary>
    public void Flush()
    {
        if (!IsValid)
        {
            return;
        }

        // Every primitive is closed, so a face turned away is always behind one turned towards the eye: culled, it
        // skips the rasteriser's setup and binning, half of the pieces' triangles. Under the view's z flip the faces
        // turned away are the ones GL calls front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(LitProgram.Id);
        for (int i = 0; i < _primitives.Length; i++)
        {
            ref var p = ref _primitives[i];
            if (p.LitCount > 0)
            {
                fixed (LitInstance* data = p.Lit)
                {
                    Rlgl.UpdateVertexBuffer(p.LitBuffer, data, p.LitCount * sizeof(LitInstance), 0);
                }

                p.Draw(p.LitVao, p.LitCount);
                p.LitCount = 0;
            }
        }

        Rlgl.EnableShader(RimProgram.Id);
        Rlgl.SetUniformMatrix(_rimView, Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(_rimProjection, Rlgl.GetMatrixProjection());

        // Culling "back" faces here hides the faces towards the eye: a rim shows only its far side.
        Rlgl.SetCullFace(1);
        for (int i = 0; i < _primitives.Length; i++)
        {
            ref var p = ref _primitives[i];
            if (p.RimCount > 0)
            {
                var centre = p.Centre;
                Rlgl.SetUniform(_rimCentre, &centre, (int)ShaderUniformDataType.Vec3, 1);
                fixed (RimInstance* data = p.Rims)
                {
                    Rlgl.UpdateVertexBuffer(p.RimBuffer, data, p.RimCount * sizeof(RimInstance), 0);
                }

                p.Draw(p.RimVao, p.RimCount);
                p.RimCount = 0;
            }
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        for (int i = 0; i < _primitives.Length; i++)
        {
            _primitives[i].Unload();
        }

        if (Raylib.IsShaderValid(LitProgram))
        {
            Raylib.UnloadShader(LitProgram);
        }

        if (Raylib.IsShaderValid(RimProgram))
        {
            Raylib.UnloadShader(RimProgram);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LitInstance
    {
        public Matrix4x4 Mvp;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Enemy;
        public Vector4 Look;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RimInstance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Width;
    }

    /// <summary>One primitive's vertex arrays (its own copy of the positions and indices) and its instances.</summary>
    private struct Primitive
    {
        public readonly Vector3 Centre;
        public LitInstance[] Lit;
        public RimInstance[] Rims;
        public int LitCount;
        public int RimCount;
        public uint LitVao;
        public uint RimVao;
        public uint LitBuffer;
        public uint RimBuffer;
        private readonly uint _positions;
        private readonly uint _indices;
        private readonly int _indexCount;

        public Primitive(RlMesh mesh, Vector3 centre)
        {
            Centre = centre;
            Lit = [];
            Rims = [];
            var (positions, indices) = Shared(mesh);
            _indexCount = indices.Length;

            // One vertex array per pass: the instance attributes differ, the positions and indices are shared.
            fixed (Vector3* p = positions)
            {
                _positions = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
            }

            fixed (ushort* i = indices)
            {
                _indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            }

            EnsureCapacity(64);
        }

        /// <summary>
        /// The mesh's triangles, in their order, over one copy of each distinct position. raylib's spheres,
        /// cylinders and cones repeat a position for every triangle that uses it (their normals differ, which the
        /// lit shader does not read), and the software rasteriser shades an indexed vertex once: a third to a
        /// fifth of the vertex work, the very same triangles.
        /// </summary>
        private static (Vector3[] Positions, ushort[] Indices) Shared(RlMesh mesh)
        {
            var source = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
            int corners = mesh.Indices == null ? mesh.VertexCount : mesh.TriangleCount * 3;
            var positions = new List<Vector3>();
            var seen = new Dictionary<(int, int, int), ushort>();
            var indices = new ushort[corners];
            for (int c = 0; c < corners; c++)
            {
                var v = source[mesh.Indices == null ? c : mesh.Indices[c]];

                // Bit patterns, so only exactly equal positions are shared.
                var key = (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
                if (!seen.TryGetValue(key, out ushort index))
                {
                    index = checked((ushort)positions.Count);
                    seen[key] = index;
                    positions.Add(v);
                }

                indices[c] = index;
            }

            return ([.. positions], indices);
        }

        public void EnsureCapacity(int instances)
        {
            if (instances <= Lit.Length)
            {
                return;
            }

            int size = Math.Max(instances, Lit.Length * 2);
            Array.Resize(ref Lit, size);
            Array.Resize(ref Rims, size);
            UnloadInstances();
            LitBuffer = Rlgl.LoadVertexBuffer(null, size * sizeof(LitInstance), true);
            RimBuffer = Rlgl.LoadVertexBuffer(null, size * sizeof(RimInstance), true);
            LitVao = Layout(LitBuffer, sizeof(LitInstance), [(1, 4), (2, 4), (3, 4), (4, 4), (5, 4), (6, 4), (7, 4), (8, 4), (9, 4), (10, 4), (11, 4)]);
            RimVao = Layout(RimBuffer, sizeof(RimInstance), [(1, 4), (2, 4), (3, 4), (4, 4), (5, 4), (6, 1)]);
        }

        public readonly void Draw(uint vao, int instances)
        {
            Rlgl.EnableVertexArray(vao);
            Rlgl.DrawVertexArrayElementsInstanced(0, _indexCount, null, instances);
        }


        public void Unload()
        {
            UnloadInstances();
            Rlgl.UnloadVertexBuffer(_positions);
            Rlgl.UnloadVertexBuffer(_indices);
        }

        /// <summary>A vertex array over the shared positions and an instance buffer of 16-byte attribute slots.</summary>
        private readonly uint Layout(uint instanceBuffer, int stride, ReadOnlySpan<(uint Index, int Components)> attributes)
        {
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexBuffer(_positions);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (int i = 0; i < attributes.Length; i++)
            {
                var (index, components) = attributes[i];
                Rlgl.SetVertexAttribute(index, components, GlFloat, false, stride, i * 16);
                Rlgl.EnableVertexAttribute(index);
                Rlgl.SetVertexAttributeDivisor(index, 1);
            }

            Rlgl.EnableVertexBufferElement(_indices);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            return vao;
        }

        private readonly void UnloadInstances()
        {
            if (LitVao != 0)
            {
                Rlgl.UnloadVertexArray(LitVao);
                Rlgl.UnloadVertexArray(RimVao);
                Rlgl.UnloadVertexBuffer(LitBuffer);
                Rlgl.UnloadVertexBuffer(RimBuffer);
            }
        }
    }
}
