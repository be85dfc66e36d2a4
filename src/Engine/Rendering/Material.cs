using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// Surface look as data: colours by property name ("_Color", "_Emission"), a main texture and
/// transparency. Renderers share materials unless they take their own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_Emission";

    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);

    public Material(string name, Rgba color)
    {
        Name = name;
        _colors[ColorProperty] = color;
    }

    private Material(Material source)
    {
        Name = source.Name;
        foreach (KeyValuePair<string, Rgba> pair in source._colors)
        {
            _colors[pair.Key] = pair.Value;
        }
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        Shininess = source.Shininess;
    }

    public string Name { get; set; }

    public Rgba Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture { get; set; }

    /// <summary>Drawn after the opaque objects, sorted back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores light (glowing outlines, sky).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 for matte; higher gives a small highlight.</summary>
    public float Shininess { get; set; }

    public bool HasProperty(string name) => _colors.ContainsKey(name);

    public Rgba GetColor(string name) => _colors.TryGetValue(name, out Rgba c) ? c : Rgba.Black;

    /// <summary>Sets a colour property, adding it when the material had none of that name.</summary>
    public void SetColor(string name, Rgba color) => _colors[name] = color;

    /// <summary>A copy that can change without touching the original.</summary>
    public Material Copy() => new(this);
}
