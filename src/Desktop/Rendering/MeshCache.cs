/*
 * Turns an engine mesh into a raylib mesh for the base cache, which reaches it through three
 * overrides: the source's version, the upload and the release. TryUpload fills buffers from
 * raylib's allocator, then sends them to the GPU. Release gives the whole mesh back to raylib,
 * buffers included, which is why they must come from MemAlloc and not from managed memory.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Foamstrike.Engine.Rendering.Mesh;

namespace Foamstrike.Desktop.Rendering;

/// <summary>GPU copies of engine meshes (see <see cref="GpuCache{TSource, TGpu}"/>).</summary>
internal sealed unsafe class MeshCache : GpuCache<EngineMesh, Mesh>
{
    protected override int VersionOf(EngineMesh source) => source.Version;

    protected override void Release(Mesh gpu) => Raylib.UnloadMesh(gpu);

    protected override bool TryUpload(EngineMesh source, out Mesh gpu)
    {
        gpu = default;
        Vector3[] positions = source.Vertices;
        int[] indices = source.Indices;
        // Without a vertex and one full triangle there is nothing to upload; gpu stays default and
        // nothing has been allocated.
        if (positions.Length == 0 || indices.Length < 3)
        {
            return false;
        }
        // raylib indices are 16-bit: bigger meshes go up unindexed.
        bool indexed = positions.Length <= ushort.MaxValue;
        // Unindexed, each index becomes a vertex of its own, and a trailing partial triangle is
        // dropped: 10 indices give 9 vertices and 3 triangles.
        int vertexCount = indexed ? positions.Length : indices.Length - indices.Length % 3;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indices.Length / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        Vector4[]? colors = source.Colors;
        if (colors is not null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        }
        for (int v = 0; v < vertexCount; v++)
        {
            int i = indexed ? v : indices[v];
            // The unsigned cast catches negative indices too. A bad index falls back to vertex 0,
            // so the vertex count and triangle grouping stay intact.
            if ((uint)i >= (uint)positions.Length)
            {
                i = 0;
            }
            Vector3 p = positions[i];
            Vector3 n = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY;
            Vector2 uv = i < source.Uvs.Length ? source.Uvs[i] : Vector2.Zero;
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            mesh.TexCoords[v * 2] = uv.X;
            mesh.TexCoords[v * 2 + 1] = uv.Y;
            if (colors is not null)
            {
                // Clamping first keeps the byte casts in range; adding 0.5 then rounds to nearest,
                // so 0.5 becomes 128 and 1 becomes 255.
                Vector4 c = i < colors.Length ? Vector4.Clamp(colors[i], Vector4.Zero, Vector4.One) : Vector4.One;
                mesh.Colors[v * 4] = (byte)(c.X * 255f + 0.5f);
                mesh.Colors[v * 4 + 1] = (byte)(c.Y * 255f + 0.5f);
                mesh.Colors[v * 4 + 2] = (byte)(c.Z * 255f + 0.5f);
                mesh.Colors[v * 4 + 3] = (byte)(c.W * 255f + 0.5f);
            }
        }
        // Indices stays null for an unindexed mesh, which makes raylib draw the vertices in
        // sequence.
        if (indexed)
        {
            int count = indices.Length - indices.Length % 3;
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int k = 0; k < count; k++)
            {
                int index = indices[k];
                mesh.Indices[k] = (ushort)((uint)index < (uint)positions.Length ? index : 0);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        // Copied only after the upload, which writes the GPU buffer ids into the struct.
        gpu = mesh;
        return true;
    }
}
