using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.UI;

/// <summary>Designer data: each weapon, its icon and the level that unlocks it, shared by every level.</summary>
public sealed class WeaponUnlockTable : SettingsAsset
{
    [Designer]
    private WeaponUnlock[] _weapons = [];

    public IReadOnlyList<WeaponUnlock> Weapons => _weapons;

    /// <summary>Whether the weapon of that name is unlocked on reaching a level (a level may only arm the hero with such).</summary>
    public bool IsUnlocked(string weapon, int level)
    {
        foreach (WeaponUnlock row in _weapons)
        {
            if (row.Weapon == weapon && row.UnlockLevel <= level)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The weapon to show on reaching a level: the one unlocked exactly then, else the one unlocked
    /// soonest after it; false once every weapon is unlocked.
    /// </summary>
    public bool TryGetNextUnlock(int reachedLevel, out WeaponUnlock next)
    {
        next = default;
        bool found = false;
        foreach (WeaponUnlock weapon in _weapons)
        {
            if (weapon.UnlockLevel >= reachedLevel && (!found || weapon.UnlockLevel < next.UnlockLevel))
            {
                next = weapon;
                found = true;
            }
        }
        return found;
    }
}
