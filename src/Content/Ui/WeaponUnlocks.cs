using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Content.Weapons;
using Foamstrike.UI;

namespace Foamstrike.Content.Ui;

/// <summary>
/// The shared unlock table: each weapon's icon and the level that unlocks it. A level file may set
/// its own table on the victory panel instead.
/// </summary>
public static class WeaponUnlocks
{
    public const string TableName = "WeaponUnlocks";

    // Weapon object, icon, icon colours, nozzles, level that unlocks it.
    private static readonly (string Weapon, string Icon, Rgba Body, Rgba Tank, int Nozzles, int Level)[] _weapons =
    [
        (WeaponsBuilder.HoldGunName, "WeaponIconFoamGun", Palette.PlayerShirt, Palette.Foam, 1, 1),
        (WeaponsBuilder.PistolsName, "WeaponIconPistols", Palette.Teal, Palette.Foam, 2, 3),
        (WeaponsBuilder.TapGunName, "WeaponIconBlaster", Palette.Tomato, Palette.Sunflower, 1, 5),
        (WeaponsBuilder.ShotgunName, "WeaponIconShotgun", Palette.ConfettiPink, Palette.Foam, 3, 7),
        (WeaponsBuilder.BubblegunName, "WeaponIconBubblegun", Palette.Lilac, Palette.ConfettiPink, 1, 9),
    ];

    public static void Register(GameHost host)
    {
        var rows = new WeaponUnlock[_weapons.Length];
        for (int i = 0; i < _weapons.Length; i++)
        {
            var (weapon, name, body, tank, nozzles, level) = _weapons[i];
            Sprite icon = UiArt.BuildWeaponIcon(name, body, tank, nozzles);
            host.Assets.Add(icon);
            rows[i] = new WeaponUnlock { Weapon = weapon, Icon = icon, UnlockLevel = level };
        }
        var table = new WeaponUnlockTable { Name = TableName };
        table.Set("_weapons", rows);
        host.Assets.Add(TableName, table);
    }
}
