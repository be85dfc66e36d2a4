using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Animation;

/// <summary>
/// Builds a clip in code: <c>new AnimationClipBuilder("Run", 0.6f).Loop().RotationEuler("LegL", (0f, a), (0.3f, b)).Event(0.3f, "BlockMovement").Build()</c>.
/// </summary>
/// <remarks>Content code calls it while the game is assembled; bad keys throw <see cref="ArgumentException"/> at once.</remarks>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private bool _loop;

    /// <param name="length">Seconds of one pass.</param>
    public AnimationClipBuilder(string name, float length)
    {
        _name = name;
        _length = length;
    }

    public AnimationClipBuilder Loop(bool loop = true)
    {
        _loop = loop;
        return this;
    }

    public AnimationClipBuilder Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimationTargetKind.Node, null, AnimatedPropertyNames.LocalPosition, 3, keys.Length,
            (i, v) => { v[0] = keys[i].Value.X; v[1] = keys[i].Value.Y; v[2] = keys[i].Value.Z; return keys[i].Time; });

    public AnimationClipBuilder Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimationTargetKind.Node, null, AnimatedPropertyNames.LocalScale, 3, keys.Length,
            (i, v) => { v[0] = keys[i].Value.X; v[1] = keys[i].Value.Y; v[2] = keys[i].Value.Z; return keys[i].Time; });

    /// <summary>Rotation keys as quaternions, slerped along the shorter arc.</summary>
    public AnimationClipBuilder Rotation(string path, params (float Time, Quaternion Value)[] keys) =>
        Add(path, AnimationTargetKind.Node, null, AnimatedPropertyNames.LocalRotation, 4, keys.Length,
            (i, v) => { Quaternion q = keys[i].Value; v[0] = q.X; v[1] = q.Y; v[2] = q.Z; v[3] = q.W; return keys[i].Time; });

    /// <summary>
    /// Rotation keys as euler angles in degrees (the engine's Z, X, Y order), turned into
    /// quaternions: two neighbouring keys are joined by the shorter arc, so keep them under 180° apart.
    /// </summary>
    public AnimationClipBuilder RotationEuler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Add(path, AnimationTargetKind.Node, null, AnimatedPropertyNames.LocalRotation, 4, keys.Length,
            (i, v) => { Quaternion q = MathUtil.Euler(keys[i].Degrees); v[0] = q.X; v[1] = q.Y; v[2] = q.Z; v[3] = q.W; return keys[i].Time; });

    public AnimationClipBuilder Active(string path, params (float Time, bool Value)[] keys) =>
        Add(path, AnimationTargetKind.Object, null, AnimatedPropertyNames.Active, 1, keys.Length,
            (i, v) => { v[0] = keys[i].Value ? 1f : 0f; return keys[i].Time; });

    /// <summary>A one-number property of a component that implements <see cref="IAnimatedProperties"/>.</summary>
    public AnimationClipBuilder Property(string path, string componentType, string property, params (float Time, float Value)[] keys) =>
        Add(path, AnimationTargetKind.Component, componentType, property, 1, keys.Length,
            (i, v) => { v[0] = keys[i].Value; return keys[i].Time; });

    public AnimationClipBuilder Property(string path, string componentType, string property, params (float Time, Vector2 Value)[] keys) =>
        Add(path, AnimationTargetKind.Component, componentType, property, 2, keys.Length,
            (i, v) => { v[0] = keys[i].Value.X; v[1] = keys[i].Value.Y; return keys[i].Time; });

    public AnimationClipBuilder Property(string path, string componentType, string property, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimationTargetKind.Component, componentType, property, 3, keys.Length,
            (i, v) => { v[0] = keys[i].Value.X; v[1] = keys[i].Value.Y; v[2] = keys[i].Value.Z; return keys[i].Time; });

    /// <summary>A colour property (r, g, b, a) of a component that implements <see cref="IAnimatedProperties"/>.</summary>
    public AnimationClipBuilder Property(string path, string componentType, string property, params (float Time, Rgba Value)[] keys) =>
        Add(path, AnimationTargetKind.Component, componentType, property, 4, keys.Length,
            (i, v) => { Rgba c = keys[i].Value; v[0] = c.R; v[1] = c.G; v[2] = c.B; v[3] = c.A; return keys[i].Time; });

    /// <summary>A mark that calls a callable operation of a component on the animator's object.</summary>
    public AnimationClipBuilder Event(float time, string operation, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, operation, argument));
        return this;
    }

    /// <summary>Adds a ready-made track.</summary>
    public AnimationClipBuilder Track(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Build() =>
        AnimationClip.Create(_name, _length, _loop, _tracks, _events, out string? error)
        ?? throw new ArgumentException($"Cannot build clip '{_name}': {error}.");

    private delegate float KeyWriter(int index, Span<float> values);

    private AnimationClipBuilder Add(string path, AnimationTargetKind target, string? componentType, string property,
        int width, int count, KeyWriter write)
    {
        var times = new float[count];
        var values = new float[count * width];
        for (int i = 0; i < count; i++)
        {
            times[i] = write(i, values.AsSpan(i * width, width));
        }
        AnimationTrack track = AnimationTrack.Create(path, target, componentType, property, width, times, values, out string? error)
            ?? throw new ArgumentException($"Cannot build clip '{_name}': {error}.");
        _tracks.Add(track);
        return this;
    }
}
