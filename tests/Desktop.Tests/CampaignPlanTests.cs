/*
 * Checks the campaign's teaching order against the level records of the CampaignPlays fixture,
 * which xUnit hands to the class through its collection. The tests only read those records, so
 * they do not affect one another. They rely on the records being in level order: the first entry
 * is taken as level 1, and what has been taught is carried forward from one to the next.
 */
using Foamstrike.Content;
using Foamstrike.Content.Ui;
using Foamstrike.Content.Weapons;
using Foamstrike.Engine.Core;
using Foamstrike.UI;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The campaign teaches in order: read from the scene list and the level files, and from the bot's
/// play of each level.
/// </summary>
[Collection(CampaignCollection.Name)]
public sealed class CampaignPlanTests(CampaignPlays campaign)
{
    /// <summary>
    /// Each gun here must arm the hero in two levels or more. A gun left out escapes that count,
    /// though the unlock check still covers it.
    /// </summary>
    private static readonly string[] _weapons =
    [
        WeaponsBuilder.HoldGunName, WeaponsBuilder.PistolsName, WeaponsBuilder.TapGunName,
        WeaponsBuilder.ShotgunName, WeaponsBuilder.BubblegunName,
    ];

    [Fact]
    public void TheSceneList_HoldsTwelveCampaignLevelsInOrder_AfterTheManagerScene()
    {
        // The 00 format pads the number, giving level01 to level12. Equal compares order and
        // length, so a swapped, missing or extra level fails.
        Assert.Equal(Enumerable.Range(1, 12).Select(n => $"Scenes/Campaign/level{n:00}.json"), campaign.Files);
    }

    [Fact]
    public void EveryWeapon_ArmsTheHeroInAtLeastTwoLevels_AndEachLevelsWeaponIsUnlockedByThen()
    {
        // This host is needed only for the unlock table; the plays come from the fixture.
        using var host = new GameHost();
        GameContent.Install(host);
        var table = host.Assets.Get<WeaponUnlockTable>(WeaponUnlocks.TableName)!;
        foreach (string weapon in _weapons)
        {
            Assert.True(campaign.Levels.Count(l => l.Weapon == weapon) >= 2, $"{weapon} arms the hero in fewer than two levels");
        }
        Assert.All(campaign.Levels, l => Assert.True(table.IsUnlocked(l.Weapon, l.Level), $"level {l.Level} arms him with {l.Weapon}, not unlocked by then"));
    }

    [Fact]
    public void EachMechanic_ComesAloneInItsFirstLevel_BeforeAnyLevelCombinesIt()
    {
        // Holds the mechanics of all earlier levels. At the end it must contain at least the six
        // named below; others, such as Bridge, may be there too.
        var met = new HashSet<string>();
        foreach (LevelPlay level in campaign.Levels)
        {
            // With a barrel already met, a level with barrel and pipe brings one new thing and
            // passes; with neither met it brings two and fails. Bringing nothing new is allowed.
            string[] fresh = level.Mechanics.Except(met).ToArray();
            Assert.True(fresh.Length <= 1, $"level {level.Level} brings {string.Join(" and ", fresh)} at once");
            met.UnionWith(level.Mechanics);
        }
        // Everything the campaign teaches is in it somewhere.
        Assert.Superset(new HashSet<string>
        {
            CampaignPlays.SmallEnemies, CampaignPlays.Anvil, CampaignPlays.Barrel, CampaignPlays.Pipe,
            CampaignPlays.Jumps, CampaignPlays.Curves,
        }, met);
    }

    [Fact]
    public void TheFirstLevel_IsARunAndOneEasyFight_WithTheStartHintsHoldGesture()
    {
        LevelPlay first = campaign.Levels[0];
        Assert.True(first.HoldWeapon, $"level 1 arms him with {first.Weapon}");
        Assert.DoesNotContain(CampaignPlays.SmallEnemies, first.Mechanics);
        Assert.DoesNotContain(CampaignPlays.Jumps, first.Mechanics);
        Assert.DoesNotContain(first.Mechanics, m => m is CampaignPlays.Anvil or CampaignPlays.Barrel or CampaignPlays.Pipe or CampaignPlays.Bridge);
        Assert.InRange(first.Enemies, 1, 3);
    }

    [Fact]
    public void TheFirstStructure_CarriesTheBuildHint_OnScreenWhileTheBotPlays()
    {
        // Any of the four structures counts, and First throws if no level has one, so the test
        // cannot pass on an empty campaign.
        LevelPlay first = campaign.Levels.First(l => l.Mechanics.Overlaps(new[] { CampaignPlays.Anvil, CampaignPlays.Barrel, CampaignPlays.Pipe, CampaignPlays.Bridge }));
        Assert.True(first.HintShown, $"level {first.Level} has the first structure but its build hint never showed");
    }

    [Fact]
    public void InEveryLevelWithAStructure_TheBotBuildsOne()
    {
        string[] structures = [CampaignPlays.Anvil, CampaignPlays.Barrel, CampaignPlays.Pipe, CampaignPlays.Bridge];
        // With no result the comparison with null is false, so that level fails with its own
        // summary instead of a null error.
        Assert.All(campaign.Levels.Where(l => l.Mechanics.Overlaps(structures)), l => Assert.True(l.Result?.Built >= 1, l.ToString()));
    }

    [Fact]
    public void TheBot_WinsEveryLevel_In30To90SecondsOfPlay_KillingEveryEnemy()
    {
        Assert.All(campaign.Levels, l =>
        {
            // Checked first, so a lost level reports its summary before its result is read.
            Assert.True(l.Won, l.ToString());
            Assert.Equal(l.Enemies, l.Result!.Kills);
            // Both ends count: 30 and 90 pass.
            Assert.InRange(l.Result.Playtime, 30, 90);
        });
    }
}
