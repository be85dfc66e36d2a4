using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A rigid body that carries the colliders of its object and of children without a body of
/// their own. Dynamic bodies move their node after each physics step; kinematic bodies follow
/// their node (or <see cref="MovePosition"/>) by velocity, so they push what they meet.
/// </summary>
/// <remarks>
/// Moving the node of a dynamic body in code puts the body there at the next step. Bodies may sit
/// under other bodies' nodes (ragdoll bones under the general body). The centre of mass is the
/// centre of the solid colliders, kept apart from the node's pivot.
/// </remarks>
public sealed class Rigidbody : Component
{
    [Designer]
    private bool _isKinematic;

    /// <summary>kilograms</summary>
    [Designer(Min = 0.0001)]
    private float _mass = 1f;

    [Designer]
    private bool _useGravity = true;

    /// <summary>linear drag, 1/s (0 = none)</summary>
    [Designer(Min = 0)]
    private float _drag;

    /// <summary>angular drag, 1/s</summary>
    [Designer(Min = 0)]
    private float _angularDrag = 0.05f;

    [Designer]
    private RigidbodyConstraints _constraints;

    [Designer]
    private CollisionDetectionMode _collisionDetectionMode;

    [Designer]
    private RigidbodyInterpolation _interpolation;

    // World-side state, kept by the physics world as a whole.
    internal BodyState _state = BodyState.Fresh;

    // Velocities set while the body is not in the world; the library's body holds them once it is.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    // The library body that is this component's, in the world or parked while switched off
    // (kept across switches so a pooled object makes none anew), and the world it is in.
    internal RigidBody? _keptBody;
    internal PhysicsWorld? _keptIn;

    /// <summary>The colliders whose shapes the library body carries now.</summary>
    internal List<Collider>? _carried;

    /// <summary>In the world's list of masses to work out at its next flush.</summary>
    internal bool _massQueued;

    private Action<Arbiter>? _onBeginCollide;
    private Action<Arbiter>? _onEndCollide;

