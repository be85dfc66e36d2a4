using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Characters;

/// <summary>
/// A cap of a sphere round an axis, for the pieces laid over a head: the face patch and the hair.
/// Its edge is one clean circle, where two intersecting low-poly spheres would leave a ragged line.
/// </summary>
public static class CapMesh
{
    /// <param name="radius">Sphere radius, metres; the cap is centred on the origin.</param>
    /// <param name="axis">Direction of the cap's middle.</param>
    /// <param name="halfAngle">From the axis to the rim, degrees.</param>
    /// <param name="uv">Texture coordinates of a unit direction on the sphere.</param>
    /// <param name="lip">When above 0, a band from the rim inward to this share of the radius, so a thick cap shows a solid edge.</param>
    public static Mesh Build(string name, float radius, Vector3 axis, float halfAngle, Func<Vector3, Vector2> uv,
        int rings = 6, int segments = 16, float lip = 0f)
    {
        axis = Vector3.Normalize(axis);
        // Two directions across the axis; the cap's rings run round it.
        Vector3 across = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 other = Vector3.Cross(axis, across);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();

        void Add(Vector3 position, Vector3 normal, Vector3 direction)
        {
            vertices.Add(position);
            normals.Add(normal);
            uvs.Add(uv(direction));
        }

        void Triangle(int a, int b, int c)
        {
            // Wound counter-clockwise seen from outside, as the renderer culls back faces.
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }
            indices.AddRange([a, b, c]);
        }

        Vector3 Direction(float theta, int i)
        {
            float phi = 2f * MathF.PI * i / segments;
            return MathF.Cos(theta) * axis + MathF.Sin(theta) * (MathF.Cos(phi) * across + MathF.Sin(phi) * other);
        }

        Add(axis * radius, axis, axis);
        for (int ring = 1; ring <= rings; ring++)
        {
            float theta = halfAngle * MathUtil.Deg2Rad * ring / rings;
            for (int i = 0; i < segments; i++)
            {
                Vector3 d = Direction(theta, i);
                Add(d * radius, d, d);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            Triangle(0, 1 + i, 1 + (i + 1) % segments);
        }
        for (int ring = 1; ring < rings; ring++)
        {
            Quads(1 + (ring - 1) * segments, 1 + ring * segments);
        }
        if (lip > 0f)
        {
            // The band faces out past the rim, away from the axis.
            float theta = halfAngle * MathUtil.Deg2Rad;
            int outer = vertices.Count;
            for (int i = 0; i < segments; i++)
            {
                Vector3 d = Direction(theta, i);
                Vector3 n = Vector3.Normalize(Direction(theta + MathF.PI * 0.5f, i));
                Add(d * radius, n, d);
            }
            int inner = vertices.Count;
            for (int i = 0; i < segments; i++)
            {
                Vector3 d = Direction(theta, i);
                Vector3 n = Vector3.Normalize(Direction(theta + MathF.PI * 0.5f, i));
                Add(d * radius * lip, n, d);
            }
            Quads(outer, inner);
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

        void Quads(int first, int second)
        {
            for (int i = 0; i < segments; i++)
            {
                int next = (i + 1) % segments;
                Triangle(first + i, second + i, second + next);
                Triangle(first + i, second + next, first + next);
            }
        }
    }
}
