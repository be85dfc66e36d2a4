using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// One live particle as the renderer reads it. Position, velocity and rotation are in world space
/// whatever the emitter's simulation space.
/// </summary>
public struct Particle
{
    /// <summary>world position</summary>
    public Vector3 Position;

    /// <summary>world units per second</summary>
    public Vector3 Velocity;

    /// <summary>current size across, world units (start size times the size-over-life curve)</summary>
    public float Size;

    /// <summary>current colour (start colour times the colour-over-life gradient)</summary>
    public Rgba Color;

    /// <summary>world orientation, for quads and chunks</summary>
    public Quaternion Rotation;

    /// <summary>seconds since birth</summary>
    public float Age;

    /// <summary>seconds the particle lives</summary>
    public float Lifetime;

    // Simulation state, in the emitter's simulation space.
    internal Vector3 SimPosition;
    internal Vector3 SimVelocity;
    internal Quaternion SimRotation;
    internal Vector3 SpinAxis;
    internal float SpinSpeed;
    internal float StartSize;
    internal Rgba StartColor;

    /// <summary>For a particle born during this update: the part of the update it lives; below 0 for the whole.</summary>
    internal float BirthStep;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
