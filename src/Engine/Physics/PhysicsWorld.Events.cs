/*
 * Collects trigger overlaps and solid contacts while the library steps, then turns them into enter
 * and exit calls once the step is over. FilterPair notes trigger pairs and keeps them from the
 * solver, while RecordContact copies contact data into a pending list. ReportTriggers and
 * ReportContacts compare what was collected with the pairs remembered from earlier steps and
 * notify the handlers of both sides. Handlers may take colliders out of the world, so each report
 * checks that both shapes are still current, and RemovePairsOf clears a leaving shape from the
 * remembered pairs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Foamstrike.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

// Pair filtering (layers, joints, triggers) during the step, and the reports after it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Each trigger set has a list beside it: the set answers membership, the list is walked by
    /// index in the order pairs were added. The two must hold the same pairs, so every change is
    /// made to both.
    /// </summary>
    private readonly HashSet<ShapePair> _triggersNow = new();
    private readonly HashSet<ShapePair> _triggersBefore = new();
    private readonly List<ShapePair> _triggersNowList = new();
    private readonly List<ShapePair> _triggersBeforeList = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    /// <summary>
    /// Solid pairs whose enter has been reported and whose exit has not; this is what makes enters
    /// and exits alternate.
    /// </summary>
    private readonly HashSet<ShapePair> _touching = new();
    private readonly List<PendingContact> _pendingContacts = new();
    private readonly Contact _contact = new();
    /// <summary>
    /// Set only while RemovePairsOf runs; it hands the shape to the predicate below, so one
    /// delegate serves every removal without a new closure.
    /// </summary>
    private ColliderShape? _removing;
    private Predicate<ShapePair> _involvesRemoving = null!;

    /// <summary>Room for this many pairs before any collection grows.</summary>
    private const int PairCapacity = 256;

    /// <summary>
    /// Must run before the first RemovePairsOf, which needs the predicate made here.
    /// </summary>
    private void InitializeEvents()
    {
        _involvesRemoving = InvolvesRemoving;
        _triggersNow.EnsureCapacity(PairCapacity);
        _triggersBefore.EnsureCapacity(PairCapacity);
        _touching.EnsureCapacity(PairCapacity * 4);
        _triggersNowList.Capacity = PairCapacity;
        _triggersBeforeList.Capacity = PairCapacity;
        _triggerEvents.Capacity = PairCapacity;
        _pendingContacts.Capacity = PairCapacity;
    }

    private bool InvolvesRemoving(ShapePair pair) => pair.Contains(_removing!);

    /// <summary>Forgets every pair of a shape that leaves the world; no exit is reported for them.</summary>
    private void RemovePairsOf(ColliderShape shape)
    {
        // Pending contacts are not searched here: ReportContacts drops those whose shape is no
        // longer current.
        _removing = shape;
        _triggersNow.RemoveWhere(_involvesRemoving);
        _triggersBefore.RemoveWhere(_involvesRemoving);
        _triggersNowList.RemoveAll(_involvesRemoving);
        _triggersBeforeList.RemoveAll(_involvesRemoving);
        _touching.RemoveWhere(_involvesRemoving);
        _removing = null;
    }

    /// <summary>
    /// Asked once when two proxies' boxes first overlap. Two static colliders never touch or
    /// trigger, so their pair is never kept: a pile of overlapping scenery would otherwise put
    /// every pair of its pieces in the library's list, walked in every step.
    /// </summary>
    private static bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape { IsStatic: true } && proxyB is ColliderShape { IsStatic: true })
        {
            return false;
        }
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>Runs inside Jitter's step, single-threaded: decides which shape pairs may touch.</summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not our collider shapes have no layer or trigger flag to judge by, so
        // they pass.
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }
        if (!MayInteract(a, b))
        {
            return false;
        }
        if (a.IsTrigger || b.IsTrigger)
        {
            // Triggers never reach the solver: note the overlap, push nothing.
            if (Overlaps(a, b))
            {
                var pair = new ShapePair(a, b);
                // The same pair may be offered again in one step; Add answers false then, and the
                // list keeps it once.
                if (_triggersNow.Add(pair))
                {
                    _triggersNowList.Add(pair);
                }
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Layers are tested first. The ignore test between bodies needs a body on both sides, so a
    /// static collider, which has no owner, is judged by layers alone.
    /// </summary>
    private bool MayInteract(ColliderShape a, ColliderShape b)
    {
        if (LayersIgnore(a.Layer, b.Layer))
        {
            return false;
        }
        Rigidbody? ra = a.Collider._state.Owner;
        Rigidbody? rb = b.Collider._state.Owner;
        return ra is null || rb is null || !ra.IgnoresCollisionWith(rb);
    }

    /// <summary>
    /// An exact shape test at the bodies' present poses, used both inside the step and after it. A
    /// shape without a body counts as not overlapping.
    /// </summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        RigidBody? ba = a.RigidBody;
        RigidBody? bb = b.RigidBody;
        if (ba is null || bb is null)
        {
            return false;
        }
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Compares this step's trigger pairs with the last step's. With P and Q before and Q and R
    /// now, P is an exit if it really came apart, R is an enter and Q reports nothing. Exits are
    /// queued ahead of enters.
    /// </summary>
    private void ReportTriggers()
    {
        _triggerEvents.Clear();
        // A pair not seen this step may just belong to bodies that sleep or woke this step:
        // test it directly before calling it an exit.
        for (int i = 0; i < _triggersBeforeList.Count; i++)
        {
            ShapePair pair = _triggersBeforeList[i];
            if (_triggersNow.Contains(pair))
            {
                continue;
            }
            if (MayInteract(pair.A, pair.B) && Overlaps(pair.A, pair.B))
            {
                // Carried into this step's pairs, so it is remembered for the next comparison;
                // being in the earlier set too, it raises no second enter.
                _triggersNow.Add(pair);
                _triggersNowList.Add(pair);
                continue;
            }
            _triggerEvents.Add(new TriggerEvent(pair, enter: false));
        }
        for (int i = 0; i < _triggersNowList.Count; i++)
        {
            ShapePair pair = _triggersNowList[i];
            if (!_triggersBefore.Contains(pair))
            {
                _triggerEvents.Add(new TriggerEvent(pair, enter: true));
            }
        }
        // The remembered pairs are replaced before any handler is called. A handler that removes a
        // collider then edits finished collections through RemovePairsOf, not ones still being
        // walked.
        _triggersBefore.Clear();
        _triggersBeforeList.Clear();
        foreach (ShapePair pair in _triggersNowList)
        {
            _triggersBefore.Add(pair);
            _triggersBeforeList.Add(pair);
        }
        _triggersNow.Clear();
        _triggersNowList.Clear();

        // Counts queued events, including those skipped below because a side has left.
        TriggerEventsLastStep = _triggerEvents.Count;
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            TriggerEvent e = _triggerEvents[i];
            // A handler may have switched either side off meanwhile.
            if (!IsCurrent(e.Pair.A) || !IsCurrent(e.Pair.B))
            {
                continue;
            }
            SendTrigger(e.Pair.A.Collider, e.Pair.B.Collider, e.Enter);
            // The first side's handlers may have removed either collider, so the second side is
            // told only after another check.
            if (!IsCurrent(e.Pair.A) || !IsCurrent(e.Pair.B))
            {
                continue;
            }
            SendTrigger(e.Pair.B.Collider, e.Pair.A.Collider, e.Enter);
        }
        _triggerEvents.Clear();
    }

    /// <summary>
    /// A collider that left the world or got a new shape no longer holds this one, which makes
    /// events queued for the old shape void.
    /// </summary>
    private static bool IsCurrent(ColliderShape shape) => shape.Collider._state.Shape == shape;

    /// <summary>
    /// Tells the collider's own object, then its body's object when that is a different one, so a
    /// collider sitting on the body's object is not told twice. The owner is read after the first
    /// call and so reflects what those handlers did.
    /// </summary>
    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        SceneObject own = self.SceneObject;
        SendTrigger(own, other, enter);
        SceneObject? bodyObject = self._state.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
        {
            SendTrigger(bodyObject, other, enter);
        }
    }

    /// <summary>
    /// Kept as static delegates that take their argument as a parameter, so sending an event
    /// captures nothing and allocates no delegate.
    /// </summary>
    private static readonly Action<ITriggerHandler, Collider> _triggerEnter = static (h, other) => h.OnTriggerEnter(other);
    private static readonly Action<ITriggerHandler, Collider> _triggerExit = static (h, other) => h.OnTriggerExit(other);
    private static readonly Action<IContactHandler, Contact> _contactEnter = static (h, contact) => h.OnContactEnter(contact);
    private static readonly Action<IContactHandler, Contact> _contactExit = static (h, contact) => h.OnContactExit(contact);

    private static void SendTrigger(SceneObject target, Collider other, bool enter) =>
        target.NotifyHandlers(other, enter ? _triggerEnter : _triggerExit);

    /// <summary>Called from Jitter's collide events during the step: copies what the report needs.</summary>
    internal void RecordContact(Rigidbody self, Arbiter arbiter, bool begin)
    {
        // Both bodies raise the event: the first body's handler records it, or ours if that one is static.
        if (arbiter.Body1 != self._state.Body && arbiter.Body1.Tag is Rigidbody)
        {
            return;
        }
        ref ContactData data = ref arbiter.Handle.Data;
        // A contact whose shape is no longer registered cannot be reported and is dropped.
        if (!_shapes.TryGetValue(data.Key.Key1, out ColliderShape? a) || !_shapes.TryGetValue(data.Key.Key2, out ColliderShape? b))
        {
            return;
        }
        // The keys need not follow the order of the bodies. A must belong to Body1, because the
        // velocities, contact offsets and normal below are all read in that order.
        if (a.RigidBody != arbiter.Body1)
        {
            (a, b) = (b, a);
        }
        // Velocities are copied now because the report comes after the step, when the solver has
        // already changed them. They are linear only; spin is not included.
        var pending = new PendingContact
        {
            A = a,
            B = b,
            Begin = begin,
            VelocityA = arbiter.Body1.Velocity.ToNumerics(),
            VelocityB = arbiter.Body2.Velocity.ToNumerics(),
        };
        // An ending contact keeps Count at 0, so its report carries no points.
        if (begin)
        {
            JVector origin = arbiter.Body1.Position;
            AddPoint(ref pending, data.UsageMask, ContactData.MaskContact0, ref data.Contact0, origin);
            AddPoint(ref pending, data.UsageMask, ContactData.MaskContact1, ref data.Contact1, origin);
            AddPoint(ref pending, data.UsageMask, ContactData.MaskContact2, ref data.Contact2, origin);
            AddPoint(ref pending, data.UsageMask, ContactData.MaskContact3, ref data.Contact3, origin);
        }
        _pendingContacts.Add(pending);
    }

    private static void AddPoint(ref PendingContact pending, uint usage, uint mask, ref ContactData.Contact contact, JVector origin)
    {
        // The library may use any of its four slots; Count packs them together. With slots 0 and 2
        // in use, they land at indices 0 and 1 and Count ends at 2.
        if ((usage & mask) == 0)
        {
            return;
        }
        // The offset is relative to the first body's position, so adding that position gives world
        // space.
        pending.Points[pending.Count] = (origin + contact.RelativePosition1).ToNumerics();
        pending.Normals[pending.Count] = contact.Normal.ToNumerics();
        pending.Count++;
    }

    private void ReportContacts()
    {
        int events = 0;
        for (int i = 0; i < _pendingContacts.Count; i++)
        {
            PendingContact p = _pendingContacts[i];
            if (!IsCurrent(p.A) || !IsCurrent(p.B))
            {
                continue;
            }
            var key = new ShapePair(p.A, p.B);
            // Add fails for a pair already touching and Remove for one never entered, so repeats
            // are dropped: begin, begin, end gives one enter and one exit. Records are taken in
            // the order they arrived.
            if (p.Begin ? !_touching.Add(key) : !_touching.Remove(key))
            {
                continue;
            }
            events++;
            // Jitter's normal points from the first body to the second; each side gets it pointing at itself.
            FillContact(p, selfIsA: true);
            SendContact(p.A.Collider, p.Begin);
            if (!IsCurrent(p.A) || !IsCurrent(p.B))
            {
                continue;
            }
            // The same Contact instance is refilled for the other side, which is why handlers must
            // not keep it.
            FillContact(p, selfIsA: false);
            SendContact(p.B.Collider, p.Begin);
        }
        _pendingContacts.Clear();
        // Counts pairs reported, not handler calls.
        ContactEventsLastStep = events;
    }

    private void FillContact(in PendingContact p, bool selfIsA)
    {
        Collider self = selfIsA ? p.A.Collider : p.B.Collider;
        Collider other = selfIsA ? p.B.Collider : p.A.Collider;
        Vector3 relative = selfIsA ? p.VelocityA - p.VelocityB : p.VelocityB - p.VelocityA;
        // Set also resets the point count, so it has to come before the points are added. With A
        // at 3 m/s and B at -1 m/s along X, A is given 4 and B is given -4.
        _contact.Set(self, other, p.Begin ? relative : Vector3.Zero);
        // If the stored normal is +X, from A towards B, A receives -X and B receives +X.
        float sign = selfIsA ? -1f : 1f;
        for (int i = 0; i < p.Count; i++)
        {
            _contact.AddPoint(new ContactPoint(p.Points[i], p.Normals[i] * sign));
        }
    }

    /// <summary>
    /// Follows the same two-object rule as SendTrigger; both objects are handed the shared contact
    /// as last filled.
    /// </summary>
    private void SendContact(Collider self, bool enter)
    {
        SceneObject own = self.SceneObject;
        SendContact(own, enter);
        SceneObject? bodyObject = self._state.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
        {
            SendContact(bodyObject, enter);
        }
    }

    private void SendContact(SceneObject target, bool enter) =>
        target.NotifyHandlers(_contact, enter ? _contactEnter : _contactExit);

    /// <summary>
    /// Adapts the library's filter interface to FilterPair, which needs this world's layers and
    /// trigger lists.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => _owner.FilterPair(proxyA, proxyB);
    }

    private readonly struct TriggerEvent
    {
        public readonly ShapePair Pair;
        public readonly bool Enter;

        public TriggerEvent(ShapePair pair, bool enter)
        {
            Pair = pair;
            Enter = enter;
        }
    }

    /// <summary>
    /// Held by value in the pending list with its points inline, so recording a contact makes no
    /// object of its own. Only the first Count points and normals are valid.
    /// </summary>
    private struct PendingContact
    {
        public ColliderShape A;
        public ColliderShape B;
        public bool Begin;
        public int Count;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public Vec4 Points;
        public Vec4 Normals;
    }

    /// <summary>
    /// The single field is repeated MaxPoints times. RecordContact can add four points, so the size
    /// must not drop below four.
    /// </summary>
    [InlineArray(Contact.MaxPoints)]
    private struct Vec4
    {
        private Vector3 _element;
    }
}