    /// <summary>Not moved by physics; follows its node (or its move targets) by velocity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _state.World?.ApplyMotionType(this);
        }
    }

    /// <summary>kilograms</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 0.0001f);
            _state.World?.QueueMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_state.Body is not null)
            {
                _state.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Linear drag, 1/s: the share of velocity lost per second (roughly, for small values).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>World axes physics may not move or turn the body along; ignored while kinematic.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _state.World?.ApplyMotionType(this);
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_state.Body is not null)
            {
                _state.Body.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>Whether the body is in the physics world now.</summary>
    public bool IsInWorld => _state.Body is not null;

    /// <summary>Velocity of the centre of mass, m/s. Setting it on a kinematic body does nothing lasting.</summary>
    public Vector3 Velocity
    {
        get
        {
            _state.World?.Flush();
            return _state.Body is not null ? _state.Body.Velocity.ToNumerics() : _velocity;
        }
        set
        {
            _state.World?.Flush();
            _velocity = value;
            if (_state.Body is not null && _state.Body.MotionType == MotionType.Dynamic)
            {
                _state.Body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>radians per second, world axes</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            _state.World?.Flush();
            return _state.Body is not null ? _state.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        }
        set
        {
            _state.World?.Flush();
            _angularVelocity = value;
            if (_state.Body is not null && _state.Body.MotionType == MotionType.Dynamic)
            {
                _state.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>The node's position as physics last placed it (the pivot, not the centre of mass).</summary>
    public Vector3 Position => _state.Body is not null ? _state.CurrentPosition : Node.Position;

    public Quaternion Rotation => _state.Body is not null ? _state.CurrentRotation : Node.Rotation;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            _state.World?.Flush();
            return _state.Body is not null ? _state.Body.Position.ToNumerics() : Node.Position;
        }
    }

    /// <summary>Centre of mass in the node's frame (unscaled).</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            _state.World?.Flush();
            return _state.CenterOfMass;
        }
    }

    /// <summary>Asleep: at rest, not simulated until something wakes it.</summary>
    public bool IsSleeping => _state.Body is not null && !_state.Body.IsActive;

    public void WakeUp() => _state.Body?.SetActivationState(true);

    public void Sleep() => _state.Body?.SetActivationState(false);

    /// <summary>
    /// Adds a force through the centre of mass. Force and acceleration act over the coming physics
    /// step (when added inside a step's hook, over that step); impulse and velocity change act at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _state.PendingForce += force;
                break;
            case ForceMode.Acceleration:
                _state.PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * _mass);
                break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force))
        {
            return;
        }
        Vector3 arm = position - _state.Body!.Position.ToNumerics();
        switch (mode)
        {
            case ForceMode.Force:
                _state.PendingForce += force;
                _state.PendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                _state.PendingForce += force * _mass;
                _state.PendingTorque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force, position);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * _mass, position);
                break;
        }
    }

    /// <summary>Adds a torque (N·m, world axes); acceleration and velocity change ignore the inertia's size.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _state.PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                _state.Body!.AngularVelocity += torque.ToJitter() * _state.World!.LastStepLength;
                break;
            case ForceMode.Impulse:
                _state.Body!.AngularVelocity += InverseInertiaTimes(torque).ToJitter();
                break;
            case ForceMode.VelocityChange:
                _state.Body!.AngularVelocity += torque.ToJitter();
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion: at the body's point nearest the centre, with a
    /// strength falling linearly from <paramref name="force"/> at the centre to none at the radius
    /// (nothing beyond it; a radius of 0 pushes at full strength at any distance), along the
    /// direction from the centre moved down by <paramref name="upwardsModifier"/>.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(Vector3.One))
        {
            return;
        }
        Vector3 nearest = _state.World!.ClosestPointOfBody(this, explosionPosition);
        float distance = Vector3.Distance(nearest, explosionPosition);
        float strength = force;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius)
            {
                return;
            }
            strength *= 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - Vector3.UnitY * upwardsModifier;
        Vector3 direction = nearest - from;
        if (direction.LengthSquared() < 1e-12f)
        {
            // The centre sits on the body's nearest point: push from the centre of mass outwards.
            direction = _state.Body!.Position.ToNumerics() - from;
            if (direction.LengthSquared() < 1e-12f)
            {
                direction = Vector3.UnitY;
            }
        }
        AddForceAtPosition(Vector3.Normalize(direction) * strength, nearest, mode);
    }

    /// <summary>Moves a kinematic body to a world position over the coming step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        _state.MovePosition = position;
        _state.HasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _state.MoveRotation = Quaternion.Normalize(rotation);
        _state.HasMoveRotation = true;
    }

    /// <summary>
    /// The node's pose for drawing, <paramref name="alpha"/> of the way from the previous step's pose
    /// to the last one (pass <c>GameTime.PhysicsInterpolation</c>). Without interpolation, or for a
    /// kinematic body, the node's pose.
    /// </summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (_state.Body is null || _isKinematic || _interpolation == RigidbodyInterpolation.None)
        {
            position = _state.Body is null ? Node.Position : _state.CurrentPosition;
            rotation = _state.Body is null ? Node.Rotation : _state.CurrentRotation;
            return;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(_state.PreviousPosition, _state.CurrentPosition, alpha);
        rotation = Quaternion.Slerp(_state.PreviousRotation, _state.CurrentRotation, alpha);
    }

    internal RigidBody? Body => _state.Body;

    internal Action<Arbiter> OnBeginCollide => _onBeginCollide ??= BeginCollide;

    internal Action<Arbiter> OnEndCollide => _onEndCollide ??= EndCollide;

    internal bool IgnoresCollisionWith(Rigidbody other)
    {
        List<Rigidbody>? ignored = _state.Ignored;
        if (ignored is null)
        {
            return false;
        }
        for (int i = 0; i < ignored.Count; i++)
        {
            if (ignored[i] == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The velocities the library's body starts with when it is made.</summary>
    internal Vector3 StartVelocity => _velocity;

    internal Vector3 StartAngularVelocity => _angularVelocity;

    /// <summary>Leaving the world: a body that comes back starts at rest unless code sets its velocity meanwhile.</summary>
    internal void ForgetVelocities() => _velocity = _angularVelocity = Vector3.Zero;

    /// <summary>Joining a world: the world-side state starts afresh, as a whole.</summary>
    internal void JoinWorld(PhysicsWorld world)
    {
        _state = BodyState.Fresh;
        _state.World = world;
    }

    /// <summary>A copy keeps none of its original's world-side state, nor its handlers bound to the original.</summary>
    internal override void ResetSystemState()
    {
        _state = BodyState.Fresh;
        _keptBody = null;
        _keptIn = null;
        _carried = null;
        _massQueued = false;
        _onBeginCollide = null;
        _onEndCollide = null;
    }

    protected override void OnDestroyed() => _keptIn?.Forget(this);

    private bool CanBePushed(Vector3 amount)
    {
        if (_state.World is null || !float.IsFinite(amount.X) || !float.IsFinite(amount.Y) || !float.IsFinite(amount.Z))
        {
            return false;
        }
        _state.World.Flush();
        return _state.Body is not null && _state.Body.MotionType == MotionType.Dynamic;
    }

    private void ApplyImpulse(Vector3 impulse)
    {
        JVector j = impulse.ToJitter();
        _state.Body!.ApplyImpulse(in j);
    }

    private void ApplyImpulse(Vector3 impulse, Vector3 position)
    {
        JVector j = impulse.ToJitter();
        JVector p = position.ToJitter();
        _state.Body!.ApplyImpulse(in j, in p);
    }

    internal Vector3 InverseInertiaTimes(Vector3 v)
    {
        JVector j = v.ToJitter();
        JSymmetricMatrix inverse = _state.Body!.Data.InverseInertiaWorld;
        return JVector.Transform(in j, in inverse).ToNumerics();
    }

    private void BeginCollide(Arbiter arbiter) => _state.World?.RecordContact(this, arbiter, begin: true);

    private void EndCollide(Arbiter arbiter) => _state.World?.RecordContact(this, arbiter, begin: false);
}
