using System.Numerics;
using EngineMesh = Foamstrike.Engine.Rendering.Mesh;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Coarser copies of small meshes for drawing far off: vertices that fall in one cell of a grid no
/// wider than a pixel there are merged, so the silhouette moves by less than a pixel while far
/// crowds send a fraction of their vertices (under software OpenGL the vertices sent set the cost).
/// </summary>
/// <remarks>
/// Cells are whole powers of two of <see cref="BaseCell"/> in the mesh's own units, so one mesh has
/// at most <see cref="Levels"/> copies, each made the first time it is needed and kept while drawn.
/// Within a cell, vertices facing different ways (by their normal's main axis) or of different
/// vertex colours stay apart, so hard edges stay hard and painted patterns keep their colours; all
/// of them move to the cell's one point, so no cracks open. Textured meshes are not for this (their
/// texture coordinates would blur): the caller keeps them as they are. A level is never
/// coarser than half the mesh's thinnest side (a pole stays a pole), and one that would keep most of
/// the vertices is not used.
/// </remarks>
internal sealed class LodCache
{
    /// <summary>The finest cell, in the mesh's units.</summary>
    public const float BaseCell = 0.02f;

    public const int Levels = 4;

    // A copy must keep at most this share of the vertices to be worth a separate mesh.
    private const float _worthKeeping = 0.8f;
    private const int _idleFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // Scratch tables of the simplifier, kept for the next mesh.
    private readonly Dictionary<long, int> _cellIds = new();
    private readonly Dictionary<(long CellAndFacing, Vector4 Color), int> _clusterIds = new();

    public int Count => _entries.Count;

