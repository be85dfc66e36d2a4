/*
 * Carries changes both ways between the scene's components and the physics library's bodies and
 * shapes. Structural changes are queued, and Flush applies them in a fixed order of bodies,
 * colliders, masses and joints, because the earlier stages queue work for the later ones.
 * SyncColliders and SyncBodies bring node changes into the library before a step, and WriteBack
 * puts the simulated poses on the nodes after it. Stored node versions tell moves made elsewhere
 * from the ones written here. Bodies and shapes taken out of use are parked on their components
 * for reuse. A body's origin is its centre of mass, so pose conversions add or subtract that
 * offset.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

// Keeping Jitter's bodies and shapes in line with the scene.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sort key for SortByDepth, which works out Depth afresh for the bodies just before it sorts.
    /// </summary>
    private static readonly Func<Rigidbody, int> _depthOf = rb => rb._state.Depth;

    // What the next Flush must look at: only what changed, never the whole world.
    private readonly List<Rigidbody> _newBodies = new();
    /// <summary>
    /// The collider's _queued flag keeps it from being listed twice; Flush clears the flag as it
    /// reaches the entry.
    /// </summary>
    private readonly List<Collider> _collidersToCheck = new();
    private readonly List<Rigidbody> _massesToUpdate = new();
    /// <summary>
    /// Unlike the other queues this one can outlast a flush: a joint that could not be built keeps
    /// its place and its _queued flag.
    /// </summary>
    private readonly List<Joint> _jointsToBuild = new();

    /// <summary>Applies queued structural changes (bodies, shapes, masses, joints). Cheap when nothing changed.</summary>
    internal void Flush()
    {
        if (!_structureDirty || _disposed)
        {
            return;
        }
        // Cleared before the work, so that whatever the stages below queue raises it again and is
        // not lost.
        _structureDirty = false;
        // Index loops: making a body queues its colliders, attaching a shape queues its body's mass.
        for (int i = 0; i < _newBodies.Count; i++)
        {
            Rigidbody rb = _newBodies[i];
            // The body may have left the world since it was queued, or an earlier entry may
            // already have made its library body.
            if (rb._state.World == this && rb._state.Body is null && _bodies.Contains(rb))
            {
                CreateBody(rb);
            }
        }
        _newBodies.Clear();
        for (int i = 0; i < _collidersToCheck.Count; i++)
        {
            Collider collider = _collidersToCheck[i];
            // Cleared before the work, so a collider queued again from here on gets a new entry at
            // the end, which this index loop still reaches.
            collider._queued = false;
            if (collider._state.World != this)
            {
                continue; // left the world since it was queued
            }
            Rigidbody? owner = FindOwner(collider);
            // Being queued only means something may have changed. A shape in place, on the same
            // owner and not dirty, needs no new attach, which would drop its pairs and redo the
            // body's mass.
            if (collider._state.Shape is not null && owner == collider._state.Owner && !collider._state.ShapeDirty)
            {
                continue;
            }
            // A collider whose shape could not be made is not tried again until its owner changes
            // or its shape is marked dirty.
            if (collider._state.Shape is null && !collider._state.ShapeDirty && collider._state.ReportedBroken && owner == collider._state.Owner)
            {
                continue;
            }
            Attach(collider, owner);
        }
        _collidersToCheck.Clear();
        for (int i = 0; i < _massesToUpdate.Count; i++)
        {
            Rigidbody rb = _massesToUpdate[i];
            rb._massQueued = false;
            if (rb._state.MassDirty && rb._state.World == this)
            {
                UpdateMass(rb);
            }
        }
        _massesToUpdate.Clear();
        // A joint whose bodies are not both in the world yet stays queued for a later flush.
        int waiting = 0;
        for (int i = 0; i < _jointsToBuild.Count; i++)
        {
            Joint joint = _jointsToBuild[i];
            // A joint that left the world is dropped simply by not being copied to the front of
            // the list.
            if (joint._state.World != this || !_joints.Contains(joint))
            {
                joint._queued = false;
                continue;
            }
            if (!joint.IsBuilt)
            {
                BuildJoint(joint);
            }
            if (joint.IsBuilt)
            {
                joint._queued = false;
            }
            else
            {
                // Waiting joints are packed to the front. If only B of A, B and C gets built, A
                // stays at 0, C moves to 1, waiting ends at 2 and RemoveRange cuts the one entry
                // left over. Waiting does not raise _structureDirty, so these joints are tried
                // again when some other change causes a flush.
                _jointsToBuild[waiting++] = joint;
            }
        }
        _jointsToBuild.RemoveRange(waiting, _jointsToBuild.Count - waiting);
    }

    /// <summary>The collider's owner or shape may have changed: the next flush looks at it.</summary>
    internal void QueueCollider(Collider collider)
    {
        _structureDirty = true;
        if (!collider._queued)
        {
            collider._queued = true;
            _collidersToCheck.Add(collider);
        }
    }

    /// <summary>
    /// Queues the body once however many shapes come and go, so three colliders attached in one
    /// flush cost one mass update.
    /// </summary>
    internal void QueueMass(Rigidbody rb)
    {
        rb._state.MassDirty = true;
        _structureDirty = true;
        if (!rb._massQueued)
        {
            rb._massQueued = true;
            _massesToUpdate.Add(rb);
        }
    }

    private void QueueJoint(Joint joint)
    {
        _structureDirty = true;
        if (!joint._queued)
        {
            joint._queued = true;
            _jointsToBuild.Add(joint);
        }
    }

    /// <summary>A body came or went: every live collider at or below its node may change owner.</summary>
    private void QueueCollidersBelow(Node node)
    {
        IReadOnlyList<Component> components = node.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && collider._state.World == this)
            {
                QueueCollider(collider);
            }
        }
        // Goes on through nested bodies as well. A collider that still belongs to an inner body is
        // queued too, but FindOwner gives the same owner again and Flush skips it.
        for (int i = 0; i < node.ChildCount; i++)
        {
            QueueCollidersBelow(node.GetChild(i));
        }
    }

    /// <summary>
    /// Walks from the collider's own node towards the root, so the nearest live body wins and one
    /// on the same object comes before one on a parent. Null means that the collider is static.
    /// </summary>
    private Rigidbody? FindOwner(Collider collider)
    {
        for (Node? n = collider.Node; n is not null; n = n.Parent)
        {
            IReadOnlyList<Component> components = n.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb._state.World == this && rb.IsLive)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        // A body switched on again takes back its library body, parked when it was switched off.
        RigidBody body;
        // A parked body still has its Tag and its collision handlers, so only a new one gets them.
        // Adding the handlers again would report each collision twice.
        if (rb._keptBody is { IsValid: true } kept && rb._keptIn == this)
        {
            body = kept;
        }
        else
        {
            // The thread's allocation counter is read before a library call and handed to
            // CountLibrary after it, which adds the difference to LibraryBytesAllocated.
            long library = GC.GetAllocatedBytesForCurrentThread();
            body = _world.CreateRigidBody();
            CountLibrary(library);
            body.Tag = rb;
            body.BeginCollide += rb.OnBeginCollide;
            body.EndCollide += rb.OnEndCollide;
            rb._keptBody = body;
            rb._keptIn = this;
        }
        Vector3 position = rb.Node.Position;
        Quaternion rotation = rb.Node.Rotation;
        // No shapes are attached yet, so the origin starts at the node. UpdateMass moves it to the
        // centre of mass after the colliders have been attached.
        rb._state.CenterOfMass = Vector3.Zero;
        body.Position = position.ToJitter();
        body.Orientation = rotation.ToJitter();
        body.Friction = DefaultFriction;
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        rb._state.Body = body;
        QueueMass(rb);
        // Damping factors are clamped to 0 to 1, so -1 matches neither and makes the first
        // PrepareDynamic write them to the body.
        rb._state.AppliedDamping = rb._state.AppliedAngularDamping = -1f;
        rb._state.PreviousPosition = rb._state.CurrentPosition = position;
        rb._state.PreviousRotation = rb._state.CurrentRotation = rotation;
        rb._state.NodeVersion = rb.Node.Version;
        rb._state.MovedByCode = false;
        rb._state.InterpolatedOnNode = false;
        ApplyMotionType(rb);
        // Must come after ApplyMotionType, which sets both velocities to zero.
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StartVelocity.ToJitter();
            body.AngularVelocity = rb.StartAngularVelocity.ToJitter();
        }
        // Colliders of this object and below may have been static or on an outer body until now.
        QueueCollidersBelow(rb.Node);
    }

    /// <summary>
    /// Takes the body out of the simulation: its shapes leave the broad phase and its joints go,
    /// but the library body stays, static and empty, for the next switch on (a pooled object's).
    /// </summary>
    private void DestroyBody(Rigidbody rb)
    {
        RigidBody? body = rb._state.Body;
        if (body is null)
        {
            return;
        }
        List<Collider>? carried = rb._carried;
        if (carried is not null)
        {
            // Runs backwards because Detach removes the collider from this same list. The bound is
            // tested again inside in case the list shrank by more than one entry.
            for (int i = carried.Count - 1; i >= 0; i--)
            {
                if (i >= carried.Count)
                {
                    continue;
                }
                Collider collider = carried[i];
                Detach(collider);
                // Still live (on a child object): static or on an outer body from the next flush.
                QueueCollider(collider);
            }
        }
        // The count spares a body without joints the scan over the world's joints.
        if (rb._state.JointCount > 0)
        {
            for (int i = 0; i < _joints.Count; i++)
            {
                Joint joint = _joints[i];
                if (joint.IsBuilt && (joint._state.BuiltBody == rb || joint._state.BuiltConnected == rb))
                {
                    DestroyJoint(joint);
                    // Queued again, so the joint is rebuilt once both its bodies are back. Until
                    // then BuildJoint returns early and the joint waits in the queue.
                    QueueJoint(joint);
                }
            }
        }
        long library = GC.GetAllocatedBytesForCurrentThread();
        body.MotionType = MotionType.Static;
        CountLibrary(library);
        rb._state.Body = null;
        rb.ForgetVelocities();
        // Forces and move targets still pending must not act when the body is switched on again.
        rb._state.PendingForce = rb._state.PendingTorque = Vector3.Zero;
        rb._state.HasMovePosition = rb._state.HasMoveRotation = false;
        _structureDirty = true;
    }

    /// <summary>
    /// A body switched off before it was ever in a step (a pool's pre-made copy, switched off at its
    /// first frame) gets its parked library body now, so its first switch on in play makes none.
    /// </summary>
    private void PrepareKept(Rigidbody rb)
    {
        if (rb._keptBody is not null || _disposed || rb.IsDestroyed)
        {
            return;
        }
        long library = GC.GetAllocatedBytesForCurrentThread();
        RigidBody body = _world.CreateRigidBody();
        body.Tag = rb;
        // Static while parked; ApplyMotionType sets the real type when CreateBody takes the body
        // over. Tag and handlers have to be set here, since CreateBody skips them for a parked
        // body.
        body.MotionType = MotionType.Static;
        CountLibrary(library);
        body.BeginCollide += rb.OnBeginCollide;
        body.EndCollide += rb.OnEndCollide;
        rb._keptBody = body;
        rb._keptIn = this;
        // Made now so that the first Attach to this body need not allocate the list.
        rb._carried ??= new List<Collider>(2);
    }

    /// <summary>Likewise a collider's shape, at its scale of now (resized when it is attached).</summary>
    private void PrepareKept(Collider collider)
    {
        // A mesh hull is dear to make and fits one scale only: made when it is first needed.
        if (collider._keptShape is not null || _disposed || collider.IsDestroyed || collider is MeshCollider)
        {
            return;
        }
        Vector3 scale = JitterMath.Abs(collider.Node.LossyScale, 1e-4f);
        try
        {
            if (collider.CreateShape(scale) is { } inner)
            {
                collider._keptShape = new ColliderShape(collider, inner);
                // Kept beside the shape so that TakeKeptShape can tell whether a shape that cannot
                // be resized still fits.
                collider._keptScale = scale;
                collider._keptIn = this;
                collider._shapeStale = false;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reported when it is attached, if it still cannot be made then.
        }
    }

    /// <summary>A destroyed component's parked library bodies leave the library's world for good.</summary>
    internal void Forget(Rigidbody rb)
    {
        // Only a parked body of this world is removed. In the other cases nothing but the
        // references is dropped, so DestroyBody has to come first for a body still in use.
        if (!_disposed && rb._keptBody is { IsValid: true } body && rb._state.Body is null && rb._keptIn == this)
        {
            body.BeginCollide -= rb.OnBeginCollide;
            body.EndCollide -= rb.OnEndCollide;
            _world.Remove(body);
        }
        rb._keptBody = null;
        rb._keptIn = null;
    }

    internal void Forget(Collider collider)
    {
        // The kept static body is removed only while no shape is attached through it, so Detach
        // has to come first.
        if (!_disposed && collider._keptStatic is { IsValid: true } body && collider._state.StaticBody is null && collider._keptIn == this)
        {
            _world.Remove(body);
        }
        collider._keptStatic = null;
        collider._keptShape = null;
        collider._keptIn = null;
    }

    /// <summary>Puts the body's motion type, freedoms and gravity in line with its settings.</summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        RigidBody? body = rb._state.Body;
        // Settings changed while there is no library body are not lost: CreateBody calls this
        // method once it has one.
        if (body is null)
        {
            return;
        }
        long library = GC.GetAllocatedBytesForCurrentThread();
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AllowedMotion = MotionAxes.All;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            // The bits in Constraints are the blocked axes, taken out of the full set. Were the
            // full set 111111 and the blocked bits 000011, 111100 would stay free.
            body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(int)rb.Constraints);
            body.AffectedByGravity = rb.UseGravity;
        }
        // Each call stops the body, so a caller that wants a starting speed must set it
        // afterwards, as CreateBody does.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        CountLibrary(library);
    }

    /// <summary>What the library allocated since <paramref name="start"/> (its island and tree bookkeeping) is its share, not ours.</summary>
    private void CountLibrary(long start) => LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - start;

    /// <summary>
    /// Puts the collider's shape on its owner's body, or on a static body of its own when there is
    /// none. Detaching first lets the same path serve a first attach, a change of owner and a new
    /// shape. The order matters: the state's Shape must be set before ApplyPlacement, which reads
    /// it, and the placement comes before AddShape so that the shape joins the body already in
    /// position.
    /// </summary>
    private void Attach(Collider collider, Rigidbody? owner)
    {
        Detach(collider);
        // Cleared even if no shape can be made below, because Flush takes a clean flag together
        // with ReportedBroken to mean that a new try is pointless.
        collider._state.ShapeDirty = false;
        collider._state.SizeDirty = false;
        Vector3 scale = JitterMath.Abs(collider.Node.LossyScale, 1e-4f);
        ColliderShape? shape = TakeKeptShape(collider, scale);
        if (shape is null)
        {
            RigidBodyShape? inner = null;
            try
            {
                inner = collider.CreateShape(scale);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // One message per breakage: the flag is cleared only when a shape has been made
                // again.
                if (!collider._state.ReportedBroken)
                {
                    _host.Log.Error($"{collider.GetType().Name} on '{collider.SceneObject.Path}' has no usable shape: {e.Message}");
                }
            }
            // Recorded on failure too, since Flush compares it with the current owner to decide
            // whether to try again.
            collider._state.Owner = owner;
            if (inner is null)
            {
                collider._state.ReportedBroken = true;
                return;
            }
            shape = new ColliderShape(collider, inner);
            collider._keptShape = shape;
            collider._keptScale = scale;
            collider._keptIn = this;
            collider._shapeStale = false;
        }
        collider._state.ReportedBroken = false;
        // Keeps the index within 0 to 31, the bits of a layer mask; layer 33 would become 1.
        shape.Layer = collider.SceneObject.Layer & 31;
        shape.IsTrigger = collider.IsTrigger;
        shape.IsStatic = owner?._state.Body is null;
        collider._state.Shape = shape;
        collider._state.Owner = owner;
        collider._state.ShapeScale = scale;
        collider._state.NodeVersion = collider.Node.Version;
        if (owner?._state.Body is { } body)
        {
            ComputePlacement(collider, owner, out collider._state.PlacementPosition, out collider._state.PlacementRotation);
            ApplyPlacement(collider, owner._state.CenterOfMass);
            long library = GC.GetAllocatedBytesForCurrentThread();
            // Preserve leaves the body's mass as it is. The queued mass update works it out once,
            // after the flush has attached its colliders.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            CountLibrary(library);
            (owner._carried ??= new List<Collider>(2)).Add(collider);
            QueueMass(owner);
        }
        else
        {
            // The owner found may have no library body. Storing null instead of that owner makes a
            // later check see a difference and attach the collider again.
            collider._state.Owner = null;
            RigidBody staticBody;
            if (collider._keptStatic is { IsValid: true } kept && collider._keptIn == this)
            {
                staticBody = kept;
            }
            else
            {
                long made = GC.GetAllocatedBytesForCurrentThread();
                staticBody = _world.CreateRigidBody();
                staticBody.Tag = collider;
                staticBody.MotionType = MotionType.Static;
                CountLibrary(made);
                collider._keptStatic = staticBody;
            }
            staticBody.Position = collider.Node.Position.ToJitter();
            staticBody.Orientation = collider.Node.Rotation.ToJitter();
            staticBody.Friction = DefaultFriction;
            // The static body stands at the collider's own node, so there is no offset between the
            // two; only the collider's Center and ShapeRotation are left to apply.
            collider._state.PlacementPosition = Vector3.Zero;
            collider._state.PlacementRotation = Quaternion.Identity;
            ApplyPlacement(collider, Vector3.Zero);
            long library = GC.GetAllocatedBytesForCurrentThread();
            staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            staticBody.MotionType = MotionType.Static;
            CountLibrary(library);
            collider._state.StaticBody = staticBody;
        }
        _shapes[shape.ShapeId] = shape;
    }

    /// <summary>The collider's shape from an earlier attach, resized to the scale, unless it must be made anew.</summary>
    private ColliderShape? TakeKeptShape(Collider collider, Vector3 scale)
    {
        ColliderShape? kept = collider._keptShape;
        // A shape can be on one body at a time, so one that still has a body is not handed out. A
        // stale mark or a changed source means its geometry no longer matches the collider.
        if (kept is null || collider._keptIn != this || collider._shapeStale || kept.RigidBody is not null || collider.SourceChanged)
        {
            return null;
        }
        // Sizes may have changed while it was out: resize in any case (a mesh hull only fits its own scale).
        if (!collider.TryResize(kept.OriginalShape, scale) && Vector3.DistanceSquared(scale, collider._keptScale) > 1e-10f)
        {
            return null;
        }
        collider._keptScale = scale;
        return kept;
    }

    /// <summary>Takes the collider's shape out of the broad phase; the shape and its static body are kept for reuse.</summary>
    private void Detach(Collider collider)
    {
        ColliderShape? shape = collider._state.Shape;
        if (shape is null)
        {
            return;
        }
        RemovePairsOf(shape);
        _shapes.Remove(shape.ShapeId);
        // A shape is either on the collider's own static body or on its owner's body. StaticBody
        // is set only in the first case and so picks the branch.
        if (collider._state.StaticBody is { } staticBody)
        {
            if (staticBody.IsValid && shape.RigidBody == staticBody)
            {
                long library = GC.GetAllocatedBytesForCurrentThread();
                staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                CountLibrary(library);
            }
            collider._state.StaticBody = null;
        }
        else if (shape.RigidBody is { } body && body.IsValid)
        {
            long library = GC.GetAllocatedBytesForCurrentThread();
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            CountLibrary(library);
        }
        if (collider._state.Owner is { } owner)
        {
            owner._carried?.Remove(collider);
            // The body's centre of mass and inertia still include this shape until they are worked
            // out again.
            QueueMass(owner);
        }
        // SyncColliders may have resized the shape since it was attached, and it records that only
        // in ShapeScale. Copying it keeps the parked scale true to the shape.
        collider._keptScale = collider._state.ShapeScale;
        collider._state.Shape = null;
        collider._state.Owner = null;
    }

    /// <summary>
    /// Gives the collider's pose as seen from its owner's node, in world units, since world
    /// positions are used and no scale is divided out. An owner at (1,0,0) turned 90 degrees about
    /// Y, with a collider at (1,0,-2), gives an offset of (2,0,0).
    /// </summary>
    private static void ComputePlacement(Collider collider, Rigidbody owner, out Vector3 position, out Quaternion rotation)
    {
        if (collider.Node == owner.Node)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inverse = Quaternion.Conjugate(owner.Node.Rotation);
        rotation = Quaternion.Normalize(inverse * collider.Node.Rotation);
        position = Vector3.Transform(collider.Node.Position - owner.Node.Position, inverse);
    }

    /// <summary>Places the collider's primitive in its body's frame, whose origin is the centre of mass.</summary>
    private static void ApplyPlacement(Collider collider, Vector3 centerOfMass)
    {
        ColliderShape shape = collider._state.Shape!;
        // The scale keeps its sign here: a Center of (1,0,0) under an x scale of -2 lies at
        // (-2,0,0).
        Vector3 scaledCenter = collider.Center * collider.Node.LossyScale;
        // A placement of (0,1,0) with no Center and a centre of mass at (0,0.5,0) gives a
        // translation of (0,0.5,0). If the centre of mass changes, the translation must follow,
        // which UpdateMass does itself.
        Vector3 translation = collider._state.PlacementPosition
            + Vector3.Transform(scaledCenter, collider._state.PlacementRotation) - centerOfMass;
        shape.Transformation = (collider._state.PlacementRotation * collider.ShapeRotation).ToJitterMatrix();
        shape.Translation = translation.ToJitter();
    }

    /// <summary>Centre of mass from the solid shapes, then inertia about it scaled to the body's mass.</summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb._state.MassDirty = false;
        RigidBody? body = rb._state.Body;
        if (body is null)
        {
            return;
        }
        // The shapes' own masses serve only as weights here; triggers have no part in them.
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape { IsTrigger: false } solid)
            {
                solid.CalculateMassInertia(out _, out JVector com, out float mass);
                total += mass;
                weighted += com.ToNumerics() * mass;
            }
        }
        // The shapes are already placed relative to the present origin, so their weighted mean is
        // the shift from it, not a new absolute centre. Mass 1 at x = 0 and mass 3 at x = 4 give
        // 12 / 4 = 3. With no solid shape the shift undoes the old offset and the origin returns
        // to the node.
        Vector3 shift = total > 0f ? weighted / total : -rb._state.CenterOfMass;
        if (shift.LengthSquared() > 1e-12f)
        {
            // Jitter turns and pulls a body about its origin: keep the origin at the centre of mass.
            for (int i = 0; i < shapes.Count; i++)
            {
                ((ColliderShape)shapes[i]).Translation -= shift.ToJitter();
            }
            rb._state.CenterOfMass += shift;
            // The shapes went back by the shift and the body goes forward by it, turned into world
            // space, so nothing moves in the world.
            body.Position += Vector3.Transform(shift, body.Orientation.ToNumerics()).ToJitter();
        }
        // A second pass is needed because inertia depends on the origin, which may just have
        // moved.
        JSymmetricMatrix inertia = default;
        total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape { IsTrigger: false } solid)
            {
                solid.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float mass);
                inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
                total += mass;
            }
        }
        float bodyMass = rb.Mass;
        if (total > 1e-9f)
        {
            // Scales the sum to the mass set on the component: shapes that add up to 8 on a body
            // of mass 2 have their inertia multiplied by 0.25.
            inertia = JSymmetricMatrix.Multiply(in inertia, bodyMass / total);
        }
        else
        {
            // With no solid shape to measure, the body gets the same inertia about each axis; a
            // mass of 6 gives 1.
            inertia = JSymmetricMatrix.CreateScale(bodyMass / 6f, bodyMass / 6f, bodyMass / 6f);
        }
        try
        {
            body.SetMassInertia(in inertia, bodyMass);
        }
        catch (ArgumentException)
        {
            // If the library refuses the inertia, the mass alone is set and the library chooses
            // the inertia.
            body.SetMassInertia(bodyMass);
        }
    }

    /// <summary>Colliders follow their nodes: owner, scale, placement and layer.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            ColliderShape? shape = collider._state.Shape;
            // A collider without a shape is either waiting for a flush or could not be made; both
            // are left to Flush.
            if (shape is null)
            {
                continue;
            }
            if (collider.SourceChanged)
            {
                collider._state.ShapeDirty = true;
                // Without this mark TakeKeptShape could hand the outdated shape back when the
                // collider is attached again.
                collider._shapeStale = true;
                QueueCollider(collider);
                continue;
            }
            // Tested before the version check below, so that a layer change is seen even if the
            // node has not moved.
            int layer = collider.SceneObject.Layer & 31;
            if (layer != shape.Layer)
            {
                shape.Layer = layer;
                WakeAround(shape);
            }
            int version = collider.Node.Version;
            // An unchanged version is taken to mean the same owner, scale and pose, so a resting
            // collider costs little here. SizeDirty covers a change of the collider's own size,
            // which the version need not show.
            if (version == collider._state.NodeVersion && !collider._state.SizeDirty)
            {
                continue;
            }
            collider._state.NodeVersion = version;
            Rigidbody? owner = FindOwner(collider);
            if (owner != collider._state.Owner)
            {
                // Moving a shape to another body is left to Flush. ShapeDirty makes sure that it
                // is attached again there.
                collider._state.ShapeDirty = true;
                QueueCollider(collider);
                continue;
            }
            Vector3 scale = JitterMath.Abs(collider.Node.LossyScale, 1e-4f);
            bool resized = false;
            if (collider._state.SizeDirty || Vector3.DistanceSquared(scale, collider._state.ShapeScale) > 1e-10f)
            {
                collider._state.SizeDirty = false;
                // A resize in place keeps the shape on its body. If it is refused, the shape is
                // marked stale and the next flush makes a new one.
                if (!collider.TryResize(shape.OriginalShape, scale))
                {
                    collider._state.ShapeDirty = true;
                    collider._shapeStale = true;
                    QueueCollider(collider);
                    continue;
                }
                collider._state.ShapeScale = scale;
                resized = true;
            }
            if (owner is not null)
            {
                ComputePlacement(collider, owner, out Vector3 position, out Quaternion rotation);
                // A child that merely travels with its body keeps the same relative placement. The
                // tolerances stop rounding from queueing a mass update for it. The dot product is
                // taken without its sign because q and -q are the same rotation.
                bool moved = Vector3.DistanceSquared(position, collider._state.PlacementPosition) > 1e-12f
                    || MathF.Abs(Quaternion.Dot(rotation, collider._state.PlacementRotation)) < 1f - 1e-7f;
                if (resized || moved)
                {
                    collider._state.PlacementPosition = position;
                    collider._state.PlacementRotation = rotation;
                    ApplyPlacement(collider, owner._state.CenterOfMass);
                    QueueMass(owner);
                }
            }
            else if (collider._state.StaticBody is { } staticBody)
            {
                if (resized)
                {
                    ApplyPlacement(collider, Vector3.Zero);
                }
                JVector position = collider.Node.Position.ToJitter();
                JQuaternion rotation = collider.Node.Rotation.ToJitter();
                // The version can change without the pose doing so, after a scale change for
                // instance; the library's pose is written only when it differs.
                if (position != staticBody.Position || rotation != staticBody.Orientation)
                {
                    staticBody.Position = position;
                    staticBody.Orientation = rotation;
                }
            }
        }
    }

    /// <summary>
    /// Wakes the shape's own body and the bodies near it, so that contacts are filtered again under
    /// the new layer. Nearness is judged by bounding boxes, so a body that is close but not
    /// touching may wake as well. One overlapping shape is enough, hence the break.
    /// </summary>
    private void WakeAround(ColliderShape shape)
    {
        shape.RigidBody?.SetActivationState(true);
        JBoundingBox box = shape.WorldBoundingBox;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody? body = _bodies[i]._state.Body;
            if (body is null)
            {
                continue;
            }
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                JBoundingBox other = shapes[s].WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in other))
                {
                    body.SetActivationState(true);
                    break;
                }
            }
        }
    }

    private void SortByDepth()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            int depth = 0;
            // Counts all ancestor nodes, with or without a body: a root has depth 0, its child 1,
            // its grandchild 2.
            for (Node? n = _bodies[i].Node.Parent; n is not null; n = n.Parent)
            {
                depth++;
            }
            _bodies[i]._state.Depth = depth;
        }
        // Parents come first, so a child's pose is written after its parent's.
        _bodies.SortBy(_depthOf);
    }

    private void SyncBodies(float dt)
    {
        SortByDepth();
        // Before any pose is written: which nodes did code (or a moving parent) move?
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.Node.Version != rb._state.NodeVersion)
            {
                // Only raised here, not cleared, so that a mark set earlier by other code survives
                // until the body has been handled.
                rb._state.MovedByCode = true;
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? body = rb._state.Body;
            if (body is null)
            {
                continue;
            }
            if (body.MotionType == MotionType.Kinematic)
            {
                DriveKinematic(rb, body, dt);
            }
            else
            {
                PrepareDynamic(rb, body, dt);
            }
            rb._state.MovedByCode = false;
        }
        // A pass of its own, after the poses are written: setting a parent's node can change its
        // children's versions, and a version stored too early would make a child look moved by
        // code next time.
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._state.NodeVersion = _bodies[i].Node.Version;
        }
    }

    /// <summary>
    /// Moves a kinematic body by giving it the velocity that reaches its target in one step, so
    /// what it touches is pushed along. Going from x = 1 to x = 1.5 in a dt of 0.02 needs a speed
    /// of 25. dt must be above zero. The move flags stay set, because WriteBack still needs them to
    /// put the node at the target.
    /// </summary>
    private static void DriveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        Vector3 position = rb._state.HasMovePosition ? rb._state.MovePosition : rb.Node.Position;
        Quaternion rotation = rb._state.HasMoveRotation ? rb._state.MoveRotation : rb.Node.Rotation;
        Vector3 target = position + Vector3.Transform(rb._state.CenterOfMass, rotation);
        Vector3 velocity = (target - body.Position.ToNumerics()) / dt;
        Vector3 angular = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), rotation, dt);
        // Speeds below 1e-7 are taken as rounding and become an exact zero, so that the comparison
        // further down finds a resting body unchanged.
        if (velocity.LengthSquared() < 1e-14f)
        {
            velocity = Vector3.Zero;
        }
        if (angular.LengthSquared() < 1e-14f)
        {
            angular = Vector3.Zero;
        }
        // Setting a velocity wakes the body: leave a resting one alone so it can sleep.
        JVector v = velocity.ToJitter();
        JVector w = angular.ToJitter();
        if (v != body.Velocity)
        {
            body.Velocity = v;
        }
        if (w != body.AngularVelocity)
        {
            body.AngularVelocity = w;
        }
    }

    private void PrepareDynamic(Rigidbody rb, RigidBody body, float dt)
    {
        // For a dynamic body a move target is a jump, not a sweep: it is written to the node, and
        // the branch for nodes moved by code then carries it to the body.
        if (rb._state.HasMovePosition || rb._state.HasMoveRotation)
        {
            if (rb._state.HasMovePosition)
            {
                rb.Node.Position = rb._state.MovePosition;
            }
            if (rb._state.HasMoveRotation)
            {
                rb.Node.Rotation = rb._state.MoveRotation;
            }
            rb._state.HasMovePosition = rb._state.HasMoveRotation = false;
            rb._state.MovedByCode = true;
        }
        if (rb._state.MovedByCode)
        {
            Vector3 position = rb.Node.Position;
            Quaternion rotation = rb.Node.Rotation;
            body.Position = (position + Vector3.Transform(rb._state.CenterOfMass, rotation)).ToJitter();
            body.Orientation = rotation.ToJitter();
            body.SetActivationState(true);
            // Previous and current are made equal so that interpolation does not draw the body
            // sliding across the jump.
            rb._state.PreviousPosition = rb._state.CurrentPosition = position;
            rb._state.PreviousRotation = rb._state.CurrentRotation = rotation;
        }
        else if (rb._state.InterpolatedOnNode)
        {
            // The node was showing an interpolated pose, so the simulated one is put back before
            // the step. This is done only if code has not moved the node, as it would otherwise
            // overwrite that move.
            rb.Node.Position = rb._state.CurrentPosition;
            rb.Node.Rotation = rb._state.CurrentRotation;
        }
        rb._state.InterpolatedOnNode = false;

        if (rb._state.PendingForce != Vector3.Zero)
        {
            // Jitter applies forces a step late; as an impulse it acts in this step.
            JVector impulse = (rb._state.PendingForce * dt).ToJitter();
            // A force of 10 over a dt of 0.02 arrives as an impulse of 0.2. It is cleared
            // afterwards, so a lasting force has to be added anew for each step.
            body.ApplyImpulse(in impulse);
            rb._state.PendingForce = Vector3.Zero;
        }
        if (rb._state.PendingTorque != Vector3.Zero)
        {
            // Torque becomes a change of angular velocity at once: the inverse inertia times
            // torque and dt.
            body.AngularVelocity += rb.InverseInertiaTimes(rb._state.PendingTorque * dt).ToJitter();
            rb._state.PendingTorque = Vector3.Zero;
        }

        // Drag per second becomes Jitter's damping factor per step.
        float damping = Math.Clamp(rb.Drag * dt, 0f, 1f);
        // The clamp keeps large drag from reversing the motion: a drag of 60 at a dt of 0.02 would
        // give 1.2 and is held at 1, a full stop.
        float angularDamping = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
        if (damping != rb._state.AppliedDamping || angularDamping != rb._state.AppliedAngularDamping)
        {
            body.Damping = (damping, angularDamping);
            rb._state.AppliedDamping = damping;
            rb._state.AppliedAngularDamping = angularDamping;
        }
    }

    /// <summary>Dynamic bodies move their nodes; kinematic ones moved by targets put their nodes there.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? body = rb._state.Body;
            if (body is null)
            {
                continue;
            }
            // Done before the sleep check, so a body that has fallen asleep ends up with two equal
            // poses and interpolation holds it still.
            rb._state.PreviousPosition = rb._state.CurrentPosition;
            rb._state.PreviousRotation = rb._state.CurrentRotation;
            if (body.MotionType == MotionType.Dynamic)
            {
                if (!body.IsActive)
                {
                    continue;
                }
                // Normalised because rounding can leave the orientation slightly off unit length.
                Quaternion rotation = Quaternion.Normalize(body.Orientation.ToNumerics());
                // Reverses the offset used when a body is placed from its node: a body at (5,1,0),
                // unrotated, with its centre of mass at (0,1,0) puts the node at (5,0,0).
                Vector3 position = body.Position.ToNumerics() - Vector3.Transform(rb._state.CenterOfMass, rotation);
                rb._state.CurrentPosition = position;
                rb._state.CurrentRotation = rotation;
                Node node = rb.Node;
                // An unchanged pose is not written, which leaves the node alone.
                if (node.Position != position || node.Rotation != rotation)
                {
                    node.Position = position;
                    node.Rotation = rotation;
                }
            }
            else
            {
                // The step has carried the body to its target by velocity, and now the node is set
                // to the exact target. An axis without a target keeps the node's own value.
                if (rb._state.HasMovePosition)
                {
                    rb.Node.Position = rb._state.MovePosition;
                }
                if (rb._state.HasMoveRotation)
                {
                    rb.Node.Rotation = rb._state.MoveRotation;
                }
                rb._state.HasMovePosition = rb._state.HasMoveRotation = false;
                rb._state.CurrentPosition = rb.Node.Position;
                rb._state.CurrentRotation = rb.Node.Rotation;
            }
        }
        // Stored after the whole write loop, since writing a parent can change the versions of
        // nodes below it. Otherwise the next SyncBodies would take these writes for moves by code.
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._state.NodeVersion = _bodies[i].Node.Version;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            // Colliders on a body moved along with it and keep their placement, so their new
            // version counts as seen. Static ones keep the old version, and the next SyncColliders
            // then moves their static body to the node.
            if (collider._state.Owner is not null)
            {
                collider._state.NodeVersion = collider.Node.Version;
            }
        }
    }
}
