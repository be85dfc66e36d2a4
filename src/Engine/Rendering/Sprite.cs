using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>A region of a texture for UI images; the whole texture by default.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixels of the texture, origin at the top left.</summary>
    public Rect Region { get; }
}
