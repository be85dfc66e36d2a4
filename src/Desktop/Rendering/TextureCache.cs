using Raylib_cs;
using EngineTexture = Foamstrike.Engine.Rendering.Texture;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures (see <see cref="GpuCache{TSource, TGpu}"/>); smooth textures get
/// mipmaps so faces stay clean when small.
/// </summary>
internal sealed unsafe class TextureCache : GpuCache<EngineTexture, Texture2D>
{
    /// <summary>The GPU texture to draw with; an empty one (id 0) for a texture with no pixels.</summary>
    public Texture2D Get(EngineTexture texture, long frame)
    {
        TryGet(texture, frame, out Texture2D gpu);
        return gpu;
    }

    protected override int VersionOf(EngineTexture source) => source.Version;

    protected override void Release(Texture2D gpu) => Raylib.UnloadTexture(gpu);

    protected override bool TryUpload(EngineTexture texture, out Texture2D gpu)
    {
        gpu = default;
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            return false;
        }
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
        return true;
    }
}
