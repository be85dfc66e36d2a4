using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Particles;

/// <summary>Advances the live particle emitters once per frame and reports their collisions.</summary>
public sealed class ParticleSystems : IComponentTracker
{
    private readonly GameHost _host;

    internal ParticleSystems(GameHost host) => _host = host;

    public void Joined(Component component)
    {
    }

    public void Left(Component component)
    {
    }

    internal void Advance(float deltaTime)
    {
    }
}
