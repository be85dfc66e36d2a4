using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

// Ray casts, overlap queries and nearest points. Never called during a step.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private IDynamicTreeProxy[] _candidates = new IDynamicTreeProxy[64];
    private int _candidateCount;

    /// <summary>Whether queries count triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitializeQueries()
    {
        _rayPre = AcceptsProxy;
        _rayPost = AcceptsRayHit;
    }

    /// <summary>
    /// Casts a ray and reports the nearest hit closer than <paramref name="maxDistance"/> (infinity for
    /// no limit); the direction need not be normalised. A collider the ray starts inside is not hit.
    /// </summary>
    /// <remarks>Allocates nothing. Never call during a step.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out JVector o, out JVector d))
        {
            return false;
        }
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(origin + d.ToNumerics() * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// Every collider along a ray closer than <paramref name="maxDistance"/>, nearest first, written
    /// into the caller's buffer; returns the count (at most the buffer's length: the nearest ones).
    /// </summary>
    /// <remarks>Allocates nothing in steady state. Never call during a step.</remarks>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, RaycastHit[] results,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        if (results.Length == 0 || !BeginRay(origin, direction, maxDistance, layerMask, triggers, out JVector o, out JVector d))
        {
            return 0;
        }
        _candidateCount = 0;
        var sink = new CandidateSink(this);
        _world.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < _candidateCount; i++)
        {
            IDynamicTreeProxy proxy = _candidates[i];
            _candidates[i] = null!;
            if (!AcceptsProxy(proxy) || proxy is not ColliderShape shape)
            {
                continue;
            }
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || lambda >= maxDistance
                || (lambda == 0f && normal == JVector.Zero))
            {
                continue;
            }
            var hit = new RaycastHit(origin + d.ToNumerics() * lambda, normal.ToNumerics(), lambda, shape.Collider);
            // Keep the nearest hits, sorted.
            int at = count;
            while (at > 0 && results[at - 1].Distance > lambda)
            {
                at--;
            }
            if (at >= results.Length)
            {
                continue;
            }
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--)
            {
                results[k] = results[k - 1];
            }
            results[at] = hit;
            count = Math.Min(count + 1, results.Length);
        }
        return count;
    }

    /// <summary>
    /// Colliders overlapping a sphere, written into the caller's buffer (a buffer of 10 keeps at most
    /// 10); returns the count. Order follows the world's tree, not distance.
    /// </summary>
    /// <remarks>Allocates nothing in steady state. Never call during a step.</remarks>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        if (_disposed || results.Length == 0 || !(radius >= 0f) || !IsFinite(center))
        {
            return 0;
        }
        Flush();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        JVector c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidateCount = 0;
        var sink = new CandidateSink(this);
        _world.DynamicTree.Query(ref sink, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        int count = 0;
        for (int i = 0; i < _candidateCount; i++)
        {
            IDynamicTreeProxy proxy = _candidates[i];
            _candidates[i] = null!;
            if (count >= results.Length || !AcceptsProxy(proxy) || proxy is not ColliderShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position - c;
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in position))
            {
                results[count++] = shape.Collider;
            }
        }
        return count;
    }

    /// <summary>The point of a collider nearest to a world point (the point itself when inside).</summary>
    internal Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        Flush();
        ColliderShape? shape = collider._state.Shape;
        return shape is null ? point : ClosestPoint(shape, point, out _);
    }

    /// <summary>The point of a body's solid colliders nearest to a world point; its centre of mass if it has none.</summary>
    internal Vector3 ClosestPointOfBody(Rigidbody rb, Vector3 point)
    {
        RigidBody body = rb._state.Body!;
        var shapes = body.Shapes;
        float best = float.PositiveInfinity;
        Vector3 nearest = body.Position.ToNumerics();
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape { IsTrigger: false } shape)
            {
                continue;
            }
            Vector3 candidate = ClosestPoint(shape, point, out float distance);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }
        return nearest;
    }

    private static Vector3 ClosestPoint(ColliderShape shape, Vector3 point, out float distance)
    {
        SupportPrimitives.Point support = SupportPrimitives.CreatePoint();
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = point.ToJitter();
        if (!shape.Distance(in support, in orientation, in position, out JVector pointA, out JVector pointB, out _, out distance))
        {
            distance = 0f;
            return point;
        }
        // One of the two is the query point itself; the other lies on the shape.
        Vector3 a = pointA.ToNumerics();
        Vector3 b = pointB.ToNumerics();
        return Vector3.DistanceSquared(a, point) > Vector3.DistanceSquared(b, point) ? a : b;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers,
        out JVector o, out JVector d)
    {
        o = default;
        d = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction))
        {
            return false;
        }
        Flush();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        o = origin.ToJitter();
        d = (direction / length).ToJitter();
        return true;
    }

    private bool ResolveTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Collide => true,
        QueryTriggers.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (_queryMask & (1 << shape.Layer)) != 0 && (_queryTriggers || !shape.IsTrigger);

    // Jitter reports a ray starting inside a shape as a hit at distance 0 with no normal: skip it.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void AddCandidate(IDynamicTreeProxy proxy)
    {
        if (_candidateCount == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }
        _candidates[_candidateCount++] = proxy;
    }

    private readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;

        public CandidateSink(PhysicsWorld world) => _world = world;

        public void Add(in IDynamicTreeProxy item) => _world.AddCandidate(item);
    }
}
