namespace Foamstrike.Engine.Animation;

/// <summary>
/// A shareable animation: tracks of node, object and component properties over a length of
/// seconds, optionally looping, and events at marked times. Immutable once made.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    private AnimationClip(string name, float length, bool isLooping, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        IsLooping = isLooping;
        _tracks = tracks;
        _events = events;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Makes a clip, or says why it cannot be made.</summary>
    public static AnimationClip? Create(string name, float length, bool isLooping, IEnumerable<AnimationTrack> tracks,
        IEnumerable<AnimationEvent> events, out string? error)
    {
        if (string.IsNullOrEmpty(name))
        {
            error = "a clip has no name";
            return null;
        }
        if (!float.IsFinite(length) || length <= 0f)
        {
            error = $"clip '{name}': length {length} is not a positive number of seconds";
            return null;
        }
        AnimationEvent[] sorted = events.ToArray();
        foreach (AnimationEvent e in sorted)
        {
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > length)
            {
                error = $"clip '{name}': event '{e.Operation}' at {e.Time} s lies outside 0..{length} s";
                return null;
            }
            if (string.IsNullOrEmpty(e.Operation))
            {
                error = $"clip '{name}': the event at {e.Time} s names no operation";
                return null;
            }
            if (!AnimationEvent.IsSimpleArgument(e.Argument))
            {
                error = $"clip '{name}': event '{e.Operation}' has an argument of type {e.Argument!.GetType().Name}, which data cannot pass";
                return null;
            }
        }
        // Stable, so events at one time fire in the order they were given.
        AnimationEvent[] ordered = sorted.OrderBy(e => e.Time).ToArray();
        AnimationTrack[] trackArray = tracks.ToArray();
        for (int i = 0; i < trackArray.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (SameBinding(trackArray[i], trackArray[j]))
                {
                    error = $"clip '{name}': two tracks animate '{trackArray[i].Property}' of '{trackArray[i].Path}'";
                    return null;
                }
            }
        }
        error = null;
        return new AnimationClip(name, length, isLooping, trackArray, ordered);
    }

    /// <summary>Reads a clip from its data form.</summary>
    public static AnimationClip? FromData(AnimationClipData data, out string? error) => AnimationDataReader.ReadClip(data, out error);

    internal static bool SameBinding(AnimationTrack a, AnimationTrack b) =>
        a.Target == b.Target && a.Path == b.Path && a.Property == b.Property && a.ComponentType == b.ComponentType;

    public override string ToString() => $"AnimationClip '{Name}' ({Length} s{(IsLooping ? ", loop" : "")})";
}
