using System.Numerics;

namespace Foamstrike.Engine.Animation;

/// <summary>
/// Keys of one property over a clip's time, bound by a path of names from the animator's object
/// ("" is that object, "Body/Arm.L" a descendant).
/// </summary>
/// <remarks>
/// Values between keys are linear; rotations are quaternions slerped along the shorter arc; the
/// active flag steps (the key at or before the time holds). Before the first key the first holds,
/// after the last the last. Immutable once made.
/// </remarks>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly float[] _values;

    private AnimationTrack(string path, AnimationTargetKind target, string? componentType, string property, int width,
        float[] times, float[] values)
    {
        Path = path;
        Target = target;
        ComponentType = componentType;
        Property = property;
        Width = width;
        _times = times;
        _values = values;
        IsRotation = target == AnimationTargetKind.Node && property == AnimatedPropertyNames.LocalRotation;
        IsStep = target == AnimationTargetKind.Object;
    }

    public string Path { get; }

    public AnimationTargetKind Target { get; }

    /// <summary>For component tracks, the component's type name (short or full); otherwise none.</summary>
    public string? ComponentType { get; }

    public string Property { get; }

    /// <summary>Numbers per key: 3 for position and scale, 4 for rotation, 1 for active, 1..4 for components.</summary>
    public int Width { get; }

    public int KeyCount => _times.Length;

    internal bool IsRotation { get; }

    internal bool IsStep { get; }

    public float GetKeyTime(int index) => _times[index];

    public ReadOnlySpan<float> GetKeyValue(int index) => new(_values, index * Width, Width);

    /// <summary>Makes a track, or says why the keys cannot make one.</summary>
    /// <param name="values">Width numbers per key, key after key.</param>
    public static AnimationTrack? Create(string path, AnimationTargetKind target, string? componentType, string property,
        int width, ReadOnlySpan<float> times, ReadOnlySpan<float> values, out string? error)
    {
        path ??= string.Empty;
        if (string.IsNullOrEmpty(property))
        {
            error = $"track '{path}' has no property";
            return null;
        }
        int expected = target switch
        {
            AnimationTargetKind.Node => property switch
            {
                AnimatedPropertyNames.LocalPosition or AnimatedPropertyNames.LocalScale => 3,
                AnimatedPropertyNames.LocalRotation => 4,
                _ => -1,
            },
            AnimationTargetKind.Object => property == AnimatedPropertyNames.Active ? 1 : -1,
            _ => width is >= 1 and <= 4 ? width : -2,
        };
        if (expected == -1)
        {
            error = $"track '{path}': a {target} has no animated property '{property}'";
            return null;
        }
        if (expected == -2)
        {
            error = $"track '{path}' property '{property}': a component property takes 1 to 4 numbers, not {width}";
            return null;
        }
        if (target == AnimationTargetKind.Component && string.IsNullOrEmpty(componentType))
        {
            error = $"track '{path}' property '{property}' names no component type";
            return null;
        }
        if (width != expected)
        {
            error = $"track '{path}' property '{property}' takes {expected} numbers per key, not {width}";
            return null;
        }
        if (times.Length == 0)
        {
            error = $"track '{path}' property '{property}' has no keys";
            return null;
        }
        if (values.Length != times.Length * width)
        {
            error = $"track '{path}' property '{property}': {times.Length} keys need {times.Length * width} numbers, not {values.Length}";
            return null;
        }
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && times[i] < times[i - 1]))
            {
                error = $"track '{path}' property '{property}': key {i} time {times[i]} is not finite, negative or out of order";
                return null;
            }
        }
        float[] copy = values.ToArray();
        foreach (float v in copy)
        {
            if (!float.IsFinite(v))
            {
                error = $"track '{path}' property '{property}' has a value that is not a finite number";
                return null;
            }
        }
        if (target == AnimationTargetKind.Node && property == AnimatedPropertyNames.LocalRotation)
        {
            for (int i = 0; i < times.Length; i++)
            {
                var q = new Quaternion(copy[i * 4], copy[i * 4 + 1], copy[i * 4 + 2], copy[i * 4 + 3]);
                if (q.LengthSquared() < 1e-12f)
                {
                    error = $"track '{path}': rotation key {i} is a zero quaternion";
                    return null;
                }
                q = Quaternion.Normalize(q);
                copy[i * 4] = q.X;
                copy[i * 4 + 1] = q.Y;
                copy[i * 4 + 2] = q.Z;
                copy[i * 4 + 3] = q.W;
            }
        }
        error = null;
        return new AnimationTrack(path, target, target == AnimationTargetKind.Component ? componentType : null, property,
            width, times.ToArray(), copy);
    }

    /// <summary>Writes the value at a clip time into the first <see cref="Width"/> numbers. Allocates nothing.</summary>
    public void Sample(float time, Span<float> destination)
    {
        int count = _times.Length;
        int width = Width;
        if (count == 1 || time <= _times[0])
        {
            _values.AsSpan(0, width).CopyTo(destination);
            return;
        }
        if (time >= _times[count - 1])
        {
            _values.AsSpan((count - 1) * width, width).CopyTo(destination);
            return;
        }
        // The last key at or before the time.
        int lo = 0;
        int hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        int a = lo * width;
        if (IsStep)
        {
            _values.AsSpan(a, width).CopyTo(destination);
            return;
        }
        int b = hi * width;
        float span = _times[hi] - _times[lo];
        float t = span > 0f ? (time - _times[lo]) / span : 1f;
        if (IsRotation)
        {
            var qa = new Quaternion(_values[a], _values[a + 1], _values[a + 2], _values[a + 3]);
            var qb = new Quaternion(_values[b], _values[b + 1], _values[b + 2], _values[b + 3]);
            Quaternion q = Quaternion.Normalize(Quaternion.Slerp(qa, qb, t));
            destination[0] = q.X;
            destination[1] = q.Y;
            destination[2] = q.Z;
            destination[3] = q.W;
            return;
        }
        for (int i = 0; i < width; i++)
        {
            destination[i] = _values[a + i] + (_values[b + i] - _values[a + i]) * t;
        }
    }
}
