using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// The one shader every mesh goes through: a directional light on face normals (flat low-poly look),
/// plus the material looks: fill blends friendly→enemy colour, blink and damage brighten towards white.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        void main() {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Face normals from screen-space derivatives: every triangle gets one shade, whatever the mesh normals.
    // The game's world is left-handed, so the derivative cross product points away from the viewer: negate it.
    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec4 objColor;
        uniform vec4 enemyColor;
        uniform float fill;
        uniform float blink;
        uniform float flash;
        uniform float ambient;
        uniform float checker;
        uniform vec3 lightDir;

        """ + Shading;

    /// <summary>The fragment stage both the one-draw and the instanced shaders share, so both shade alike.</summary>
    internal const string Shading = """
        out vec4 finalColor;
        void main() {
            vec3 n = -normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            float d = max(dot(n, -normalize(lightDir)), 0.0);
            float f = checker > 0.0 ? mod(floor(worldPos.x / checker) + floor(worldPos.z / checker), 2.0) : fill;
            vec4 c = mix(objColor, enemyColor, clamp(f, 0.0, 1.0)) * colDiffuse;
            vec3 lit = c.rgb * (ambient + (1.0 - ambient) * d);
            lit = mix(lit, vec3(1.0), clamp(blink, 0.0, 1.0));
            lit = mix(lit, vec3(1.0), clamp(flash, 0.0, 1.0));
            finalColor = vec4(lit, c.a);
        }
        """;

    /// <summary>Direction the light shines in and the share of light every face gets.</summary>
    internal static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    internal const float Ambient = 0.45f;

    private readonly Material _material;
    private readonly int _locColor;
    private readonly int _locEnemy;
    private readonly int _locFill;
    private readonly int _locBlink;
    private readonly int _locFlash;
    private readonly int _locAmbient;
    private readonly int _locChecker;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        _material = Raylib.LoadMaterialDefault();
        if (IsValid)
        {
            _material.Shader = Shader;
        }

        _locColor = Raylib.GetShaderLocation(Shader, "objColor");
        _locEnemy = Raylib.GetShaderLocation(Shader, "enemyColor");
        _locFill = Raylib.GetShaderLocation(Shader, "fill");
        _locBlink = Raylib.GetShaderLocation(Shader, "blink");
        _locFlash = Raylib.GetShaderLocation(Shader, "flash");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locChecker = Raylib.GetShaderLocation(Shader, "checker");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, Ambient, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>False when the GL driver rejected the shader; meshes then draw with raylib's default one.</summary>
    public bool IsValid { get; }

    /// <summary>Composes in System.Numerics order, then transposes once for raylib's column vectors.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 numericsWorld) => Matrix4x4.Transpose(numericsWorld);

    public void Draw(Mesh mesh, Matrix4x4 numericsWorld, in SurfaceLook look)
    {
        Raylib.SetShaderValue(Shader, _locColor, look.Color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _locEnemy, look.FillColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _locFill, look.Fill, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locBlink, look.Blink, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locFlash, look.Flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locChecker, look.Checker, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, _material, ToRaylib(numericsWorld));
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
