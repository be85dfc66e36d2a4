using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.UI;

namespace Foamstrike.Content.Ui;

/// <summary>
/// The shared unlock table: each weapon's icon and the level that unlocks it. A level file may set
/// its own table on the victory panel instead.
/// </summary>
public static class WeaponUnlocks
{
    public const string TableName = "WeaponUnlocks";

    // Weapon, icon colours, nozzles, level that unlocks it.
    private static readonly (string Name, Rgba Body, Rgba Tank, int Nozzles, int Level)[] _weapons =
    [
        ("WeaponIconFoamGun", Palette.PlayerShirt, Palette.Foam, 1, 1),
        ("WeaponIconPistols", Palette.Teal, Palette.Foam, 2, 4),
        ("WeaponIconBlaster", Palette.Tomato, Palette.Sunflower, 1, 7),
        ("WeaponIconShotgun", Palette.ConfettiPink, Palette.Foam, 3, 10),
        ("WeaponIconBubblegun", Palette.Lilac, Palette.ConfettiPink, 1, 13),
    ];

    public static void Register(GameHost host)
    {
        var rows = new WeaponUnlock[_weapons.Length];
        for (int i = 0; i < _weapons.Length; i++)
        {
            var (name, body, tank, nozzles, level) = _weapons[i];
            Sprite icon = UiArt.BuildWeaponIcon(name, body, tank, nozzles);
            host.Assets.Add(icon);
            rows[i] = new WeaponUnlock { Icon = icon, UnlockLevel = level };
        }
        var table = new WeaponUnlockTable { Name = TableName };
        table.Set("_weapons", rows);
        host.Assets.Add(TableName, table);
    }
}
