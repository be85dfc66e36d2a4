/*
 * Checks collider shapes from the outside, by what a ray or a falling body meets. The theory
 * builds one collider per case and casts two rays straight down, one through the centre and one at
 * x = 0.9, so that the pair of heights tells the shapes and capsule directions apart. The second
 * test drops a mesh body and reads its resting height. Sphere supplies the mesh for both.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// Puts points on rings from pole to pole and gives no triangles, so a hull can only come from
    /// the vertices. The first and last ring each repeat one pole point.
    /// </summary>
    private static Mesh Sphere(int rings, int segments, float radius)
    {
        var vertices = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
            }
        }
        Vector3[] v = vertices.ToArray();
        return new Mesh("Ball", v, v, new Vector2[v.Length], Array.Empty<int>());
    }

    // columns: collider kind, height of the top seen from above at x = 0 and at x = 0.9 (NaN: missed)
    [Theory]
    [InlineData("box", 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, float.NaN)]
    [InlineData("capsuleY", 1f, float.NaN)]
    [InlineData("capsuleX", 0.5f, 0.3f)]
    [InlineData("mesh", 1f, 0.436f)]
    public void Colliders_HaveTheirShapeAndDirection(string kind, float topAtCentre, float topAtSide)
    {
        using var world = TestWorld.Create();
        SceneObject obj = world.Spawn(kind);
        switch (kind)
        {
            case "box":
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>();
                break;
            case "capsuleY":
                obj.AddComponent<CapsuleCollider>();
                break;
            case "capsuleX":
                // The rounded end is centred at x = 0.5, so at 0.9 the top is sqrt(0.5² − 0.4²) =
                // 0.3. Upright, the same capsule reaches only x = 0.5 and the side ray misses.
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.XAxis;
                break;
            case "mesh":
                // 21 × 24 vertices: reduced to samples on the hull, still about a unit sphere.
                obj.AddComponent<MeshCollider>().Mesh = Sphere(20, 24, 1f);
                break;
        }
        PhysicsWorld physics = world.Host.Physics;

        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(topAtCentre, hit.Point.Y, 1);
        bool sideHit = physics.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 10f, out hit);
        if (float.IsNaN(topAtSide))
        {
            Assert.False(sideHit);
        }
        else
        {
            Assert.True(sideHit);
            // A sampled hull is faceted: it may lie a little inside the true surface, never outside.
            Assert.InRange(hit.Point.Y, topAtSide - 0.12f, topAtSide + 0.01f);
        }
    }

    [Fact]
    public void MeshBody_FallsAndRestsOnItsHull()
    {
        using var world = TestWorld.Create();
        world.Floor();
        SceneObject obj = world.Spawn("Anvil");
        obj.Node.Position = new Vector3(0f, 4f, 0f);
        obj.AddComponent<MeshCollider>().Mesh = Sphere(8, 10, 0.5f);
        var body = obj.AddComponent<Rigidbody>();
        body.AngularDrag = 2f;

        world.RunSeconds(4f);

        // The hull's radius is 0.5 and the floor's top is y = 0, so the centre rests near 0.5,
        // slightly lower on a facet.
        Assert.InRange(obj.Node.Position.Y, 0.4f, 0.6f);
    }
}
