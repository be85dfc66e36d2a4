/*
 * Checks which weapon the victory panel announces and how SwapWeaponButton looks when locked and
 * unlocked. The first test builds a table and a hidden panel, activates the panel and reads the
 * button that NextWeaponUnlock has filled in. The second calls the button's two setters directly
 * and checks that unlocking restores the earlier colours. Both wire private fields by name through
 * Set.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

public sealed class WeaponUnlockTests
{
    /// <summary>
    /// The three colours differ from one another and from white, so a failed check shows which one
    /// was applied.
    /// </summary>
    private static readonly Rgba _face = new(0.9f, 0.8f, 0.2f, 1f);
    private static readonly Rgba _lockedFace = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Rgba _lockedIcon = new(0.2f, 0.2f, 0.2f, 1f);

    private static Sprite Icon(string name) => new(name, new Texture(name, 2, 2));

    /// <summary>
    /// Rows keep the order they are given in, and each icon's name carries its unlock level, so a
    /// test can tell the chosen row from the sprite: level 4 becomes "Weapon4".
    /// </summary>
    private static WeaponUnlockTable Table(params int[] levels)
    {
        var rows = levels.Select(l => new WeaponUnlock { Icon = Icon("Weapon" + l), UnlockLevel = l }).ToArray();
        return new WeaponUnlockTable().Set("_weapons", rows);
    }

    // unlock levels of the table, level reached, icon shown (none: hidden), locked
    [Theory]
    [InlineData(new[] { 1, 4, 7 }, 2, "Weapon4", true)]
    [InlineData(new[] { 1, 4, 7 }, 4, "Weapon4", false)] // this win unlocked it
    [InlineData(new[] { 7, 1, 4 }, 5, "Weapon7", true)] // rows in any order
    [InlineData(new[] { 1, 4, 7 }, 8, null, false)] // every weapon unlocked
    [InlineData(new int[0], 2, null, false)]
    public void VictoryPanel_ShowsTheNextWeaponToUnlock(int[] levels, int reached, string? icon, bool locked)
    {
        var world = new WidgetWorld();
        using WidgetWorld _ = world;
        // For a reached level of 2 the list is S0 and S1, and index 1 is loaded, so the next scene
        // is 2. From levels 1, 4 and 7 the lowest one not below 2 is 4, still locked; with 4
        // reached, the same row is chosen but unlocked.
        world.Host.Scenes.SetSceneList(Enumerable.Range(0, reached).Select(i => (ISceneSource)new CodeScene("S" + i, (_, _) => { })));
        world.Host.LoadSceneNow(reached - 1); // without a level manager, the next scene is the level reached
        SceneObject canvas = world.Host.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        UiRect panel = world.Element("Panel", Vector2.Zero, new Vector2(600f, 800f), canvas);
        // Hidden while its contents are built, so that the panel's first activation with
        // NextWeaponUnlock on it comes when the references are set.
        panel.SceneObject.SetActive(false);
        UiRect buttonRect = world.Element("Weapon", Vector2.Zero, new Vector2(180f, 180f), panel.SceneObject);
        var face = new UiImage { Colour = _face };
        buttonRect.SceneObject.AddComponent(face);
        CustomButton press = buttonRect.SceneObject.AddComponent<CustomButton>();
        var weaponIcon = new UiImage();
        world.Element("Icon", Vector2.Zero, new Vector2(100f, 100f), buttonRect.SceneObject).SceneObject.AddComponent(weaponIcon);
        var lockText = new UiText();
        world.Element("Lock", Vector2.Zero, new Vector2(100f, 40f), buttonRect.SceneObject).SceneObject.AddComponent(lockText);
        SwapWeaponButton swap = buttonRect.SceneObject.AddComponent<SwapWeaponButton>()
            .Set("_button", press).Set("_buttonImage", face).Set("_weaponIcon", weaponIcon).Set("_lockText", lockText)
            .Set("_lockedButtonColor", _lockedFace).Set("_lockedIconColor", _lockedIcon);
        panel.SceneObject.AddComponent<NextWeaponUnlock>().Set("_table", Table(levels)).Set("_button", swap);

        // No frame follows, so the button must be filled in by the time the activation returns.
        panel.SceneObject.SetActive(true);

        // With no weapon left to announce, the whole button is hidden and its icon, colours and
        // text are not checked.
        Assert.Equal(icon is not null, buttonRect.SceneObject.ActiveSelf);
        if (icon is null)
        {
            return;
        }
        Assert.Equal(icon, weaponIcon.Sprite!.Name);
        Assert.Equal(locked, lockText.SceneObject.ActiveSelf);
        Assert.Equal(locked ? _lockedFace : _face, face.Colour);
        // The icon image was made without a colour, so its unlocked look is the default white.
        Assert.Equal(locked ? _lockedIcon : Rgba.White, weaponIcon.Colour);
        Assert.Equal(!locked, press.Enabled);
        if (locked)
        {
            // "Weapon" has six letters, so "Weapon4" from index 6 on is "4" and the text must read
            // "Lv. 4".
            Assert.Equal("Lv. " + icon["Weapon".Length..], lockText.Text);
        }
    }

    [Fact]
    public void LockedThenUnlocked_GoesBackToTheColoursItWasMadeWith()
    {
        var world = new WidgetWorld();
        using WidgetWorld _ = world;
        UiRect rect = world.Element("Weapon", Vector2.Zero, new Vector2(180f, 180f));
        var face = new UiImage { Colour = _face };
        rect.SceneObject.AddComponent(face);
        // A tint other than white tells restoring the icon's own colour apart from simply setting
        // it to white.
        var weaponIcon = new UiImage { Colour = new Rgba(1f, 0.5f, 0.5f, 1f) };
        world.Element("Icon", Vector2.Zero, new Vector2(100f, 100f), rect.SceneObject).SceneObject.AddComponent(weaponIcon);
        var lockText = new UiText();
        world.Element("Lock", Vector2.Zero, new Vector2(100f, 40f), rect.SceneObject).SceneObject.AddComponent(lockText);
        CustomButton press = rect.SceneObject.AddComponent<CustomButton>();
        SwapWeaponButton swap = new SwapWeaponButton()
            .Set("_button", press).Set("_buttonImage", face).Set("_weaponIcon", weaponIcon).Set("_lockText", lockText)
            .Set("_lockedButtonColor", _lockedFace).Set("_lockedIconColor", _lockedIcon);
        // Added after its fields are set and the images have their colours, and before the first
        // lock overwrites them, so the colours to return to are there to be remembered.
        rect.SceneObject.AddComponent(swap);
        world.RunFrames(1);

        swap.SetLockedButton(Icon("Pistols"), 5);
        Assert.Equal(("Lv. 5", false, _lockedFace), (lockText.Text, press.Enabled, face.Colour));
        swap.SetUnlockedButton(Icon("Pistols"));

        Assert.False(lockText.SceneObject.ActiveSelf);
        Assert.True(press.Enabled);
        Assert.Equal(_face, face.Colour);
        Assert.Equal(new Rgba(1f, 0.5f, 0.5f, 1f), weaponIcon.Colour);
    }
}
