using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Enemies;

/// <summary>One bone of a ragdoll: its body is kinematic while the enemy lives and free once it falls.</summary>
public sealed class RagdollBone : Component
{
    /// <summary>Upward modifier of a blast on a bone, world units.</summary>
    public const float ExplosionUpwardsModifier = 0.2f;

    /// <summary>metres per second, the most speed a blast leaves on a bone, so parts fly a believable few metres</summary>
    [Designer(Min = 0)]
    private float _maxBlastSpeed = 5f;

    private Rigidbody? _rigidbody;

    public Rigidbody? ThisRigidbody => _rigidbody ??= GetComponent<Rigidbody>();

    protected override void OnCreate() => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>The body is kinematic exactly when physics is not used.</summary>
    public void UsePhysics(bool value)
    {
        if (ThisRigidbody is { } body)
        {
            body.IsKinematic = !value;
        }
    }

    public void Explode(float radius, float force, Vector3 explosionPosition)
    {
        if (ThisRigidbody is not { } body)
        {
            return;
        }
        body.AddExplosionForce(force, explosionPosition, radius, ExplosionUpwardsModifier, ForceMode.Impulse);
        CapSpeed(body);
    }

    public void Push(float power, Vector3 direction)
    {
        if (ThisRigidbody is { } body)
        {
            body.AddForce(direction * power, ForceMode.Impulse);
        }
    }

    private void CapSpeed(Rigidbody body)
    {
        Vector3 v = body.Velocity;
        float speed = v.Length();
        if (speed > _maxBlastSpeed && speed > 0f)
        {
            body.Velocity = v * (_maxBlastSpeed / speed);
        }
    }
}
