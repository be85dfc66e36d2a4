using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Particles;

/// <summary>One particle striking a collider during one update of its emitter. All values in world space.</summary>
/// <param name="Intersection">the point where the particle met the surface</param>
/// <param name="Normal">the surface normal there, unit length</param>
/// <param name="Velocity">the particle's velocity just before the impact, world units per second</param>
/// <param name="Collider">the collider struck</param>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider Collider)
{
    /// <summary>The scene object of the struck collider, the one the report names.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
