using Foamstrike.Engine.Core;
using Foamstrike.Enemies;

namespace Foamstrike.Core;

/// <summary>The statues of one death pose; the pool manager asks it by the pose's trigger name. A statue is free when its own flag is off.</summary>
public sealed class ShatteredBodiesPool : ObjectsPool<ShatteredBody>
{
    /// <summary>The death pose trigger whose statues this pool holds ("LeftLegDeath", "RightLegDeath", "HeadDeath").</summary>
    [Designer]
    private string _poseTriggerName = "";

    public string PoseTriggerName => _poseTriggerName;

    protected override bool Condition(ShatteredBody obj) => !obj.SceneObject.ActiveSelf;
}
