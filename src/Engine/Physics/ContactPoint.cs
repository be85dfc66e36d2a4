using System.Numerics;

namespace Foamstrike.Engine.Physics;

/// <summary>One point where two colliders touch, in world space.</summary>
/// <param name="Point">The contact point on the surface of the collider receiving the report.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards the receiving one.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
