using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Foamstrike.Engine.Physics;

/// <summary>A hinge (knee, elbow, door): the connected body turns only about the joint's axis, optionally between limits.</summary>
public sealed class HingeJoint : Joint
{
    [Designer]
    private bool _useLimits;

    /// <summary>degrees from the rest pose</summary>
    [Designer(Min = -180, Max = 180)]
    private float _minAngle = -90f;

    /// <summary>degrees from the rest pose</summary>
    [Designer(Min = -180, Max = 180)]
    private float _maxAngle = 90f;

    private JitterHinge? _hinge;

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Rebuild();
        }
    }

    public float MinAngle
    {
        get => _minAngle;
        set
        {
            _minAngle = value;
            Rebuild();
        }
    }

    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            _maxAngle = value;
            Rebuild();
        }
    }

    /// <summary>The present angle from the rest pose, degrees (0 while the joint is not built).</summary>
    public float Angle => IsBuilt && _hinge is not null ? _hinge.HingeAngle.Angle.Degree : 0f;

    internal override void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> made)
    {
        AngularLimit limit = _useLimits
            ? AngularLimit.FromDegree(Math.Clamp(_minAngle, -180f, 180f), Math.Clamp(_maxAngle, -180f, 180f))
            : AngularLimit.Full;
        _hinge = new JitterHinge(world, body1, body2, anchor.ToJitter(), axis.ToJitter(), limit);
        foreach (Constraint constraint in _hinge.Constraints)
        {
            made.Add(constraint);
        }
    }
}
