using System.Numerics;
using Raylib_cs;
using EngineMesh = Foamstrike.Engine.Rendering.Mesh;
using RaylibMaterial = Raylib_cs.Material;
using RaylibMesh = Raylib_cs.Mesh;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Small opaque meshes that share a shading state (texture, emission, surface), gathered each frame
/// into big world-space meshes once and drawn with one call per chunk in every pass that needs them.
/// </summary>
/// <remarks>
/// Under software OpenGL a mesh draw costs far more than its few hundred vertices (about 20 µs a
/// call in the stress scene against a few µs for its vertices), so hundreds of bones and props
/// drawn one by one cost most of the frame. Here the CPU transforms each mesh into shared buffers
/// instead, with the material's colour in the vertex colours, and the chunks go up once per frame.
/// Chunks are kept and reused; a steady frame allocates nothing.
/// </remarks>
internal sealed unsafe class OpaqueBatch : IDisposable
{
    /// <summary>Meshes bigger than this are drawn on their own: copying them would cost more than the call.</summary>
    public const int MaxMeshVertices = 4096;

    // 16-bit indices bound a chunk's vertices.
    private const int _chunkVertices = ushort.MaxValue;
    private const int _chunkIndices = _chunkVertices * 3;

    private readonly List<Chunk> _chunks = new();
    private int _used;
    private readonly List<Group> _groups = new();
    private int _groupCount;

    /// <summary>Chunks drawn in the last frame.</summary>
    public int LastDraws { get; private set; }

    /// <summary>Vertices gathered in the last frame.</summary>
    public int LastVertices { get; private set; }

    /// <summary>Shading states gathered this frame.</summary>
    public int GroupCount => _groupCount;

    public static bool Fits(EngineMesh mesh) => mesh.Vertices.Length <= MaxMeshVertices && mesh.Indices.Length >= 3;

    /// <summary>Forgets the last frame's meshes; chunks and groups stay allocated.</summary>
    public void Begin()
    {
        for (int i = 0; i < _used; i++)
        {
            _chunks[i].Reset();
        }
        _used = 0;
        for (int i = 0; i < _groupCount; i++)
        {
            _groups[i].Items.Clear();
            _groups[i].FirstChunk = 0;
            _groups[i].EndChunk = 0;
        }
        _groupCount = 0;
        LastDraws = 0;
        LastVertices = 0;
    }

    /// <summary>
    /// Queues a mesh placed by <paramref name="world"/> and tinted by <paramref name="tint"/> under
    /// a shading state. Overlays (second and later material slots) draw after every base pass.
    /// </summary>
    public void Queue(EngineMesh mesh, in Matrix4x4 world, Color tint, in BatchState state)
    {
        Group? group = null;
        for (int i = 0; i < _groupCount; i++)
        {
            if (_groups[i].State == state)
            {
                group = _groups[i];
                break;
            }
        }
        if (group is null)
        {
            if (_groupCount == _groups.Count)
            {
                _groups.Add(new Group());
            }
            group = _groups[_groupCount++];
            group.State = state;
        }
        group.Items.Add(new Item(mesh, world, tint));
    }

    /// <summary>The shading state of a queued group.</summary>
    public ref readonly BatchState State(int group) => ref _groups[group].State;

    /// <summary>
    /// Transforms every queued group into the chunks and uploads them, once a frame, so the
    /// groups can then be drawn as often as passes need (the shadow map's depth pass and the view).
    /// </summary>
    public void Build()
    {
        for (int g = 0; g < _groupCount; g++)
        {
            Group group = _groups[g];
            List<Item> items = group.Items;
            group.FirstChunk = _used;
            NextChunk();
            for (int i = 0; i < items.Count; i++)
            {
                Item item = items[i];
                if (!Matrix4x4.Invert(item.World, out Matrix4x4 inverse))
                {
                    // Squashed flat: nothing to see.
                    continue;
                }
                Add(item.Mesh, item.World, Matrix4x4.Transpose(inverse), item.Tint);
            }
            group.EndChunk = _used;
        }
        for (int i = 0; i < _used; i++)
        {
            Upload(_chunks[i]);
        }
    }

    /// <summary>Draws one built group's chunks with the material as it is set now.</summary>
    public void DrawGroup(int group, RaylibMaterial material)
    {
        Group g = _groups[group];
        DrawChunks(g.FirstChunk, g.EndChunk, material);
    }

    /// <summary>Draws every built chunk with one material (the depth pass, where shading does not matter).</summary>
    public void DrawAll(RaylibMaterial material) => DrawChunks(0, _used, material);

