using System.Numerics;

namespace Foamstrike.Content.Ui;

/// <summary>
/// Key lists for UI clips: eased moves sampled into enough keys that the linear playback between
/// them reads as the curve.
/// </summary>
public static class UiTween
{
    /// <summary>Keys per eased move; enough for a smooth overshoot at 60 fps.</summary>
    private const int _samples = 12;

    // A small overshoot: about 7 % past the target before settling.
    private const float _overshoot = 1.3f;

    /// <summary>Ease-out that runs a little past the target and settles back.</summary>
    public static float EaseOutBack(float t)
    {
        float u = t - 1f;
        return 1f + (_overshoot + 1f) * u * u * u + _overshoot * u * u;
    }

    /// <summary>Plain ease-out (cubic): fast start, soft landing, no overshoot.</summary>
    public static float EaseOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>Ease-in (quadratic), for things leaving the screen.</summary>
    public static float EaseIn(float t) => t * t;

    public static (float Time, float Value)[] Floats(float start, float duration, float from, float to, Func<float, float> ease)
    {
        var keys = new (float, float)[_samples + 1];
        for (int i = 0; i <= _samples; i++)
        {
            float t = i / (float)_samples;
            keys[i] = (start + duration * t, from + (to - from) * ease(t));
        }
        return keys;
    }

    public static (float Time, Vector2 Value)[] Vectors(float start, float duration, Vector2 from, Vector2 to, Func<float, float> ease)
    {
        var keys = new (float, Vector2)[_samples + 1];
        for (int i = 0; i <= _samples; i++)
        {
            float t = i / (float)_samples;
            keys[i] = (start + duration * t, from + (to - from) * ease(t));
        }
        return keys;
    }

    /// <summary>One key: a pose held for the whole clip.</summary>
    public static (float Time, float Value)[] Hold(float value) => [(0f, value)];

    public static (float Time, Vector2 Value)[] Hold(Vector2 value) => [(0f, value)];
}
