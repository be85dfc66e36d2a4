using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes, centred on the origin with +Y up, indexed, front faces wound
/// counter-clockwise seen from outside (the renderer culls back faces).
/// </summary>
/// <remarks>
/// Each call builds a new mesh; build a shape once and share it between renderers, since the
/// renderer uploads each mesh once. Round shapes carry smooth normals, boxes and caps flat ones;
/// <see cref="Flat"/> turns any mesh faceted.
/// </remarks>
public static class MeshBuilder
{
    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 0, "Box");

    /// <summary>
    /// A box whose edges and corners are rounded with the given radius (clamped to half the
    /// smallest side), with smooth normals over the rounding.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 2, string name = "RoundedBox")
    {
        Vector3 half = Vector3.Abs(size) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        int s = r > 0f ? Math.Max(1, segments) : 0;
        var b = new Builder();
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        Vector3 inner = half - new Vector3(r);
        int count = r > 0f ? 2 * s + 2 : 2;
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
        {
            float hn = Vector3.Dot(Vector3.Abs(n), half);
            float hu = Vector3.Dot(Vector3.Abs(u), half);
            float hv = Vector3.Dot(Vector3.Abs(v), half);
            int start = b.VertexCount;
            for (int j = 0; j < count; j++)
            {
                float tv = AxisSample(j, s, hv, r);
                for (int i = 0; i < count; i++)
                {
                    float tu = AxisSample(i, s, hu, r);
                    Vector3 p = n * hn + u * tu + v * tv;
                    Vector3 clamped = Vector3.Clamp(p, -inner, inner);
                    Vector3 d = p - clamped;
                    Vector3 normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    Vector3 position = r > 0f ? clamped + normal * r : p;
                    var uv = new Vector2((tu + hu) / (2f * hu), 1f - (tv + hv) / (2f * hv));
                    b.AddVertex(position, r > 0f ? normal : n, uv);
                }
            }
            for (int j = 0; j < count - 1; j++)
            {
                for (int i = 0; i < count - 1; i++)
                {
                    int a = start + j * count + i;
                    b.AddQuad(a, a + 1, a + count + 1, a + count);
                }
            }
        }
        return b.Build(name);
    }

    // Grid coordinate along one face axis: s+1 samples over the rounding at each end.
    private static float AxisSample(int index, int segments, float half, float radius)
    {
        if (segments == 0)
        {
            return index == 0 ? -half : half;
        }
        if (index <= segments)
        {
            return -half + radius * index / segments;
        }
        int k = index - segments - 1;
        return half - radius + radius * k / segments;
    }

    /// <summary>A low-poly UV sphere with smooth normals.</summary>
    /// <param name="rings">Bands from pole to pole (at least 2).</param>
    /// <param name="segments">Slices around the Y axis (at least 3); a multiple of 4 keeps the bounds exact.</param>
    public static Mesh Sphere(float radius, int rings = 6, int segments = 12) =>
        Capsule(radius, 2f * radius, Math.Max(1, rings / 2), segments, "Sphere", rings);

    /// <summary>A capsule along Y: total height includes both caps (at least twice the radius).</summary>
    public static Mesh Capsule(float radius, float height, int capRings = 3, int segments = 12) =>
        Capsule(radius, height, capRings, segments, "Capsule", 0);

    private static Mesh Capsule(float radius, float height, int capRings, int segments, string name, int sphereRings)
    {
        segments = Math.Max(3, segments);
        float cylinderHalf = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        // Rows of latitude from the top pole down; a sphere's rows run evenly, a capsule's repeat
        // the equator so the straight part between the caps gets horizontal normals.
        var rows = new List<(float Theta, float OffsetY)>();
        if (sphereRings > 0 && cylinderHalf <= 0f)
        {
            int n = Math.Max(2, sphereRings);
            for (int j = 0; j <= n; j++)
            {
                rows.Add((MathF.PI * j / n, 0f));
            }
        }
        else
        {
            int n = Math.Max(1, capRings);
            for (int j = 0; j <= n; j++)
            {
                rows.Add((MathF.PI * 0.5f * j / n, cylinderHalf));
            }
            for (int j = 0; j <= n; j++)
            {
                rows.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * j / n, -cylinderHalf));
            }
        }
        float totalHeight = 2f * (cylinderHalf + radius);
        for (int j = 0; j < rows.Count; j++)
        {
            (float theta, float offset) = rows[j];
            float sinT = MathF.Sin(theta), cosT = MathF.Cos(theta);
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * i / segments;
                var normal = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                Vector3 position = normal * radius + new Vector3(0f, offset, 0f);
                var uv = new Vector2((float)i / segments, 1f - (position.Y + totalHeight * 0.5f) / totalHeight);
                b.AddVertex(position, normal, uv);
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rows.Count - 1; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = j * stride + i;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }
        return b.Build(name);
    }

    /// <summary>An upright cylinder with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12) =>
        Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>An upright cone, base at the bottom, apex at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12) =>
        Frustum(radius, 0f, height, segments, "Cone");

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new Builder();
        int stride = segments + 1;
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? -h : h;
            float r = row == 0 ? bottomRadius : topRadius;
            for (int i = 0; i <= segments; i++)
            {
                // The apex gets the normal of its slice's middle so a cone shades smoothly.
                float t = row == 1 && topRadius <= 0f ? (i + 0.5f) / segments : (float)i / segments;
                float phi = 2f * MathF.PI * t;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                Vector3 normal = Vector3.Normalize(new Vector3(c, slope, s));
                b.AddVertex(new Vector3(c * r, y, s * r), normal, new Vector2((float)i / segments, row == 0 ? 1f : 0f));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            if (topRadius > 0f)
            {
                b.AddQuad(i, i + 1, stride + i + 1, stride + i);
            }
            else
            {
                b.AddTriangle(i, i + 1, stride + i);
            }
        }
        AddCap(b, bottomRadius, -h, -Vector3.UnitY, segments);
        if (topRadius > 0f)
        {
            AddCap(b, topRadius, h, Vector3.UnitY, segments);
        }
        return b.Build(name);
    }

    private static void AddCap(Builder b, float radius, float y, Vector3 normal, int segments)
    {
        int center = b.VertexCount;
        b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int i = 0; i < segments; i++)
        {
            b.AddTriangle(center, center + 1 + i, center + 2 + i);
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into a grid of cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder();
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }
        int stride = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * stride + i;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>
    /// One mesh from several placed parts, for props built of primitives (drawn in one call).
    /// A part with a colour tints its vertices; the material colour multiplies on top.
    /// </summary>
    public static Mesh Merge(string name, params ReadOnlySpan<MeshPart> parts)
    {
        var b = new Builder();
        bool anyColor = false;
        foreach (MeshPart part in parts)
        {
            anyColor |= part.Color.HasValue || part.Mesh.Colors is not null;
        }
        foreach (MeshPart part in parts)
        {
            Mesh mesh = part.Mesh;
            Matrix4x4 m = part.Transform;
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = m.GetDeterminant() < 0f;
            Vector4 tint = part.Color?.ToVector4() ?? Vector4.One;
            int start = b.VertexCount;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                Vector3 normal = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                normal = Vector3.TransformNormal(normal, normalMatrix);
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                Vector2 uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                b.AddVertex(Vector3.Transform(mesh.Vertices[i], m), normal, uv);
                if (anyColor)
                {
                    Vector4 own = mesh.Colors is not null && i < mesh.Colors.Length ? mesh.Colors[i] : Vector4.One;
                    b.AddColor(own * tint);
                }
            }
            int[] indices = mesh.Indices;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                // A mirroring transform flips the winding; keep front faces outside.
                if (mirrored)
                {
                    b.AddRawTriangle(start + indices[t], start + indices[t + 2], start + indices[t + 1]);
                }
                else
                {
                    b.AddRawTriangle(start + indices[t], start + indices[t + 1], start + indices[t + 2]);
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>A faceted copy: every triangle gets its own vertices and its face normal.</summary>
    public static Mesh Flat(Mesh mesh)
    {
        var b = new Builder();
        int[] indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 p0 = mesh.Vertices[indices[t]], p1 = mesh.Vertices[indices[t + 1]], p2 = mesh.Vertices[indices[t + 2]];
            Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
            n = n.LengthSquared() > 1e-18f ? Vector3.Normalize(n) : Vector3.UnitY;
            int start = b.VertexCount;
            for (int k = 0; k < 3; k++)
            {
                int index = indices[t + k];
                b.AddVertex(mesh.Vertices[index], n, index < mesh.Uvs.Length ? mesh.Uvs[index] : Vector2.Zero);
                if (mesh.Colors is not null)
                {
                    b.AddColor(index < mesh.Colors.Length ? mesh.Colors[index] : Vector4.One);
                }
            }
            b.AddRawTriangle(start, start + 1, start + 2);
        }
        return b.Build(mesh.Name);
    }

    /// <summary>Growing vertex and index lists; triangles are oriented to agree with their normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Vector4> _colors = new();
        private readonly List<int> _indices = new();

        public int VertexCount => _positions.Count;

        public void AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        public void AddColor(Vector4 color) => _colors.Add(color);

        public void AddQuad(int a, int b, int c, int d)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }

        /// <summary>Adds a triangle wound so its face agrees with its vertex normals; drops degenerate ones.</summary>
        public void AddTriangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            Vector3 normal = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, normal) < 0f)
            {
                (b, c) = (c, b);
            }
            AddRawTriangle(a, b, c);
        }

        public void AddRawTriangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
            if (_colors.Count == _positions.Count && _colors.Count > 0)
            {
                mesh.Colors = _colors.ToArray();
            }
            return mesh;
        }
    }
}
