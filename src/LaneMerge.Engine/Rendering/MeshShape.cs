namespace LaneMerge.Engine.Rendering;

/// <summary>The built-in shapes a host can draw; <see cref="Procedural"/> is a named mesh the host builds itself.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Procedural,
}
