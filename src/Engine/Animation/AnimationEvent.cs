namespace Foamstrike.Engine.Animation;

/// <summary>
/// A mark on a clip's timeline that calls a component operation by name on the animator's object.
/// </summary>
/// <remarks>
/// Only operations marked callable are reached. The argument is none or of a simple type (whole
/// number, number, flag, text; an enumeration value is given by its name as text).
/// </remarks>
/// <param name="Time">Seconds from the clip's start, 0..length.</param>
public sealed record AnimationEvent(float Time, string Operation, object? Argument = null)
{
    /// <summary>Whether the argument is of a kind data can pass.</summary>
    public static bool IsSimpleArgument(object? argument) =>
        argument is null or int or long or float or double or bool or string || argument.GetType().IsEnum;
}
