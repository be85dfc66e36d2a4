using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Particles;

/// <summary>Advances the live particle emitters once per frame and reports their collisions.</summary>
/// <remarks>
/// Runs after the late updates. Each emitter updates and then reports its strikes before the next
/// emitter updates, so a handler sees the events of the emitter that called it. Allocates nothing
/// per frame once the emitter list has stopped growing.
/// </remarks>
public sealed class ParticleSystems : IComponentTracker
{
    private readonly GameHost _host;
    private readonly LiveList<ParticleEmitter> _emitters = new();
    private readonly PassBuffer<ParticleEmitter> _pass = new(64);

    internal ParticleSystems(GameHost host) => _host = host;

    /// <summary>The live emitters, in the order they became live.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Particles alive over all live emitters.</summary>
    public int LiveParticleCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _emitters.Count; i++)
            {
                total += _emitters[i].ParticleCount;
            }
            return total;
        }
    }

    /// <summary>Collision events (particles striking colliders) in the last frame.</summary>
    public int HitCount { get; private set; }

    /// <summary>Collision reports (struck objects per emitter update) in the last frame.</summary>
    public int ReportCount { get; private set; }

    /// <summary>The physics world's gravity, which particles fall by before each emitter's gravity modifier.</summary>
    public Vector3 Gravity => _host.Physics.Gravity;

    public void Joined(Component component)
    {
        if (component is ParticleEmitter emitter)
        {
            _emitters.Add(emitter);
        }
    }

    public void Left(Component component)
    {
        if (component is ParticleEmitter emitter)
        {
            _emitters.Remove(emitter);
        }
    }

    internal void Advance(float deltaTime)
    {
        // A report may switch emitters on or off; this frame updates the ones live at its start.
        int count = _pass.Fill(_emitters);
        int hits = 0, reports = 0;
        for (int i = 0; i < count; i++)
        {
            ParticleEmitter emitter = _pass.Take(i);
            if (!emitter.IsLive)
            {
                continue;
            }
            try
            {
                emitter.Advance(deltaTime);
                hits += emitter.CollisionEvents.Length;
                reports += emitter.DispatchCollisionReports();
            }
            catch (Exception e)
            {
                _host.ReportFailure(emitter, e);
            }
        }
        HitCount = hits;
        ReportCount = reports;
    }
}
