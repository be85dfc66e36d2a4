using System.Numerics;

namespace Foamstrike.Engine.Physics;

/// <summary>What a ray cast struck: the point, the surface normal, the distance and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Core.SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
