using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// Colours along a normalised time 0..1, blended linearly between keys and held past the ends.
/// Not changed after it is made or loaded, so copies of an emitter may share one.
/// </summary>
/// <remarks>In a level file: <c>{ "_keys": [ { "Time": 0, "Color": [1, 1, 1, 1] }, ... ] }</c>.</remarks>
public sealed class ColorGradient
{
    /// <summary>The keys in any order.</summary>
    [Designer]
    private GradientKey[] _keys = [];

    public ColorGradient(params GradientKey[] keys) => _keys = (GradientKey[])keys.Clone();

    // For the level loader, which fills the keys.
    private ColorGradient()
    {
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Rgba from, Rgba to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>Keeps the colour and fades the alpha from 1 to 0.</summary>
    public static ColorGradient FadeOut() => Between(Rgba.White, Rgba.White.WithAlpha(0f));

    /// <summary>The colour at t; white for a gradient with no keys. Allocates nothing.</summary>
    public Rgba Evaluate(float t)
    {
        GradientKey[] keys = _keys;
        if (keys.Length == 0)
        {
            return Rgba.White;
        }
        // The nearest key at or before t and the nearest after it; a handful of keys, so a scan.
        int before = -1, after = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float time = keys[i].Time;
            if (time <= t && (before < 0 || time >= keys[before].Time))
            {
                before = i;
            }
            if (time > t && (after < 0 || time < keys[after].Time))
            {
                after = i;
            }
        }
        if (before < 0)
        {
            return keys[after].Color;
        }
        if (after < 0)
        {
            return keys[before].Color;
        }
        GradientKey a = keys[before], b = keys[after];
        return Rgba.Lerp(a.Color, b.Color, (t - a.Time) / (b.Time - a.Time));
    }
}
