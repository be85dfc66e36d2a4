/*
 * Tests a button from pointer input to its effects: the wired action list, the Clicked event and
 * the tint on its image. The tests send presses and releases through UiFixture and read the
 * outcome from a Counter component, which records the operations called on it in order. Fixture
 * builds the common scene, while the copying test builds its own because it needs a template
 * outside the canvas.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>What a designer wires a button to: operations marked callable.</summary>
    private sealed class Counter : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The operations are private and wired by name, so renaming one means changing the strings
        /// passed to OnClick.Add too.
        /// </summary>
        [Callable]
        private void Add(int amount) => Calls.Add($"add {amount}");

        [Callable]
        private void Reset() => Calls.Add("reset");
    }

    /// <summary>
    /// The centre of the fixture's button, which spans 100 to 200 on both axes.
    /// </summary>
    private static readonly Vector2 _onButton = new(150f, 150f);

    /// <summary>A canvas with one image button wired to add 2 and then reset a counter.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World = TestWorld.Create();
        public readonly Button Button;
        public readonly UiImage Image;
        public readonly Counter Counter;

        public Fixture()
        {
            Canvas canvas = UiFixture.Canvas(World);
            Image = UiFixture.Image(canvas, "Button", 100f, 100f, 100f, 100f);
            Button = Image.SceneObject.AddComponent<Button>();
            Counter = World.Spawn<Counter>("Counter");
            // The order of these two calls is what the click test expects to see in Calls.
            Button.OnClick.Add(Counter, "Add", 2);
            Button.OnClick.Add(Counter, "Reset");
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Click_RunsTheActionListInOrder_ThenRaisesClicked()
    {
        using var f = new Fixture();
        TestWorld world = f.World;
        Button button = f.Button;
        Counter counter = f.Counter;
        var order = new List<string>();
        // Copies the calls made so far. If Clicked came before the action list, this copy would be
        // empty while counter.Calls still ended up right.
        button.Clicked += () => order.AddRange(counter.Calls);

        UiFixture.Click(world, _onButton);

        Assert.Equal(new[] { "add 2", "reset" }, counter.Calls);
        Assert.Equal(new[] { "add 2", "reset" }, order);
    }

    // Columns: how the button is kept from reacting.
    [Theory]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("released elsewhere")]
    public void ButtonThatMayNotReact_RunsNothing(string how)
    {
        using var f = new Fixture();
        TestWorld world = f.World;
        Button button = f.Button;
        Counter counter = f.Counter;
        int clicked = 0;
        button.Clicked += () => clicked++;
        // "released elsewhere" has no case here: the button stays fully live and only the release
        // point below differs.
        switch (how)
        {
            case "disabled":
                button.Enabled = false;
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                // The group sits on the button's parent, so the button has to heed a setting made
                // above it.
                CanvasGroup group = button.Node.Parent!.SceneObject.AddComponent<CanvasGroup>();
                group.Interactable = false;
                break;
        }

        UiFixture.Press(world, _onButton);
        UiFixture.Release(world, how == "released elsewhere" ? new Vector2(600f, 600f) : _onButton);

        Assert.Empty(counter.Calls);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void HeldButton_TintsItsGraphicDarker_AndBackOnRelease_KeepingTheColour()
    {
        using var f = new Fixture();
        TestWorld world = f.World;
        Button button = f.Button;
        UiImage image = f.Image;
        var colour = new Rgba(0.2f, 0.6f, 1f, 1f);
        image.Colour = colour;

        UiFixture.Press(world, _onButton);
        Assert.True(button.IsHeld);
        // 0.2 s is 12 frames, which leaves time for the tint to change gradually.
        world.RunSeconds(0.2f);
        Assert.True(image.Tint.R < 0.9f);
        // Blue starts at 1, so a drawn value below 0.9 can only come from the tint. Colour itself
        // must stay as set.
        Assert.True(image.DrawColour.B < 0.9f);
        Assert.Equal(colour, image.Colour);

        UiFixture.Release(world, _onButton);
        world.RunSeconds(0.2f);
        Assert.False(button.IsHeld);
        Assert.Equal(Rgba.White, image.Tint);

        button.Interactable = false;
        world.RunSeconds(0.2f);
        // Colour has alpha 1, so the lower drawn alpha comes from the button no longer being
        // interactable.
        Assert.True(image.DrawColour.A < 1f);
    }

    [Fact]
    public void CopiedButton_CallsTheCopiesOfTheComponentsItsTemplateNamed()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        // The template is never put under the canvas, so the click can reach only the copy.
        var template = new SceneObject(world.Host, "MenuTemplate");
        template.AddComponent<UiRect>();
        var buttonObject = new SceneObject(world.Host, "Button");
        buttonObject.Node.SetParent(template.Node, keepWorldPlacement: false);
        UiRect rect = buttonObject.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(200f, 200f);
        buttonObject.AddComponent<UiImage>();
        Button templateButton = buttonObject.AddComponent<Button>();
        Counter templateCounter = template.AddComponent<Counter>();
        // The wiring points from the child button to a component on the template's root.
        // Instantiate has to redirect it to the matching component in the copy, or the click would
        // reset the template's counter.
        templateButton.OnClick.Add(templateCounter, "Reset");

        SceneObject copy = world.Host.Instantiate(template, canvas.Node);
        UiFixture.Click(world, new Vector2(360f, 640f));

        Assert.Equal(new[] { "reset" }, copy.GetComponent<Counter>()!.Calls);
        Assert.Empty(templateCounter.Calls);
    }
}
