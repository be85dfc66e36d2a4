using System.Numerics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

public class LodCacheTests
{
    [Fact]
    public void Pick_NearOrUnderTheFinestCell_DrawsTheMeshItself()
    {
        var lods = new LodCache();
        Mesh box = MeshBuilder.RoundedBox(new Vector3(0.5f, 1.6f, 0.35f), 0.08f, 3);

        Assert.Same(box, lods.Pick(box, LodCache.BaseCell * 0.9f, 1));
        Assert.Same(box, lods.Pick(box, float.NaN, 1));
    }

    [Theory]
    // cell in mesh units: the copy's vertices stay within one cell's diagonal of the original bounds
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void Pick_FarOff_GivesAFewerVertexCopyThatKeepsTheShape(float cell)
    {
        var lods = new LodCache();
        Mesh box = MeshBuilder.RoundedBox(new Vector3(0.5f, 1.6f, 0.35f), 0.08f, 3);

        Mesh copy = lods.Pick(box, cell, 1);

        Assert.NotSame(box, copy);
        Assert.True(copy.Vertices.Length < box.Vertices.Length * 0.8f, $"{copy.Vertices.Length} of {box.Vertices.Length}");
        Assert.True(copy.Indices.Length >= 36, "still a closed box");
        float slack = cell * MathF.Sqrt(3f);
        Assert.True(Vector3.Distance(copy.BoundsMin, box.BoundsMin) <= slack);
        Assert.True(Vector3.Distance(copy.BoundsMax, box.BoundsMax) <= slack);
        // Asked again, the same copy: made once, then only looked up.
        Assert.Same(copy, lods.Pick(box, cell, 2));
        Assert.All(copy.Indices, i => Assert.InRange(i, 0, copy.Vertices.Length - 1));
    }

    [Fact]
    public void Pick_AThinPole_IsNeverMergedAcrossItsThickness()
    {
        var lods = new LodCache();
        // 6 cm thick: cells stop at 3 cm, so the coarsest allowed level is the finest, 2 cm.
        Mesh pole = MeshBuilder.Capsule(0.03f, 3f);

        Mesh copy = lods.Pick(pole, 1f, 1);

        Vector3 size = copy.BoundsMax - copy.BoundsMin;
        Assert.True(size.X > 0.03f && size.Z > 0.03f, $"the pole kept {size}");
    }

    [Fact]
    public void Pick_APaintedMesh_KeepsItsVertexColoursApart()
    {
        var lods = new LodCache();
        Mesh box = MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 0.15f, 3);
        var red = new Vector4(0.9f, 0.2f, 0.2f, 1f);
        var white = new Vector4(1f, 1f, 1f, 1f);
        // Stripes across the box, as a painted pole or a chequered banner has them.
        box.Colors = Array.ConvertAll(box.Vertices, p => MathF.Floor((p.Y + 0.5f) * 4f) % 2 == 0 ? red : white);

        Mesh copy = lods.Pick(box, 0.05f, 1);

        Assert.NotSame(box, copy);
        Assert.NotNull(copy.Colors);
        // Only the two paints, never a blend of them.
        Assert.All(copy.Colors!, c => Assert.True(c == red || c == white, $"blended colour {c}"));
        Assert.Contains(red, copy.Colors!);
        Assert.Contains(white, copy.Colors!);
    }

    [Fact]
    public void Pick_AfterTheMeshChanges_MakesItsCopyAfresh()
    {
        var lods = new LodCache();
        Mesh box = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.5f, 0.5f), 0.1f, 3);
        Mesh before = lods.Pick(box, 0.05f, 1);

        Mesh bigger = MeshBuilder.RoundedBox(new Vector3(2f, 2f, 2f), 0.4f, 3);
        box.SetData(bigger.Vertices, bigger.Normals, bigger.Uvs, bigger.Indices);
        Mesh after = lods.Pick(box, 0.05f, 2);

        Assert.NotSame(before, after);
        Assert.True(after.BoundsMax.X > 0.9f);
    }
}
