using Foamstrike.Engine.Particles;
using Foamstrike.Flow;

namespace Foamstrike.Core;

/// <summary>The crumble effects' pool; answers the hub's crumbles provider. An effect is free when its own flag is off.</summary>
public sealed class FoamCrumblesPool : ObjectsPool<ParticleEmitter>
{
    protected override void Init()
    {
        base.Init();
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnCallingFoamCrumbles += GetObject, hub => hub.OnCallingFoamCrumbles -= GetObject);
    }

    protected override bool Condition(ParticleEmitter obj) => !obj.SceneObject.ActiveSelf;
}
