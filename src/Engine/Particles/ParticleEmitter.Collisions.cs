using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Particles;

public sealed partial class ParticleEmitter
{
    /// <summary>world units of slack at both ends of a particle's cast</summary>
    private const float CollisionSkin = 1e-3f;

    // The events of the last update, and per struck object a chain through them in the order they
    // happened. Every buffer is sized to the particle cap: a particle strikes at most once per update.
    private ParticleCollisionEvent[] _events = [];
    private int[] _nextEvent = [];
    private int _eventCount;
    private SceneObject[] _struck = [];
    private int[] _struckFirst = [];
    private int[] _struckLast = [];
    private int _struckCount;
    private Dictionary<SceneObject, int>? _struckIndex;

    /// <summary>Every collision event of the last update, in the order they happened.</summary>
    /// <remarks>Refilled by the next update; read it, don't keep it.</remarks>
    public ReadOnlySpan<ParticleCollisionEvent> CollisionEvents => new(_events, 0, _eventCount);

    /// <summary>Number of distinct objects struck in the last update (the reports it made).</summary>
    public int StruckObjectCount => _struckCount;

    /// <summary>
    /// Refills <paramref name="into"/> with the collision events of the last update against
    /// <paramref name="other"/>, in the order they happened; returns their count.
    /// </summary>
    /// <remarks>
    /// Clears the list first and reuses its storage, so a list made once allocates nothing here once it
    /// has grown to the largest report. Valid from the emitter's update until its next one.
    /// </remarks>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        if (_struckIndex is null || !_struckIndex.TryGetValue(other, out int group))
        {
            return 0;
        }
        for (int e = _struckFirst[group]; e >= 0; e = _nextEvent[e])
        {
            into.Add(_events[e]);
        }
        return into.Count;
    }

    /// <summary>Casts a particle's path of this update against the world; true when the particle dies.</summary>
    private bool StrikeAlongPath(ref Particle p, Vector3 previous, bool world, Vector3 position, Quaternion rotation)
    {
        Vector3 from = world ? previous : position + Vector3.Transform(previous, rotation);
        Vector3 to = world ? p.SimPosition : position + Vector3.Transform(p.SimPosition, rotation);
        Vector3 path = to - from;
        float length = path.Length();
        if (!(length > 1e-6f))
        {
            return false;
        }
        Vector3 direction = path / length;
        float radius = _collisionRadius;
        QueryTriggers triggers = _collideWithTriggers ? QueryTriggers.Collide : QueryTriggers.Ignore;
        // The cast starts a hair behind the particle and reaches a hair past it: a path that ends
        // exactly on a face would otherwise start the next cast on the surface and slip through.
        Vector3 origin = from - direction * CollisionSkin;
        if (!Host.Physics.Raycast(origin, direction, length + radius + 2f * CollisionSkin, out RaycastHit hit, _collisionMask, triggers)
            || hit.Collider is null)
        {
            return false;
        }

        Vector3 velocity = world ? p.SimVelocity : Vector3.Transform(p.SimVelocity, rotation);
        RecordEvent(new ParticleCollisionEvent(hit.Point, hit.Normal, velocity, hit.Collider));
        if (_collisionResponse == ParticleCollisionResponse.Die)
        {
            return true;
        }

        Vector3 normal = hit.Normal;
        float into = Vector3.Dot(velocity, normal);
        if (into < 0f)
        {
            velocity -= (1f + _bounce) * into * normal;
        }
        velocity *= 1f - _dampen;
        // Rest just off the surface, so the next path starts outside the collider.
        Vector3 rest = hit.Point + normal * MathF.Max(radius, 2f * CollisionSkin);
        if (world)
        {
            p.SimPosition = rest;
            p.SimVelocity = velocity;
        }
        else
        {
            Quaternion inverse = Quaternion.Inverse(rotation);
            p.SimPosition = Vector3.Transform(rest - position, inverse);
            p.SimVelocity = Vector3.Transform(velocity, inverse);
        }
        return false;
    }

    private void RecordEvent(in ParticleCollisionEvent collision)
    {
        if (_eventCount >= _events.Length)
        {
            return;
        }
        int e = _eventCount++;
        _events[e] = collision;
        _nextEvent[e] = -1;
        SceneObject other = collision.Collider.SceneObject;
        if (_struckIndex!.TryGetValue(other, out int group))
        {
            _nextEvent[_struckLast[group]] = e;
        }
        else
        {
            group = _struckCount++;
            _struck[group] = other;
            _struckFirst[group] = e;
            _struckIndex.Add(other, group);
        }
        _struckLast[group] = e;
    }

    /// <summary>
    /// Tells the handlers about the last update's strikes: once per struck object, first the emitter's
    /// own handlers (with the struck object), then the struck object's (with the emitter's object).
    /// </summary>
    internal int DispatchCollisionReports()
    {
        if (!_sendCollisionReports || _struckCount == 0)
        {
            return 0;
        }
        SceneObject self = SceneObject;
        int reports = 0;
        for (int g = 0; g < _struckCount; g++)
        {
            // A handler may switch the emitter off; its later reports are then dropped.
            if (!IsLive)
            {
                break;
            }
            SceneObject other = _struck[g];
            reports++;
            Notify(self, other);
            if (!ReferenceEquals(other, self))
            {
                Notify(other, self);
            }
        }
        return reports;
    }

    private static readonly Action<IParticleCollisionHandler, (ParticleEmitter Emitter, SceneObject Other)> _strikeCall =
        static (h, strike) => h.OnParticleCollision(strike.Emitter, strike.Other);

    private void Notify(SceneObject target, SceneObject other) => target.NotifyHandlers((this, other), _strikeCall);

    private void ResetCollisions()
    {
        if (_struckCount > 0)
        {
            // Drop the references, so struck objects are not held until the next strike.
            Array.Clear(_struck, 0, _struckCount);
            _struckIndex!.Clear();
            Array.Clear(_events, 0, _eventCount);
        }
        _eventCount = 0;
        _struckCount = 0;
    }

    private void CreateCollisionState()
    {
        _events = [];
        _nextEvent = [];
        _struck = [];
        _struckFirst = [];
        _struckLast = [];
        _eventCount = 0;
        _struckCount = 0;
        _struckIndex = new Dictionary<SceneObject, int>(16, ReferenceEqualityComparer.Instance);
    }

    private void ResizeCollisionBuffers(int capacity)
    {
        if (_events.Length == capacity)
        {
            return;
        }
        ResetCollisions();
        _events = new ParticleCollisionEvent[capacity];
        _nextEvent = new int[capacity];
        _struck = new SceneObject[capacity];
        _struckFirst = new int[capacity];
        _struckLast = new int[capacity];
    }
}
