/*
 * Checks that a renderer copies the material it is given, so changing one renderer's values leaves
 * the shared material and other renderers untouched.
 */
using LaneMerge.Engine.Rendering;

namespace LaneMerge.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void MeshRenderer_AssignedSharedMaterial_EachRendererOwnsItsCopy()
    {
        var shared = new Material("GridCell", Color.Blue);
        shared.SetFloat("_Fil", 0f);
        var a = new MeshRenderer(Mesh.Cube, shared);
        var b = new MeshRenderer(Mesh.Cube, shared);

        a.Material.SetFloat("_Fil", 1f);

        Assert.Equal(1f, a.Material.GetFloat("_Fil"));
        Assert.Equal(0f, b.Material.GetFloat("_Fil"));
        Assert.Equal(0f, shared.GetFloat("_Fil"));
        Assert.False(b.Material.HasFloat("_Bli"));
        // An unset float reads as 0, so only HasFloat tells it from a stored 0.
        Assert.Equal(0f, b.Material.GetFloat("_Bli"));
        Assert.False(a.Visible);
    }
}
