using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Rendering;

/// <summary>One primitive of a drawn shape: its mesh, where it sits in the shape's unit box, and a shade multiplier.</summary>
public readonly record struct MeshPiece(Mesh Mesh, Matrix4x4 Local, float Shade);
