namespace LaneMerge.Engine.Rendering;

/// <summary>Draws a mesh with materials the renderer owns (copies, so property changes stay on this object).</summary>
public sealed class MeshRenderer : Part
{
    // Most renderers have one material: an array of one, no list around it.
    private Material[] _materials;

    public MeshRenderer()
    {
        _materials = [new Material()];
    }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        _materials = [new Material(material)];
    }

    public Mesh Mesh { get; set; } = Mesh.Cube;

    public bool Enabled { get; set; } = true;

    /// <summary>Drawn this frame: enabled and its object active in the hierarchy.</summary>
    public bool Visible => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The first material. Assigning stores a copy of the given one.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = new Material(value);
    }

    public IReadOnlyList<Material> Materials => _materials;

    /// <summary>Replaces all materials with copies of the given ones (at least one is kept).</summary>
    public void SetMaterials(params Material[] materials)
    {
        _materials = materials.Length == 0 ? [new Material()] : Array.ConvertAll(materials, m => new Material(m));
    }
}
