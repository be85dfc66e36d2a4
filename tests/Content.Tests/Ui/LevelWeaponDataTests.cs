using Foamstrike.Combat;
using Foamstrike.Content.Tests.Levels;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Data;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

/// <summary>Level data agrees with itself: the start hint shows the gesture of the weapon the hero holds, and that weapon is unlocked by the level.</summary>
public sealed class LevelWeaponDataTests
{
    [Theory]
    [MemberData(nameof(ListedLevels.WithFiles), MemberType = typeof(ListedLevels))]
    public void StartHint_ShowsTheHeldWeaponsGesture_AndTheWeaponIsUnlockedByItsLevel(int level, string file)
    {
        using var world = new ContentWorld();
        Assert.True(world.Loader.TryOpen(file, out SceneFile? scene, out string? error), error);
        Assert.True(world.Host.LoadSceneNow(scene!), string.Join("\n", world.Errors));
        world.RunFrames(2);

        Weapon weapon = world.Host.FindComponent<PlayerCombatController>()!.ActiveWeapon!;
        HintGesture expected = weapon is TapWeapon ? HintGesture.Tap : HintGesture.HoldAndDrag;
        Assert.Equal(expected, world.Host.FindComponent<StartGameHint>()!.Gesture);
        var table = world.Host.Assets.Get<WeaponUnlockTable>(WeaponUnlocks.TableName)!;
        Assert.True(table.IsUnlocked(weapon.Name, level), $"level {level} arms the hero with {weapon.Name}, which the unlock table has not unlocked by then");
    }
}
