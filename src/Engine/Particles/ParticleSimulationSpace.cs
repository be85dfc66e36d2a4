namespace Foamstrike.Engine.Particles;

/// <summary>Whether particles, once born, move with the emitter or stay behind in the world.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the emitter's frame and move and turn with it.</summary>
    Local,

    /// <summary>Particles leave the emitter: moving it later does not move them.</summary>
    World,
}
