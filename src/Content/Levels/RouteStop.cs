using System.Numerics;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>One waypoint of a route layout and how the stretch that leaves it runs.</summary>
public sealed record RouteStop(Vector3 Position)
{
    public TrajectoryType Trajectory { get; init; } = TrajectoryType.Direct;

    /// <summary>Launch angle of a jump, degrees.</summary>
    public float JumpAngle { get; init; }

    /// <summary>Hand-placed intermediate Bezier control points, world positions.</summary>
    public Vector3[] ControlPoints { get; init; } = Array.Empty<Vector3>();

    public BaseLookOption Look { get; init; } = BaseLookOption.Forward;

    public ExtraLookOption WindowLook { get; init; } = ExtraLookOption.None;

    /// <summary>The point faced for <see cref="ExtraLookOption.SpecialPoint"/>, and on the first stop the start facing.</summary>
    public Vector3? SpecialLookPoint { get; init; }

    /// <summary>Rotation window, remaining-path fraction from its start down to its stop.</summary>
    public (float Start, float Stop) Window { get; init; } = (0.5f, 0f);

    /// <summary>The finish greets him here: confetti fired as this stretch begins.</summary>
    public bool Confetti { get; init; }
}
