namespace LaneMerge.Engine.Rendering;

/// <summary>Which geometry to draw: a built-in unit-sized shape or a procedural mesh known by name (e.g. "Bunker").</summary>
public readonly record struct Mesh(MeshShape Shape, string Name)
{
    public static Mesh Cube => new(MeshShape.Cube, "Cube");

    public static Mesh Sphere => new(MeshShape.Sphere, "Sphere");

    public static Mesh Cylinder => new(MeshShape.Cylinder, "Cylinder");

    public static Mesh Capsule => new(MeshShape.Capsule, "Capsule");

    public static Mesh Plane => new(MeshShape.Plane, "Plane");

    public static Mesh Cone => new(MeshShape.Cone, "Cone");

    public static Mesh Procedural(string name) => new(MeshShape.Procedural, name);
}
