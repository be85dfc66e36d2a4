namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// GPU copies of engine data (meshes, textures), uploaded on first use and again when the source's
/// version changes; copies not drawn for a while are released.
/// </summary>
/// <remarks>Keyed by the source object itself; call <see cref="Sweep"/> now and then, from the drawing thread.</remarks>
internal abstract class GpuCache<TSource, TGpu> : IDisposable
    where TSource : class
    where TGpu : struct
{
    // Frames a copy may go undrawn before it is released.
    private const int _idleFrames = 600;

    private readonly Dictionary<TSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public int Count => _entries.Count;

    /// <summary>The GPU copy to draw, uploaded if need be; false when the source has nothing to draw.</summary>
    public bool TryGet(TSource source, long frame, out TGpu gpu)
    {
        if (!_entries.TryGetValue(source, out Entry? entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries.Add(source, entry);
        }
        int version = VersionOf(source);
        if (entry.Version != version)
        {
            if (entry.Uploaded)
            {
                Release(entry.Gpu);
            }
            entry.Uploaded = TryUpload(source, out entry.Gpu);
            entry.Version = version;
        }
        entry.LastUsed = frame;
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    /// <summary>Releases the copies that have not been drawn lately.</summary>
    public void Sweep(long frame)
    {
        foreach (KeyValuePair<TSource, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastUsed > _idleFrames)
            {
                if (pair.Value.Uploaded)
                {
                    Release(pair.Value.Gpu);
                }
                _entries.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Uploaded)
            {
                Release(entry.Gpu);
            }
        }
        _entries.Clear();
    }

    protected abstract int VersionOf(TSource source);

    /// <summary>Makes the GPU copy; false (and nothing to release) when there is nothing to upload.</summary>
    protected abstract bool TryUpload(TSource source, out TGpu gpu);

    protected abstract void Release(TGpu gpu);

    private sealed class Entry
    {
        public TGpu Gpu;
        public int Version;
        public bool Uploaded;
        public long LastUsed;
    }
}
