using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Particles;

/// <summary>A number of particles emitted at once at a time of the emitter's cycle.</summary>
/// <param name="Time">seconds from the start of the cycle</param>
/// <param name="Count">particles emitted</param>
public readonly record struct ParticleBurst([property: Designer(Min = 0)] float Time, [property: Designer(Min = 0)] int Count);
