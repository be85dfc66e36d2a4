using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Physics;

/// <summary>The physics world of a running game, over Jitter2.</summary>
public sealed partial class PhysicsWorld : IComponentTracker, IDisposable
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    public void Joined(Component component)
    {
    }

    public void Left(Component component)
    {
    }

    /// <summary>One fixed step: bodies follow their nodes, the world steps, contacts are reported.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>Whether queries count triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Casts a ray; the direction need not be normalised. Allocates nothing. Never call during a step.
    /// </summary>
    public bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        hit = default;
        return false;
    }

    /// <summary>Colliders overlapping a sphere, written into the caller's buffer; returns the count.</summary>
    public int OverlapSphere(System.Numerics.Vector3 center, float radius, Collider[] results,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        return 0;
    }
}
