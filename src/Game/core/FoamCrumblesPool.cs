using Foamstrike.Engine.Particles;
using Foamstrike.Flow;

namespace Foamstrike.Core;

/// <summary>The crumble effects' pool; answers the hub's crumbles provider. An effect is free when its own flag is off.</summary>
public sealed class FoamCrumblesPool : ObjectsPool<ParticleEmitter>
{
    private EventsManager? _events;

    protected override void Init()
    {
        base.Init();
        _events = EventsManager.Instance;
        if (_events is not null)
        {
            _events.OnCallingFoamCrumbles += GetObject;
        }
    }

    protected override bool Condition(ParticleEmitter obj) => !obj.SceneObject.ActiveSelf;

    protected override void OnDestroyed()
    {
        if (_events is not null)
        {
            _events.OnCallingFoamCrumbles -= GetObject;
            _events = null;
        }
    }
}
