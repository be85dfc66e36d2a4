/*
 * Checks generated meshes by their geometry rather than by stored vertex lists. Build turns a
 * shape name into a mesh of fixed dimensions, and the theories test each one for valid indices,
 * winding, volume and bounds; the expected numbers in their data belong to those dimensions and
 * must change with them. SignedVolume is the common measure, also used to show that merging,
 * mirroring and flat shading keep a solid intact.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The plane is left out because it encloses no volume; tests that also suit an open surface
    /// add it themselves.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "rounded", "sphere", "capsule", "cylinder", "cone" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f, 3),
        "sphere" => MeshBuilder.Sphere(1.5f, 6, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 3, 12),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f, 12),
        "cone" => MeshBuilder.Cone(1f, 2f, 12),
        "plane" => MeshBuilder.Plane(4f, 6f, 2, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    // Signed volume by the divergence theorem: positive only when every face winds outwards.
    private static float SignedVolume(Mesh mesh)
    {
        // Summed as a double so that rounding does not build up over many small triangles.
        double volume = 0;
        int[] ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[ix[t]], b = mesh.Vertices[ix[t + 1]], c = mesh.Vertices[ix[t + 2]];
            // Each triangle forms a tetrahedron with the origin, of volume a · (b × c) / 6. The
            // corners (1,0,0), (0,1,0), (0,0,1) give 1/6; swapping two of them gives -1/6.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)volume;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("plane")]
    public void Triangles_AreValid_AndWoundWithTheirNormals(string shape)
    {
        Mesh mesh = Build(shape);
        // Normals and UVs are looked up with the vertex index, so the three arrays must have the
        // same length.
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Uvs, uv =>
        {
            Assert.InRange(uv.X, -0.001f, 1.001f);
            Assert.InRange(uv.Y, -0.001f, 1.001f);
        });
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Vector3 face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // Only the sign of the dot product matters, so the sum needs no normalizing. A
            // triangle without area has a zero cross product and fails too, which forbids
            // collapsed triangles at poles and tips.
            Vector3 normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_FaceOutwards(string shape)
    {
        Mesh mesh = Build(shape);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // This needs a convex shape centred on the origin. A flat sheet through the origin
            // would always give 0.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Convex shapes around the origin: every face points away from the centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    // shape, expected volume, relative tolerance (low-poly round shapes fall a little short)
    [InlineData("box", 6f, 0.0001f)]
    [InlineData("rounded", 5.62f, 0.03f)]
    [InlineData("sphere", 14.137f, 0.2f)]
    [InlineData("capsule", 1.309f, 0.15f)]
    [InlineData("cylinder", 6.2832f, 0.06f)]
    [InlineData("cone", 2.0944f, 0.06f)]
    public void Volume_MatchesTheShape(string shape, float expected, float tolerance)
    {
        // The exact volumes follow from Build: box 2 * 1 * 3, sphere 4/3 π 1.5³, cylinder π * 2,
        // cone a third of that. The capsule's height of 2 includes its caps: π * 0.25 * 1 + 4/3 π
        // * 0.125 = 1.309.
        float volume = SignedVolume(Build(shape));
        // With 12 sides the round base has an area of 3 instead of π, so the cylinder holds about
        // 6 instead of 6.28, within its 6 %. The small constant absorbs float rounding at the
        // upper end.
        Assert.InRange(volume, expected * (1f - tolerance), expected * (1f + tolerance) + 1e-4f);
    }

    [Theory]
    // shape, expected bounds size
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("rounded", 2f, 1f, 3f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 2f, 2f, 2f)]
    [InlineData("cone", 2f, 2f, 2f)]
    [InlineData("plane", 4f, 0f, 6f)]
    public void Bounds_AreCentredWithTheGivenSize(string shape, float x, float y, float z)
    {
        Mesh mesh = Build(shape);
        Vector3 size = mesh.BoundsMax - mesh.BoundsMin;
        Vector3 center = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f;
        // A float as third argument is an absolute tolerance; an int there would mean decimal
        // places.
        Assert.Equal(x, size.X, 0.02f);
        Assert.Equal(y, size.Y, 0.02f);
        Assert.Equal(z, size.Z, 0.02f);
        Assert.True(center.Length() < 0.02f, $"{shape} is off centre by {center}");
    }

    [Fact]
    public void RoundedBox_RadiusTooLarge_IsClampedToHalfTheSmallestSide()
    {
        // A radius of 5 is cut to 0.5, which turns the unit cube into a ball of diameter 1. Its
        // ideal volume is π / 6 = 0.52, and the limit of 0.3 leaves room for the coarse rounding.
        Mesh mesh = MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 5f, 2);
        Vector3 size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.Equal(1f, size.X, 0.01f);
        Assert.True(SignedVolume(mesh) > 0.3f);
    }

    [Fact]
    public void Merge_PlacesPartsWithTheirTransformsAndTints()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        var red = new Rgba(1f, 0f, 0f);
        Mesh merged = MeshBuilder.Merge("Two",
            MeshPart.At(box, new Vector3(0f, 0.5f, 0f)),
            MeshPart.At(box, new Vector3(3f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(1f, 2f, 1f), red));

        Assert.Equal(box.Vertices.Length * 2, merged.Vertices.Length);
        Assert.Equal(box.Indices.Length * 2, merged.Indices.Length);
        Assert.Equal(0f, merged.BoundsMin.Y, 0.001f);
        // The second box is 2 high and centred at y = 1, so it spans 0 to 2; the first spans 0 to
        // 1.
        Assert.Equal(2f, merged.BoundsMax.Y, 0.001f);
        // Turned by 45 degrees, a unit square reaches half its diagonal, √0.5 = 0.707, from its
        // centre at x = 3.
        Assert.Equal(3f + MathF.Sqrt(0.5f), merged.BoundsMax.X, 0.001f);
        Assert.Equal(1f + 2f, SignedVolume(merged), 0.001f);
        Assert.NotNull(merged.Colors);
        // One tinted part is enough for the whole mesh to get colours, and the untinted part is
        // filled with white. Vertices keep the order of the parts, so the first belongs to the
        // plain box and the last to the red one.
        Assert.Equal(Vector4.One, merged.Colors![0]);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), merged.Colors[^1]);
        // The second part is stretched along Y only, which changes the length of its normals
        // unless they are normalized again.
        Assert.All(merged.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Merge_MirroredPart_StillFacesOutwards()
    {
        Mesh cone = MeshBuilder.Cone(1f, 2f, 8);
        // A negative scale on one axis reverses the winding of each triangle. Without a swap of
        // the indices to make up for it, the volume would come out negative.
        Mesh mirrored = MeshBuilder.Merge("Mirrored", new MeshPart(cone, Matrix4x4.CreateScale(-1f, 1f, 1f)));
        Assert.Equal(SignedVolume(cone), SignedVolume(mirrored), 0.0001f);
        // No part has a tint, so no colour array is made.
        Assert.Null(mirrored.Colors);
    }

    [Fact]
    public void Flat_GivesEveryTriangleItsFaceNormal()
    {
        Mesh sphere = MeshBuilder.Sphere(1f, 4, 6);
        Mesh flat = MeshBuilder.Flat(sphere);
        // Each triangle gets three vertices of its own, as corners with different face normals
        // cannot be shared.
        Assert.Equal(sphere.Indices.Length, flat.Vertices.Length);
        Assert.Equal(SignedVolume(sphere), SignedVolume(flat), 0.0001f);
        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            // Read without going through the indices: the flat mesh must store its vertices in
            // triangle order.
            Vector3 a = flat.Vertices[t], b = flat.Vertices[t + 1], c = flat.Vertices[t + 2];
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, flat.Normals[t]) > 0.999f);
        }
    }
}
