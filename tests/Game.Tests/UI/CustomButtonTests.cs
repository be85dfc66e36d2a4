/*
 * Presses and releases a CustomButton in a WidgetWorld and checks how far it sinks, which sprite
 * it shows, whether its animator runs and whether its action is called. Make builds the button
 * together with a ClickProbe bound to its action list, then runs one frame. Each test takes over
 * the world for disposal and reads the rest position before the first press, since the later
 * position checks are measured from it.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

public sealed class CustomButtonTests
{
    /// <summary>Counts the clicks it is sent.</summary>
    private sealed class ClickProbe : Behaviour
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// Reached through the button's action list by method name, as bound in Make, so Clicks
        /// counts deliveries of the button's action.
        /// </summary>
        [Callable]
        public void Count() => Clicks++;
    }

    /// <summary>
    /// Default is the very sprite instance the image started with, so a test can check by reference
    /// that the button put it back.
    /// </summary>
    private sealed record Fixture(WidgetWorld World, CustomButton Button, UiRect Rect, UiImage Image, Animator Animator, ClickProbe Probe, Sprite Default);

    private static Fixture Make(bool withClickedSprite, float turnDegrees = 0f)
    {
        var world = new WidgetWorld();
        UiRect rect = world.Element("Button", new Vector2(0f, -200f), new Vector2(300f, 120f));
        rect.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        var normal = new Sprite("Normal", new Texture("Normal", 4, 4));
        var image = new UiImage { Sprite = normal };
        rect.SceneObject.AddComponent(image);
        Animator animator = rect.SceneObject.AddComponent<Animator>();
        ClickProbe probe = world.Host.CreateObject("Probe").AddComponent<ClickProbe>();
        var button = new CustomButton();
        button.Actions.Add(probe, nameof(ClickProbe.Count));
        if (withClickedSprite)
        {
            button.Set("_clickedSprite", new Sprite("Pressed", new Texture("Pressed", 4, 4)));
        }
        // Joins the object last, when the image, the animator, the action and the optional pressed
        // sprite are already in place.
        rect.SceneObject.AddComponent(button);
        world.RunFrames(1);
        return new Fixture(world, button, rect, image, animator, probe, normal);
    }

    // clicked sprite set, the button's turn on screen (degrees)
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(false, 90f)] // sinks along its own down, which is sideways on screen
    public void Pressed_SinksByItsDepthAlongItsOwnDown_AndReleasedComesBackAndClicks(bool withClickedSprite, float turnDegrees)
    {
        Fixture f = Make(withClickedSprite, turnDegrees);
        using WidgetWorld _ = f.World;
        Vector2 rest = f.Rect.ScreenPosition;
        Vector2 down = -f.Rect.ScreenUp;

        f.World.Press(rest);
        Assert.True(f.Button.IsPressed);
        // After a sink of 12 along down, rest minus position is -12 * down; its dot product with
        // -down is therefore +12. A projection misses sideways drift, which the next check rules
        // out.
        Assert.Equal(12f, Vector2.Dot(rest - f.Rect.ScreenPosition, -down), 3);
        Assert.Equal(0f, Vector2.Distance(rest + down * 12f, f.Rect.ScreenPosition), 3);
        Assert.False(f.Animator.Enabled);
        Assert.Equal(withClickedSprite ? "Pressed" : "Normal", f.Image.Sprite!.Name);
        Assert.Equal(0, f.Probe.Clicks);

        f.World.Release(rest);
        Assert.False(f.Button.IsPressed);
        Assert.Equal(0f, Vector2.Distance(rest, f.Rect.ScreenPosition), 3);
        Assert.True(f.Animator.Enabled);
        Assert.Same(f.Default, f.Image.Sprite);
        Assert.Equal(1, f.Probe.Clicks);
    }

    [Fact]
    public void ReleasedAway_ComesBackWithoutAClick_AndHiddenWhileHeld_ComesBackToo()
    {
        Fixture f = Make(withClickedSprite: true);
        using WidgetWorld _ = f.World;
        Vector2 rest = f.Rect.ScreenPosition;

        f.World.Press(rest);
        // The pointer comes up away from the button, so the press ends and the position is
        // restored but no click is counted.
        f.World.Release(new Vector2(5f, 5f));
        Assert.Equal(0f, Vector2.Distance(rest, f.Rect.ScreenPosition), 3);
        Assert.Equal(0, f.Probe.Clicks);

        f.World.Press(rest);
        // Hiding the button in mid-press means no release reaches it; the hide and show alone have
        // to restore position, animator and sprite.
        f.Button.SceneObject.SetActive(false);
        f.Button.SceneObject.SetActive(true);
        Assert.Equal(0f, Vector2.Distance(rest, f.Rect.ScreenPosition), 3);
        Assert.True(f.Animator.Enabled);
        Assert.Same(f.Default, f.Image.Sprite);
    }

    [Fact]
    public void SwitchedOff_ItNeitherSinksNorClicks()
    {
        Fixture f = Make(withClickedSprite: false);
        using WidgetWorld _ = f.World;
        Vector2 rest = f.Rect.ScreenPosition;
        f.Button.Enabled = false;

        f.World.Press(rest);
        f.World.Release(rest);

        // Compared without a tolerance: a button that was not moved has no rounding to allow for.
        Assert.Equal(rest, f.Rect.ScreenPosition);
        Assert.Equal(0, f.Probe.Clicks);
    }
}
