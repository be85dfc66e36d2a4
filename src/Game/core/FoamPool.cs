using Foamstrike.Flow;
using Foamstrike.Foams;

namespace Foamstrike.Core;

/// <summary>The foam blobs' pool; answers the hub's foam provider. A blob is free when it is not active in the hierarchy.</summary>
public sealed class FoamPool : ObjectsPool<Foam>
{
    protected override void Init()
    {
        base.Init();
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnCallingFoam += GetObject, hub => hub.OnCallingFoam -= GetObject);
    }

    // A blob hanging on a switched-off enemy is free too: its carrier took it out of play.
    protected override bool Condition(Foam obj) => !obj.SceneObject.ActiveInHierarchy;
}
