namespace Foamstrike.Engine.Animation;

/// <summary>
/// Property names clips use. Node and object properties are fixed; component properties are
/// whatever the component's <see cref="IAnimatedProperties"/> accepts, and the UI uses these.
/// </summary>
public static class AnimatedPropertyNames
{
    /// <summary>Node local position, 3 values.</summary>
    public const string LocalPosition = "LocalPosition";

    /// <summary>Node local rotation: quaternion keys (x, y, z, w), slerped.</summary>
    public const string LocalRotation = "LocalRotation";

    /// <summary>Node local scale, 3 values.</summary>
    public const string LocalScale = "LocalScale";

    /// <summary>The object's active flag, 1 value: 0.5 or more is active. Never blended.</summary>
    public const string Active = "Active";

    /// <summary>A UI colour, 4 values (r, g, b, a).</summary>
    public const string Color = "Color";

    /// <summary>A UI alpha, 1 value.</summary>
    public const string Alpha = "Alpha";

    /// <summary>A UI rectangle's anchored position, 2 values.</summary>
    public const string AnchoredPosition = "AnchoredPosition";

    /// <summary>A UI rectangle's scale, 2 or 3 values.</summary>
    public const string Scale = "Scale";

    /// <summary>A UI image's fill amount, 1 value.</summary>
    public const string FillAmount = "FillAmount";
}
