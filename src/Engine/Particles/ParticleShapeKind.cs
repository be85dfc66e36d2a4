namespace Foamstrike.Engine.Particles;

/// <summary>Where an emitter's particles are born and which way they start moving.</summary>
public enum ParticleShapeKind
{
    /// <summary>At the emitter, straight along its forward (+Z) axis: a jet from a nozzle.</summary>
    Point,

    /// <summary>Inside a ball around the emitter, outward in every direction.</summary>
    Sphere,

    /// <summary>On a disc across the emitter's forward axis, spreading forward within the cone's angle.</summary>
    Cone,
}
