using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Enemies;

namespace Foamstrike.Foams;

/// <summary>A trigger volume of an obstacle blob: a leg that enters it takes the blob, which grows afresh to full size.</summary>
public sealed class FoamBoundsHandler : Behaviour, ITriggerHandler
{
    [Designer]
    private Foam? _foam;

    /// <summary>The volume's own body.</summary>
    [Designer]
    private Rigidbody? _rigidbody;

    /// <summary>Lets the volume fall with physics (for designer-wired actions).</summary>
    [Callable]
    public void EnablePhysics()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_foam is null || !_foam.OnObstacle)
        {
            return;
        }
        BodyPart? part = other.SceneObject.GetComponent<BodyPart>();
        if (part is null || !part.IsThatType(BodyPartType.Leg))
        {
            return;
        }
        _foam.Node.SetParent(part.Node, keepWorldPlacement: true);
        _foam.Attach(Node.LocalScale.X, Vector3.UnitZ, false);
        _foam.Appear(4f);
        part.Hit(_foam);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
        }
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
