namespace Foamstrike.Engine.Mathematics;

/// <summary>One key of an easing curve: time, value and the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An easing curve of key frames with tangents (cubic Hermite between keys). Outside its keys it
/// holds the end values; its output is not clamped unless <see cref="ClampOutput"/> is set.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Clamp evaluated values to 0..1.</summary>
    public bool ClampOutput { get; init; }

    public static Curve Linear(float v0 = 0, float v1 = 1) => new(new CurveKey(0, v0, v1 - v0, v1 - v0), new CurveKey(1, v1, v1 - v0, v1 - v0));

    public static Curve Constant(float v) => new(new CurveKey(0, v), new CurveKey(1, v));

    /// <summary>Slow start and end.</summary>
    public static Curve EaseInOut(float v0 = 0, float v1 = 1) => new(new CurveKey(0, v0), new CurveKey(1, v1));

    /// <summary>Rises past the end value and settles back, for pop-ins.</summary>
    public static Curve Overshoot(float overshoot = 0.15f) =>
        new(new CurveKey(0, 0, 0, 3f), new CurveKey(0.65f, 1f + overshoot, 0, 0), new CurveKey(1, 1, 0, 0));

    public float Evaluate(float t)
    {
        float value = EvaluateRaw(t);
        return ClampOutput ? Math.Clamp(value, 0f, 1f) : value;
    }

    private float EvaluateRaw(float t)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (_keys.Length == 1 || t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        if (t >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }
        int i = 1;
        while (_keys[i].Time < t)
        {
            i++;
        }
        CurveKey a = _keys[i - 1], b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 1e-9f)
        {
            return b.Value;
        }
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
