using Foamstrike.Engine.Rendering;

namespace Foamstrike.UI;

/// <summary>One row of the unlock table: a weapon's picture and the level that unlocks it.</summary>
public struct WeaponUnlock
{
    public Sprite? Icon;

    /// <summary>The first level played with the weapon; 1 is unlocked from the start.</summary>
    public int UnlockLevel;
}
