using Foamstrike.Combat;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Data;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

/// <summary>Level data agrees with itself: the start hint shows the gesture of the weapon the hero holds, and that weapon is unlocked by the level.</summary>
public sealed class LevelWeaponDataTests
{
    // scene file, its level number in the scene list (0: not in the list yet)
    [Theory]
    [InlineData("Scenes/level1.json", 1)]
    [InlineData("Scenes/level2.json", 2)]
    [InlineData("Scenes/fight1.json", 0)]
    [InlineData("Scenes/fight2.json", 0)]
    [InlineData("Scenes/Campaign/level07.json", 7)]
    [InlineData("Scenes/Campaign/level09.json", 9)]
    [InlineData("Scenes/Campaign/level10.json", 10)]
    [InlineData("Scenes/Campaign/level11.json", 11)]
    [InlineData("Scenes/Campaign/level12.json", 12)]
    public void StartHint_ShowsTheHeldWeaponsGesture_AndTheWeaponIsUnlockedByItsLevel(string file, int level)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!), string.Join("\n", world.Errors));
        world.RunFrames(2);

        Weapon weapon = world.Host.FindComponent<PlayerCombatController>()!.ActiveWeapon!;
        HintGesture expected = weapon is TapWeapon ? HintGesture.Tap : HintGesture.HoldAndDrag;
        Assert.Equal(expected, world.Host.FindComponent<StartGameHint>()!.Gesture);
        if (level > 0)
        {
            var table = world.Host.Assets.Get<WeaponUnlockTable>(WeaponUnlocks.TableName)!;
            Assert.True(table.IsUnlocked(weapon.Name, level), $"level {level} arms the hero with {weapon.Name}, which the unlock table has not unlocked by then");
        }
    }
}
