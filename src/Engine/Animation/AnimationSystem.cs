using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Animation;

/// <summary>Advances the live animation controllers once per frame, after the routines.</summary>
public sealed class AnimationSystem : IComponentTracker
{
    private readonly GameHost _host;

    internal AnimationSystem(GameHost host) => _host = host;

    public void Joined(Component component)
    {
    }

    public void Left(Component component)
    {
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
    }
}