    private void Add(EngineMesh mesh, in Matrix4x4 world, in Matrix4x4 normalMatrix, Color tint)
    {
        Vector3[] positions = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        Vector4[]? colors = mesh.Colors;
        int[] indices = mesh.Indices;
        int indexCount = indices.Length - indices.Length % 3;
        Chunk chunk = _chunks[_used - 1];
        if (chunk.VertexCount + positions.Length > _chunkVertices || chunk.IndexCount + indexCount > _chunkIndices)
        {
            chunk = NextChunk();
        }
        int baseVertex = chunk.VertexCount;
        float* p = chunk.Mesh.Vertices + baseVertex * 3;
        float* n = chunk.Mesh.Normals + baseVertex * 3;
        float* t = chunk.Mesh.TexCoords + baseVertex * 2;
        byte* c = chunk.Mesh.Colors + baseVertex * 4;
        for (int v = 0; v < positions.Length; v++)
        {
            Vector3 position = Vector3.Transform(positions[v], world);
            Vector3 normal = Vector3.TransformNormal(v < normals.Length ? normals[v] : Vector3.UnitY, normalMatrix);
            Vector2 uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            p[0] = position.X;
            p[1] = position.Y;
            p[2] = position.Z;
            n[0] = normal.X;
            n[1] = normal.Y;
            n[2] = normal.Z;
            t[0] = uv.X;
            t[1] = uv.Y;
            if (colors is null)
            {
                c[0] = tint.R;
                c[1] = tint.G;
                c[2] = tint.B;
                c[3] = tint.A;
            }
            else
            {
                Vector4 k = v < colors.Length ? Vector4.Clamp(colors[v], Vector4.Zero, Vector4.One) : Vector4.One;
                c[0] = (byte)(tint.R * k.X + 0.5f);
                c[1] = (byte)(tint.G * k.Y + 0.5f);
                c[2] = (byte)(tint.B * k.Z + 0.5f);
                c[3] = (byte)(tint.A * k.W + 0.5f);
            }
            p += 3;
            n += 3;
            t += 2;
            c += 4;
        }
        ushort* target = chunk.Mesh.Indices + chunk.IndexCount;
        for (int k = 0; k < indexCount; k++)
        {
            int index = indices[k];
            target[k] = (ushort)(baseVertex + ((uint)index < (uint)positions.Length ? index : 0));
        }
        chunk.VertexCount += positions.Length;
        chunk.IndexCount += indexCount;
        LastVertices += positions.Length;
    }

    private static void Upload(Chunk chunk)
    {
        if (chunk.IndexCount == 0)
        {
            return;
        }
        RaylibMesh mesh = chunk.Mesh;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, chunk.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, chunk.VertexCount * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, chunk.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, chunk.VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, chunk.IndexCount * sizeof(ushort), 0);
    }

    private void DrawChunks(int firstChunk, int endChunk, RaylibMaterial material)
    {
        for (int i = firstChunk; i < endChunk; i++)
        {
            Chunk chunk = _chunks[i];
            if (chunk.IndexCount == 0)
            {
                continue;
            }
            RaylibMesh mesh = chunk.Mesh;
            // Only the filled part is drawn.
            mesh.TriangleCount = chunk.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            LastDraws++;
        }
    }

    private Chunk NextChunk()
    {
        if (_used == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }
        return _chunks[_used++];
    }

    public void Dispose()
    {
        foreach (Chunk chunk in _chunks)
        {
            chunk.Dispose();
        }
        _chunks.Clear();
        _used = 0;
    }

    private readonly record struct Item(EngineMesh Mesh, Matrix4x4 World, Color Tint);

    private sealed class Group
    {
        public BatchState State;
        public readonly List<Item> Items = new();
        // The chunks Build filled for this group, first to one past the last.
        public int FirstChunk;
        public int EndChunk;
    }

    private sealed class Chunk : IDisposable
    {
        public RaylibMesh Mesh;
        public int VertexCount;
        public int IndexCount;

        public Chunk()
        {
            var mesh = new RaylibMesh { VertexCount = _chunkVertices, TriangleCount = _chunkIndices / 3 };
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(_chunkVertices * 3 * sizeof(float)));
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(_chunkVertices * 3 * sizeof(float)));
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(_chunkVertices * 2 * sizeof(float)));
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(_chunkVertices * 4));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_chunkIndices * sizeof(ushort)));
            Raylib.UploadMesh(ref mesh, true);
            Mesh = mesh;
        }

        public void Reset()
        {
            VertexCount = 0;
            IndexCount = 0;
        }

        public void Dispose() => Raylib.UnloadMesh(Mesh);
    }
}