    /// <summary>
    /// The mesh to draw where a cell of <paramref name="cell"/> mesh units is not seen (a pixel's
    /// width at the mesh's distance, divided by its scale): a coarser copy, or the mesh itself.
    /// </summary>
    public EngineMesh Pick(EngineMesh mesh, float cell, long frame)
    {
        if (!(cell >= BaseCell))
        {
            return mesh;
        }
        if (!_entries.TryGetValue(mesh, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        if (entry.Version != mesh.Version)
        {
            Array.Clear(entry.Copies);
            Array.Clear(entry.Built);
            entry.Version = mesh.Version;
            Vector3 size = mesh.BoundsMax - mesh.BoundsMin;
            entry.MaxCell = 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        }
        entry.LastUsed = frame;
        int level = Math.Min(Levels - 1, (int)MathF.Log2(cell / BaseCell));
        while (level >= 0 && CellOf(level) > entry.MaxCell)
        {
            level--;
        }
        for (; level >= 0; level--)
        {
            if (!entry.Built[level])
            {
                entry.Copies[level] = Simplify(mesh, CellOf(level));
                entry.Built[level] = true;
            }
            if (entry.Copies[level] is { } copy)
            {
                return copy;
            }
        }
        return mesh;
    }

    /// <summary>Forgets the copies of meshes not drawn for a while.</summary>
    public void Sweep(long frame)
    {
        foreach (KeyValuePair<EngineMesh, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastUsed > _idleFrames)
            {
                _entries.Remove(pair.Key);
            }
        }
    }

    private static float CellOf(int level) => BaseCell * (1 << level);

    /// <summary>The mesh with its vertices merged per cell of the given size; none when that would keep most of them.</summary>
    internal EngineMesh? Simplify(EngineMesh mesh, float cell)
    {
        Vector3[] positions = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        Vector4[]? colors = mesh.Colors;
        int[] indices = mesh.Indices;
        int count = positions.Length;
        _cellIds.Clear();
        _clusterIds.Clear();
        var cellOfVertex = new int[count];
        var clusterOfVertex = new int[count];
        var cellSums = new List<Vector3>();
        var cellCounts = new List<int>();
        var clusterCell = new List<int>();
        var normalSums = new List<Vector3>();
        var uvSums = new List<Vector2>();
        var colorSums = new List<Vector4>();
        var clusterCounts = new List<int>();
        Vector3 origin = mesh.BoundsMin;
        for (int v = 0; v < count; v++)
        {
            Vector3 p = positions[v];
            Vector3 q = (p - origin) / cell;
            long key = ((long)(int)MathF.Floor(q.X) & 0x1FFFFF) | (((long)(int)MathF.Floor(q.Y) & 0x1FFFFF) << 21) | (((long)(int)MathF.Floor(q.Z) & 0x1FFFFF) << 42);
            if (!_cellIds.TryGetValue(key, out int cellId))
            {
                cellId = cellSums.Count;
                _cellIds.Add(key, cellId);
                cellSums.Add(Vector3.Zero);
                cellCounts.Add(0);
            }
            cellSums[cellId] += p;
            cellCounts[cellId]++;
            cellOfVertex[v] = cellId;

            Vector3 n = v < normals.Length ? normals[v] : Vector3.UnitY;
            Vector4 color = colors is not null && v < colors.Length ? colors[v] : Vector4.One;
            // Vertex colours stay apart too, so painted stripes and checks keep their colours.
            var clusterKey = (((long)cellId << 3) | (long)Facing(n), color);
            if (!_clusterIds.TryGetValue(clusterKey, out int clusterId))
            {
                clusterId = clusterCell.Count;
                _clusterIds.Add(clusterKey, clusterId);
                clusterCell.Add(cellId);
                normalSums.Add(Vector3.Zero);
                uvSums.Add(Vector2.Zero);
                colorSums.Add(Vector4.Zero);
                clusterCounts.Add(0);
            }
            normalSums[clusterId] += n;
            uvSums[clusterId] += v < uvs.Length ? uvs[v] : Vector2.Zero;
            colorSums[clusterId] += color;
            clusterCounts[clusterId]++;
            clusterOfVertex[v] = clusterId;
        }
        int clusters = clusterCell.Count;
        if (clusters > count * _worthKeeping)
        {
            return null;
        }

        var triangles = new List<int>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            {
                continue;
            }
            // Two corners in one cell: the triangle has collapsed to a line or a point.
            if (cellOfVertex[a] == cellOfVertex[b] || cellOfVertex[b] == cellOfVertex[c] || cellOfVertex[a] == cellOfVertex[c])
            {
                continue;
            }
            triangles.Add(clusterOfVertex[a]);
            triangles.Add(clusterOfVertex[b]);
            triangles.Add(clusterOfVertex[c]);
        }
        if (triangles.Count == 0)
        {
            return null;
        }

        var newPositions = new Vector3[clusters];
        var newNormals = new Vector3[clusters];
        var newUvs = new Vector2[clusters];
        Vector4[]? newColors = colors is null ? null : new Vector4[clusters];
        for (int k = 0; k < clusters; k++)
        {
            int cellId = clusterCell[k];
            newPositions[k] = cellSums[cellId] / cellCounts[cellId];
            Vector3 n = normalSums[k];
            newNormals[k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            newUvs[k] = uvSums[k] / clusterCounts[k];
            if (newColors is not null)
            {
                newColors[k] = colorSums[k] / clusterCounts[k];
            }
        }
        return new EngineMesh(mesh.Name, newPositions, newNormals, newUvs, triangles.ToArray()) { Colors = newColors };
    }

    // The normal's main axis and its sign, 0..5.
    private static int Facing(Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return n.X >= 0f ? 0 : 1;
        }
        if (a.Y >= a.Z)
        {
            return n.Y >= 0f ? 2 : 3;
        }
        return n.Z >= 0f ? 4 : 5;
    }

    private sealed class Entry
    {
        public readonly EngineMesh?[] Copies = new EngineMesh?[Levels];
        public readonly bool[] Built = new bool[Levels];
        public int Version = int.MinValue;
        public float MaxCell;
        public long LastUsed;
    }
}
