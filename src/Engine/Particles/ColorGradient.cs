using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// Colours along a normalised time 0..1, blended linearly between keys and held past the ends.
/// Immutable, so copies of an emitter may share one.
/// </summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Rgba from, Rgba to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>Keeps the colour and fades the alpha from 1 to 0.</summary>
    public static ColorGradient FadeOut() => Between(Rgba.White, Rgba.White.WithAlpha(0f));

    /// <summary>The colour at t; white for a gradient with no keys. Allocates nothing.</summary>
    public Rgba Evaluate(float t)
    {
        if (_keys.Length == 0)
        {
            return Rgba.White;
        }
        if (_keys.Length == 1 || t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        if (t >= _keys[^1].Time)
        {
            return _keys[^1].Color;
        }
        int i = 1;
        while (_keys[i].Time < t)
        {
            i++;
        }
        GradientKey a = _keys[i - 1], b = _keys[i];
        float span = b.Time - a.Time;
        return span <= 1e-9f ? b.Color : Rgba.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }
}
