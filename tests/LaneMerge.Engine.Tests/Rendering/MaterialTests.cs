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

    [Fact]
    public void Properties_ManySetAndOverwritten_EachReadsItsLastValueAndCopiesStayApart()
    {
        var m = new Material("Unit", Color.Red);
        for (int i = 0; i < 9; i++)
        {
            m.SetFloat("_P" + i, i);
            m.SetColor("_C" + i, new Color(i / 10f, 0f, 0f));
        }

        m.SetFloat("_P3", 30f);

        // Names built at run time are other string objects than the ones stored.
        Assert.Equal(30f, m.GetFloat(string.Concat("_P", "3")));
        Assert.Equal(8f, m.GetFloat(string.Concat("_P", "8")));
        Assert.Equal(new Color(0.5f, 0f, 0f), m.GetColor(string.Concat("_C", "5")));
        Assert.False(m.HasFloat("_C1"));
        Assert.False(m.HasColor("_P1"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));

        var copy = new Material(m);
        copy.SetFloat("_P0", -1f);
        copy.SetFloat("_New", 1f);
        m.SetColor("_C0", Color.Blue);

        Assert.Equal(0f, m.GetFloat("_P0"));
        Assert.False(m.HasFloat("_New"));
        Assert.Equal(-1f, copy.GetFloat("_P0"));
        Assert.Equal(30f, copy.GetFloat("_P3"));
        Assert.Equal(new Color(0f, 0f, 0f), copy.GetColor("_C0"));
    }
}
