using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Dark rims around figures and cars so they stand out from cells of their own colour: each piece is drawn
/// again, pushed outwards from its centre by a fixed world width, showing only its far side (inverted hull).
/// </summary>
public sealed class OutlineShader : IDisposable
{
    // Pushed along the direction from the mesh's centre rather than its normals: flat-shaded cubes would crack at the corners.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 centre;
        uniform float width;
        void main() {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 c = (matModel * vec4(centre, 1.0)).xyz;
            vec3 d = wp - c;
            float l = length(d);
            if (l > 0.00001) wp += d / l * width;
            gl_Position = matProjection * matView * vec4(wp, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 rimColor;
        out vec4 finalColor;
        void main() { finalColor = rimColor; }
        """;

    private readonly Material _material;
    private readonly int _locCentre;
    private readonly int _locWidth;
    private readonly int _locColor;

    public OutlineShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        _material = Raylib.LoadMaterialDefault();
        if (IsValid)
        {
            _material.Shader = Shader;
        }

        _locCentre = Raylib.GetShaderLocation(Shader, "centre");
        _locWidth = Raylib.GetShaderLocation(Shader, "width");
        _locColor = Raylib.GetShaderLocation(Shader, "rimColor");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <param name="mesh">The piece's mesh.</param>
    /// <param name="meshCentre">Centre of the mesh in its own space (cylinders and cones stand on their base).</param>
    /// <param name="numericsWorld">The piece's world matrix in System.Numerics order.</param>
    /// <param name="width">Rim width in world units.</param>
    /// <param name="color">Rim colour, 0..1.</param>
    public void Draw(Mesh mesh, Vector3 meshCentre, Matrix4x4 numericsWorld, float width, Vector4 color)
    {
        if (!IsValid)
        {
            return;
        }

        Raylib.SetShaderValue(Shader, _locCentre, meshCentre, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locWidth, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locColor, color, ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(mesh, _material, LitShader.ToRaylib(numericsWorld));
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
