namespace Foamstrike.Engine.Rendering;

/// <summary>An RGBA image made in code (faces, sprites, gradients); the renderer uploads it.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels from the top row, each 0xAABBGGRR.</summary>
    public uint[] Pixels { get; }

    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;
}
