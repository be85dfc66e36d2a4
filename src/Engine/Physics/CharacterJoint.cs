using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A ragdoll joint: a ball socket whose connected bone may swing inside a cone around the joint's
/// axis and twist about it between two limits.
/// </summary>
/// <remarks>
/// The cone is round, opened to the larger of the two swing limits: Jitter's elliptical cone kept
/// ragdolls jittering with narrow limits, a round one lets them settle.
/// </remarks>
public sealed class CharacterJoint : Joint
{
    /// <summary>degrees, -180..180</summary>
    [Designer(Min = -180, Max = 180)]
    private float _lowTwistLimit = -20f;

    /// <summary>degrees, -180..180</summary>
    [Designer(Min = -180, Max = 180)]
    private float _highTwistLimit = 70f;

    /// <summary>degrees, 0..180</summary>
    [Designer(Min = 0, Max = 180)]
    private float _swing1Limit = 40f;

    /// <summary>degrees, 0..180</summary>
    [Designer(Min = 0, Max = 180)]
    private float _swing2Limit = 40f;

    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            Rebuild();
        }
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            Rebuild();
        }
    }

    public float Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            Rebuild();
        }
    }

    public float Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            Rebuild();
        }
    }

    /// <summary>The cone's opening actually used, degrees.</summary>
    public float SwingLimit => Math.Clamp(MathF.Max(MathF.Abs(_swing1Limit), MathF.Abs(_swing2Limit)), 0.5f, 179.5f);

    internal override void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> made)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        made.Add(socket);
        socket.Initialize(anchor.ToJitter());
        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        made.Add(cone);
        cone.Initialize(axis.ToJitter(), AngularLimit.FromDegree(0f, SwingLimit));
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        made.Add(twist);
        float low = Math.Clamp(_lowTwistLimit, -180f, 180f);
        float high = Math.Clamp(_highTwistLimit, -180f, 180f);
        twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(low, high));
    }
}
