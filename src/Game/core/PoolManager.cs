using Foamstrike.Engine.Core;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Core;

/// <summary>Answers the hub's statue provider: the first statue pool of the asked pose lends one.</summary>
public sealed class PoolManager : Behaviour
{
    [Designer]
    private ShatteredBodiesPool[] _shatteredBodiesPools = Array.Empty<ShatteredBodiesPool>();

    protected override void OnFirstFrame() =>
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnCallingShatteredBody += GetShatteredBody,
            hub => hub.OnCallingShatteredBody -= GetShatteredBody);

    /// <summary>A free statue of that pose (names compared exactly), or none when no pool holds the pose.</summary>
    public ShatteredBody? GetShatteredBody(string poseTriggerName)
    {
        foreach (ShatteredBodiesPool pool in _shatteredBodiesPools)
        {
            if (pool is not null && string.Equals(pool.PoseTriggerName, poseTriggerName, StringComparison.Ordinal))
            {
                return pool.GetObject();
            }
        }
        return null;
    }
}
