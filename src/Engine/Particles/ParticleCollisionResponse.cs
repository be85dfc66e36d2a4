namespace Foamstrike.Engine.Particles;

/// <summary>What a particle does when it strikes a collider.</summary>
public enum ParticleCollisionResponse
{
    /// <summary>The particle ends at the point of impact (foam, spray).</summary>
    Die,

    /// <summary>The particle bounces off the surface (sparks, chunks).</summary>
    Bounce,
}
