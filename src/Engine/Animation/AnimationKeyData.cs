namespace Foamstrike.Engine.Animation;

/// <summary>One key of a track in data: seconds from the clip's start and the value's numbers.</summary>
public sealed record AnimationKeyData(float Time, float[] Value);
