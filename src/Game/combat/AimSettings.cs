using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Combat;

/// <summary>Aiming tunings shared by many weapons.</summary>
public abstract class AimSettings : SettingsAsset
{
    /// <summary>per second, share of the remaining turn back to rest removed each second</summary>
    [Designer(Min = 0)]
    private float _returnWeaponSpeed = 7f;

    public float ReturnWeaponSpeed => _returnWeaponSpeed;
}
