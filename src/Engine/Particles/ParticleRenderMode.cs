namespace Foamstrike.Engine.Particles;

/// <summary>How the renderer draws an emitter's particles.</summary>
public enum ParticleRenderMode
{
    /// <summary>Camera-facing quads shaded as little spheres (foam, bubbles, spray).</summary>
    SphereImpostor,

    /// <summary>Flat quads turned by each particle's rotation (confetti).</summary>
    Quad,

    /// <summary>Small cubes turned by each particle's rotation (crumbles, debris).</summary>
    CubeChunk,
}
