namespace Foamstrike.Engine.Animation;

/// <summary>What an animation controller parameter holds.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set by a call, stays set until a transition consumes it or it is reset.</summary>
    Trigger,

    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A number.</summary>
    Float,
}
