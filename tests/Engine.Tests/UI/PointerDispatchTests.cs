/*
 * Tests how the UI system turns queued pointer input into pressed, released and clicked calls, and
 * the draw order that decides which graphic is hit. Handler components record what they receive,
 * so a test sends input, lets frames run and compares the record. Two separate steps are covered:
 * finding the topmost graphic under the pointer, then walking up its ancestors to a live handler.
 * The later tests check canvas group alpha and that steady frames allocate no memory.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, never in parallel with each other.
/// </summary>
[Collection(Measurements.Name)]
public class PointerDispatchTests
{
    /// <summary>Records every pointer event it gets, with the frame it came in.</summary>
    private sealed class Probe : Behaviour, IPointerPressedHandler, IPointerReleasedHandler, IPointerClickedHandler
    {
        /// <summary>
        /// A complete click adds three entries: pressed, released and clicked. That is why the
        /// tests below count in threes.
        /// </summary>
        public readonly List<string> Events = new();

        public void OnPointerPressed(PointerEventData data) => Events.Add($"pressed {Host.Time.FrameCount}");
        public void OnPointerReleased(PointerEventData data) => Events.Add($"released {Host.Time.FrameCount}");
        public void OnPointerClicked(PointerEventData data) => Events.Add($"clicked {Host.Time.FrameCount}");
    }

    /// <summary>Wants presses only, like the full-screen tap area.</summary>
    private sealed class PressOnly : Behaviour, IPointerPressedHandler
    {
        public int Presses;

        public void OnPointerPressed(PointerEventData data) => Presses++;
    }

    /// <summary>
    /// Fails on the press only, so one click through it raises one exception.
    /// </summary>
    private sealed class Throwing : Behaviour, IPointerPressedHandler
    {
        public void OnPointerPressed(PointerEventData data) => throw new InvalidOperationException("boom");
    }

    private static Probe ProbeOn(Component c) => c.SceneObject.AddComponent<Probe>();

    /// <summary>
    /// Inside the elements placed at 100, 100 with size 100, which the tests use as their usual
    /// target.
    /// </summary>
    private static readonly Vector2 _inside = new(150f, 150f);
    private static readonly Vector2 _outside = new(600f, 1000f);

    [Fact]
    public void TopmostGraphic_GetsThePress_LaterSiblingsAndHigherCanvasesOnTop()
    {
        using var world = TestWorld.Create();
        Canvas low = UiFixture.Canvas(world, "Low", sortOrder: 5);
        Probe under = ProbeOn(UiFixture.Image(low, "Under", 100f, 100f, 100f, 100f));
        Probe over = ProbeOn(UiFixture.Image(low, "Over", 100f, 100f, 100f, 100f));

        UiFixture.Click(world, _inside);
        Assert.Empty(under.Events);
        // Both images cover the same square; the one added later is on top and takes the whole
        // click.
        Assert.Equal(3, over.Events.Count);

        // Reordering the siblings is seen at once.
        under.Node.SetAsLastSibling();
        // No frame is run between the reorder and this click, so the new order must be picked up
        // without a separate refresh.
        UiFixture.Click(world, _inside);
        Assert.Equal(3, under.Events.Count);

        // A canvas made earlier but sorted higher is on top of both.
        Canvas high = UiFixture.Canvas(world, "High", sortOrder: 1);
        Probe top = ProbeOn(UiFixture.Image(high, "Top", 100f, 100f, 100f, 100f));
        // Canvases is sorted from bottom to top by SortOrder, not by creation: High was made
        // second but comes first with 1 against 5. Raising it to 9 must move it to the end at
        // once.
        Assert.Equal(new[] { high, low }, world.Host.Ui.Canvases);
        high.SortOrder = 9;
        Assert.Equal(new[] { low, high }, world.Host.Ui.Canvases);
        UiFixture.Click(world, _inside);
        Assert.Equal(3, top.Events.Count);
        // Still 3 from the earlier click: the higher canvas keeps the press from reaching the
        // lower one.
        Assert.Equal(3, under.Events.Count);
    }

    [Fact]
    public void PressAndRelease_OnTheSameElement_Click_InThatOrder()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        Probe probe = ProbeOn(UiFixture.Image(canvas, "A", 100f, 100f, 100f, 100f));

        UiFixture.Press(world, _inside);
        // Press also runs the frame that handles the input. Frame 0 takes the press, the three
        // frames below are 1 to 3, and the release falls in frame 4.
        Assert.Equal(new[] { "pressed 0" }, probe.Events);
        Assert.Same(probe.SceneObject, world.Host.Ui.PressedObject);
        world.RunFrames(3);
        // The release point (170, 170) differs from the press point but is still inside the
        // element, so the movement does not cancel the click.
        UiFixture.Release(world, _inside + new Vector2(20f, 20f));

        Assert.Equal(new[] { "pressed 0", "released 4", "clicked 4" }, probe.Events);
        Assert.Null(world.Host.Ui.PressedObject);
    }

    [Fact]
    public void PressOnA_ReleaseOnB_ReleasesA_AndClicksNeither()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        Probe a = ProbeOn(UiFixture.Image(canvas, "A", 100f, 100f, 100f, 100f));
        Probe b = ProbeOn(UiFixture.Image(canvas, "B", 400f, 100f, 100f, 100f));

        UiFixture.Press(world, _inside);
        // The release goes to the element that was pressed, not to the one now under the pointer.
        // B hears nothing, since it never had the press.
        UiFixture.Release(world, new Vector2(450f, 150f));

        Assert.Equal(new[] { "pressed 0", "released 1" }, a.Events);
        Assert.Empty(b.Events);

        // Off the element and nowhere near any: released, no click.
        UiFixture.Press(world, _inside);
        UiFixture.Release(world, _outside);
        Assert.Equal(new[] { "pressed 0", "released 1", "pressed 2", "released 3" }, a.Events);
    }

    [Fact]
    public void QuickPressAndRelease_WithinOneFrame_StillClicks()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        Probe probe = ProbeOn(UiFixture.Image(canvas, "A", 100f, 100f, 100f, 100f));

        world.Host.Pointer.Enqueue(PointerEventKind.Down, _inside);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, _inside);
        // Both events are queued before a frame runs, yet the release is handled one frame after
        // the press. A button held for less than a frame is thus still seen as down for one frame.
        world.RunFrames(2);

        Assert.Equal(new[] { "pressed 0", "released 1", "clicked 1" }, probe.Events);
    }

    [Fact]
    public void Press_BubblesToTheNearestAncestorWithAHandler_SkippingSwitchedOffOnes()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect outer = UiFixture.Rect(canvas, "Outer", 0f, 0f, 400f, 400f);
        Probe outerProbe = ProbeOn(outer);
        UiRect middle = UiFixture.Rect(outer, "Middle", 0f, 0f, 400f, 400f);
        Probe middleProbe = ProbeOn(middle);
        // The icon has no handler of its own, so its hit is passed up to the panel around it.
        UiImage icon = UiFixture.Image(middle, "Icon", 100f, 100f, 100f, 100f);

        UiFixture.Click(world, _inside);
        Assert.Equal(3, middleProbe.Events.Count);
        Assert.Empty(outerProbe.Events);

        middleProbe.Enabled = false;
        UiFixture.Click(world, _inside);
        Assert.Equal(3, middleProbe.Events.Count);
        Assert.Equal(3, outerProbe.Events.Count);
        // Hovering names the graphic that was hit, whichever ancestor ends up handling the event.
        Assert.Same(icon, world.Host.Ui.HoveredGraphic);
    }

    // Columns: what is done to the element before the click.
    [Theory]
    [InlineData("handler disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("graphic disabled")]
    [InlineData("not a raycast target")]
    [InlineData("group blocks raycasts")]
    [InlineData("canvas disabled")]
    public void SwitchedOffOrHiddenElements_GetNoEvents_AndLetThePressThrough(string change)
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        // Covers the whole canvas and is drawn first, so it receives whatever the front image lets
        // through. It is a sibling of the panel, not an ancestor, so events from the front image
        // cannot bubble to it.
        Probe behind = ProbeOn(UiFixture.Image(canvas, "Behind", 0f, 0f, 720f, 1280f));
        UiRect panel = UiFixture.Rect(canvas, "Panel", 0f, 0f, 720f, 1280f);
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        UiImage front = UiFixture.Image(panel, "Front", 100f, 100f, 100f, 100f);
        Probe probe = ProbeOn(front);

        switch (change)
        {
            case "handler disabled": probe.Enabled = false; break;
            case "object inactive": front.SceneObject.SetActive(false); break;
            case "parent inactive": panel.SceneObject.SetActive(false); break;
            case "graphic disabled": front.Enabled = false; break;
            case "not a raycast target": front.RaycastTarget = false; break;
            case "group blocks raycasts": group.BlocksRaycasts = false; break;
            case "canvas disabled": canvas.Enabled = false; break;
        }
        UiFixture.Click(world, _inside);

        Assert.Empty(probe.Events);
        if (change == "handler disabled")
        {
            // The graphic still takes the hit; with no live handler on it or above, nothing hears it.
            Assert.Empty(behind.Events);
        }
        else if (change == "canvas disabled")
        {
            // The image behind is on the same canvas and disappears from hit testing with it, so
            // nothing is left under the pointer.
            Assert.Empty(behind.Events);
            Assert.False(world.Host.Ui.IsPointerOverUi);
        }
        else
        {
            Assert.Equal(3, behind.Events.Count);
        }
    }

    [Fact]
    public void ElementSwitchedOffWhileHeld_GetsNoRelease_AndTheNextPressWorks()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        Probe probe = ProbeOn(UiFixture.Image(canvas, "A", 100f, 100f, 100f, 100f));

        UiFixture.Press(world, _inside);
        // Switched off between press and release: the release in frame 1 is dropped, and switching
        // the element on again must not bring it back. The next click then starts afresh with
        // frames 2 and 3.
        probe.SceneObject.SetActive(false);
        UiFixture.Release(world, _inside);
        probe.SceneObject.SetActive(true);
        UiFixture.Click(world, _inside);

        Assert.Equal(new[] { "pressed 0", "pressed 2", "released 3", "clicked 3" }, probe.Events);
    }

    [Fact]
    public void PointerOverUi_AndOverClickable_TellAButtonFromATapArea()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiImage tapArea = UiFixture.Image(canvas, "TapArea", 0f, 0f, 720f, 1280f);
        // Full transparency does not stop a graphic from being hit, so an invisible image can
        // serve as a tap area.
        tapArea.Colour = tapArea.Colour.WithAlpha(0f);
        PressOnly tap = tapArea.SceneObject.AddComponent<PressOnly>();
        UiImage button = UiFixture.Image(canvas, "Button", 100f, 100f, 100f, 100f);
        button.SceneObject.AddComponent<Button>();
        UiSystem ui = world.Host.Ui;

        UiFixture.Press(world, _outside);
        Assert.True(ui.IsPointerOverUi);
        // The tap area handles presses but not clicks, so the pointer is over the UI without being
        // over something clickable.
        Assert.False(ui.IsPointerOverClickable);
        Assert.Equal(1, tap.Presses);
        UiFixture.Release(world, _outside);

        UiFixture.Press(world, _inside);
        Assert.True(ui.IsPointerOverClickable);
        // The button lies on top and takes this press, so the tap area's count stays at 1.
        Assert.Equal(1, tap.Presses);
        UiFixture.Release(world, _inside);

        tapArea.SceneObject.SetActive(false);
        world.Host.Pointer.Enqueue(PointerEventKind.Move, _outside);
        // The move is only queued by the line above; a frame has to run before the hover state
        // reflects it.
        world.RunFrames(1);
        Assert.False(ui.IsPointerOverUi);
        Assert.Null(ui.HoveredGraphic);
    }

    [Fact]
    public void FailingHandler_IsReported_AndTheOthersStillRun()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiImage image = UiFixture.Image(canvas, "A", 100f, 100f, 100f, 100f);
        // Added before the probe on the same object, so the test shows that an exception in one
        // handler does not end the delivery to the next.
        image.SceneObject.AddComponent<Throwing>();
        Probe probe = ProbeOn(image);

        UiFixture.Click(world, _inside);

        Assert.Equal(1, world.Host.FailureCount);
        Assert.Equal(3, probe.Events.Count);
    }

    [Fact]
    public void DrawOrder_FollowsTheHierarchy_AndIsRebuiltWhenItChanges()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiImage back = UiFixture.Image(canvas, "Back", 0f, 0f, 10f, 10f);
        UiRect panel = UiFixture.Rect(canvas, "Panel", 0f, 0f, 10f, 10f);
        UiImage panelImage = panel.SceneObject.AddComponent<UiImage>();
        UiText label = panel.SceneObject.AddComponent<UiText>();
        UiImage inner = UiFixture.Image(panel, "Inner", 0f, 0f, 10f, 10f);
        UiImage front = UiFixture.Image(canvas, "Front", 0f, 0f, 10f, 10f);

        // The order is depth first: an object's own graphics come in the order they were added,
        // then its children, then the next sibling.
        Assert.Equal(new Graphic[] { back, panelImage, label, inner, front }, canvas.Graphics);

        panel.SceneObject.SetActive(false);
        Assert.Equal(new Graphic[] { back, front }, canvas.Graphics);
        panel.SceneObject.SetActive(true);
        back.Node.SetAsLastSibling();
        front.Node.SetParent(panel.Node, keepWorldPlacement: false);
        label.Enabled = false;
        // Front now follows Inner as the panel's last child, Back follows the panel, and the
        // disabled label is left out although its object is active.
        Assert.Equal(new Graphic[] { panelImage, inner, front, back }, canvas.Graphics);
        Assert.Same(canvas, inner.Canvas);
    }

    [Fact]
    public void CanvasGroups_MultiplyAlpha_AndNest()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect menu = UiFixture.Rect(canvas, "Menu", 0f, 0f, 100f, 100f);
        CanvasGroup outer = menu.SceneObject.AddComponent<CanvasGroup>();
        UiRect inner = UiFixture.Rect(menu, "Inner", 0f, 0f, 100f, 100f);
        CanvasGroup innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        UiImage image = UiFixture.Image(inner, "Image", 0f, 0f, 100f, 100f);
        image.Colour = new Foamstrike.Engine.Mathematics.Rgba(1f, 0.5f, 0.25f, 0.8f);

        outer.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        // The image's alpha is multiplied by that of both enclosing groups: 0.8 * 0.5 * 0.5 = 0.2.
        // Green stays at 0.5, since groups change alpha only.
        Assert.Equal(0.2f, image.DrawColour.A, 1e-5f);
        Assert.Equal(0.5f, image.DrawColour.G, 1e-5f);

        innerGroup.Enabled = false;
        // A disabled group no longer counts, which leaves 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, image.DrawColour.A, 1e-5f);
        Assert.True(outer.SetAnimatedProperty("Alpha", new[] { 0f }));
        Assert.Equal(0f, image.DrawColour.A, 1e-5f);
    }

    [Fact]
    public void SteadyFrames_WithPointerAndUi_AllocateNothing()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        for (int i = 0; i < 20; i++)
        {
            UiImage image = UiFixture.Image(canvas, $"Image{i}", i * 30f, 100f, 25f, 25f);
            ProbeOn(image).Events.Capacity = 1000;
            image.SceneObject.AddComponent<UiText>().Text = "x";
        }
        Vector2 over = new(40f, 110f);
        // Warm up: the input queue and the draw lists reach their size.
        world.Host.Pointer.Enqueue(PointerEventKind.Move, over);
        world.RunFrames(3);

        using var window = AllocationWindow.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The pointer moves from x = 40 to 49.5 and so stays on Image1, which spans 30 to 55.
            // The input changes every frame while the hovered element does not.
            world.Host.Pointer.Enqueue(PointerEventKind.Move, over + new Vector2(i * 0.5f, 0f));
            world.RunFrames(1);
            IReadOnlyList<Canvas> canvases = world.Host.Ui.Canvases;
            // Indexed loops are needed here: foreach over an IReadOnlyList goes through the
            // interface's enumerator, which can allocate and would be counted against the engine.
            for (int c = 0; c < canvases.Count; c++)
            {
                IReadOnlyList<Graphic> graphics = canvases[c].Graphics;
                for (int g = 0; g < graphics.Count; g++)
                {
                    // Reading the colour and matrix makes the measurement include the values a
                    // renderer would ask for.
                    _ = graphics[g].DrawColour;
                    _ = graphics[g].UiRect!.LocalToScreenMatrix;
                }
            }
        }
        // Taken before the assertions, so that their own allocations are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the pointer was really over the UI during the run; a run that hit nothing
        // would prove little.
        Assert.True(world.Host.Ui.IsPointerOverUi);
        Assert.Equal(0, allocated);
    }
}
