using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// A component that hears about particle collisions: on the emitter's object it hears of every object
/// the particles strike, on a struck object it hears of every emitter that strikes it.
/// </summary>
/// <remarks>
/// Called after the emitter's update, once per struck object per update, however many particles struck
/// it; only live components are called. Read the events with
/// <see cref="ParticleEmitter.GetCollisionEvents"/> (for a struck object's handler, pass its own object).
/// </remarks>
public interface IParticleCollisionHandler
{
    /// <param name="emitter">the emitter whose particles struck</param>
    /// <param name="other">on the emitter's object, the object struck; on the struck object, the emitter's object</param>
    void OnParticleCollision(ParticleEmitter emitter, SceneObject other);
}
