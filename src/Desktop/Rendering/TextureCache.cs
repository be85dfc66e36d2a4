using Raylib_cs;
using EngineTexture = Foamstrike.Engine.Rendering.Texture;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and refreshed when the texture's version
/// changes; smooth textures get mipmaps so faces stay clean when small.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int _idleFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture, long frame)
    {
        if (!_entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries.Add(texture, entry);
        }
        if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }
            entry.Gpu = Upload(texture);
            entry.Version = texture.Version;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    public void Sweep(long frame)
    {
        foreach (KeyValuePair<EngineTexture, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastUsed > _idleFrames)
            {
                if (pair.Value.Gpu.Id != 0)
                {
                    Raylib.UnloadTexture(pair.Value.Gpu);
                }
                _entries.Remove(pair.Key);
            }
        }
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            return default;
        }
        Texture2D gpu;
        fixed (uint* pixels = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new Texture2D
            {
                Id = id,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
