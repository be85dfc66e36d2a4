using Foamstrike.Engine.Rendering;

namespace Foamstrike.UI;

/// <summary>One row of the unlock table: a weapon, its picture and the level that unlocks it.</summary>
public struct WeaponUnlock
{
    /// <summary>The weapon object's name in the hero's hand ("HoldGun", "TapGun", ...).</summary>
    public string Weapon;

    public Sprite? Icon;

    /// <summary>The first level played with the weapon; 1 is unlocked from the start.</summary>
    public int UnlockLevel;
}
