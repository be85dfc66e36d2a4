namespace Foamstrike.Engine.Animation;

/// <summary>What an animation track writes to on the object its path names.</summary>
public enum AnimationTargetKind
{
    /// <summary>The node: local position, rotation or scale.</summary>
    Node,

    /// <summary>The scene object itself: its active flag.</summary>
    Object,

    /// <summary>A component implementing <see cref="IAnimatedProperties"/>, named by its type.</summary>
    Component,
}
