namespace Foamstrike.Engine.Animation;

/// <summary>A clip in data. Read with <see cref="AnimationClip.FromData"/>.</summary>
/// <param name="Length">Seconds of one pass.</param>
public sealed record AnimationClipData(
    string Name,
    float Length,
    bool Loop = false,
    AnimationTrackData[]? Tracks = null,
    AnimationEventData[]? Events = null);
