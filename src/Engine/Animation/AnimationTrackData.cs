namespace Foamstrike.Engine.Animation;

/// <summary>A track in data.</summary>
/// <param name="Property">"LocalPosition", "LocalRotation", "LocalScale", "Active" or a component's property name.</param>
/// <param name="Keys">Rotation keys take 3 numbers (euler degrees) or 4 (a quaternion x, y, z, w); Active keys 1 (0 or 1).</param>
/// <param name="Path">Names from the animator's object down, "Body/Arm.L"; empty for that object.</param>
/// <param name="Target">"Node", "Object" or "Component"; when none, Component if a component is named, Object for Active, else Node.</param>
/// <param name="Component">The type name of a component implementing <see cref="IAnimatedProperties"/>.</param>
public sealed record AnimationTrackData(
    string Property,
    AnimationKeyData[] Keys,
    string Path = "",
    string? Target = null,
    string? Component = null);
