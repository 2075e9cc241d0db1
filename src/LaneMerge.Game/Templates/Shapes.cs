using System.Numerics;

namespace LaneMerge.Game.Templates;

/// <summary>Small helpers that assemble low-poly figures from built-in meshes.</summary>
public static class Shapes
{
    public const string LitLook = "Lit";
    public const string CellLook = "cell";

    /// <summary>A template whose copies take its name, formatted once rather than once for every copy a pool makes.</summary>
    public static Template Named(string name, Func<Scene, string, SceneObject> build) => new(name, scene => build(scene, name));

    /// <summary>A child object with one mesh renderer and its own material.</summary>
    public static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        // Filled in place: a level builds thousands of pieces, and handing the renderer a material would copy it.
        var material = obj.AddPart(new MeshRenderer { Mesh = mesh }).Material;
        material.Name = name;
        material.Look = LitLook;
        material.Color = color;
        return obj;
    }

    /// <summary>An empty child used as a point of reference (muzzles, spawn points).</summary>
    public static Transform Point(SceneObject parent, string name, Vector3 position)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    public static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>Shade of the friendly side: pale blue at level 1 deepening to a strong blue at the top level.</summary>
    public static Color FriendlyShade(int level, int levels)
    {
        float t = levels <= 1 ? 0f : (level - 1) / (float)(levels - 1);
        return Color.Lerp(new Color(0.62f, 0.82f, 1f), new Color(0.08f, 0.2f, 0.78f), t);
    }

    /// <summary>Shade of the enemy side: orange-red at level 1 darkening to crimson.</summary>
    public static Color EnemyShade(int level, int levels)
    {
        float t = levels <= 1 ? 0f : (level - 1) / (float)(levels - 1);
        return Color.Lerp(new Color(1f, 0.45f, 0.3f), new Color(0.55f, 0.05f, 0.08f), t);
    }

    public static Color Darker(Color c, float factor = 0.6f) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
