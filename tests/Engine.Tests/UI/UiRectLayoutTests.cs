/*
 * Checks how UI rectangles turn anchors, pivot, size delta and anchored position into screen
 * rectangles, and how points convert between screen and local space. A test creates a world and a
 * canvas, builds rectangles through UiFixture and reads the results straight away. No frames are
 * run, so layout has to be worked out when it is read, including after a parent, the scale or the
 * screen size changes. Expected numbers assume a 720 by 1280 game view with a canvas scale of 1,
 * unless the test sets another screen size.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

public class UiRectLayoutTests
{
    /// <summary>
    /// Largest difference accepted per number. As a float it makes Assert.Equal compare by absolute
    /// difference; an int in the same place would mean decimal places.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }

    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
    }

    // Columns: anchor min, anchor max, pivot, size delta, anchored position; expected screen rect.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 260f, 590f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 10f, 20f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 510f, 1160f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 720f, 1280f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -60f, 0f, 0f, 20f, 30f, 680f, 1220f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 150f, 0f, -30f, 0f, 1100f, 720f, 150f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, 120f, 0f, 16f, 0f, 16f, 0f, 120f, 1280f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 20f, 40f, 5f, 5f, 185f, 325f, 380f, 680f)]
    public void Layout_FollowsAnchorsPivotAndSize(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY, float x, float y, float width, float height)
    {
        // The pivot lands at the same fraction of the anchor span, plus the anchored position, and
        // the size is the span plus the size delta. In the last row the anchors span 180 to 540
        // across, so the width is 360 + 20 = 380 and the left edge, with pivot 0, is 180 + 5 =
        // 185.
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect rect = UiFixture.Element(canvas, "Element");
        rect.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        rect.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new Rect(x, y, width, height), rect.ScreenRect);
        // The local rectangle has its origin at the pivot, so its corner is minus the pivot's
        // share of the size: pivot 0.5 on a width of 200 gives -100.
        AssertRect(new Rect(-pivotX * width, -pivotY * height, width, height), rect.LocalRect);
    }

    [Fact]
    public void NestedRects_AreLaidOutInTheirParent_AndFollowItsChanges()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect panel = UiFixture.Rect(canvas, "Panel", 100f, 200f, 400f, 300f);
        UiRect bar = UiFixture.Element(panel, "Bar");
        // The bar hangs from the panel's top edge: its width is 400 - 20 = 380 and its top is 500
        // - 10 = 490, which puts its bottom at 440.
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-20f, 50f);
        bar.AnchoredPosition = new Vector2(0f, -10f);
        UiRect icon = UiFixture.Element(bar, "Icon");
        // The icon keeps its default anchors and pivot, which centre it in the bar: the bar's
        // middle is (300, 465), less 15 each way gives (285, 450).
        icon.SizeDelta = new Vector2(30f, 30f);

        AssertRect(new Rect(110f, 440f, 380f, 50f), bar.ScreenRect);
        AssertRect(new Rect(285f, 450f, 30f, 30f), icon.ScreenRect);

        // Moving and growing the panel carries both down the tree, through the cache.
        panel.AnchoredPosition = new Vector2(0f, 0f);
        // The panel now spans 0 to 600 across, so the bar grows to 580. The icon's x stays 285
        // because the bar's middle is still at 300; its y drops by 200 with the panel.
        panel.SizeDelta = new Vector2(600f, 300f);
        AssertRect(new Rect(10f, 240f, 580f, 50f), bar.ScreenRect);
        AssertRect(new Rect(285f, 250f, 30f, 30f), icon.ScreenRect);
    }

    [Fact]
    public void ScaleAndRotation_ApplyAboutThePivot_AndCarryToChildren()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect panel = UiFixture.Element(canvas, "Panel");
        panel.SizeDelta = new Vector2(200f, 100f);
        panel.Node.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling about the centred pivot keeps (360, 640) in place, so 400 by 200 starts at 360
        // - 200 = 160 and 640 - 100 = 540.
        AssertRect(new Rect(160f, 540f, 400f, 200f), panel.ScreenRect);
        AssertVector(new Vector2(360f, 640f), panel.ScreenPosition);

        UiRect child = UiFixture.Element(panel, "Child");
        child.SizeDelta = new Vector2(10f, 10f);
        child.AnchoredPosition = new Vector2(50f, 0f);
        // The child's offset of 50 is in the panel's units, so the panel's scale of 2 makes it 100
        // pixels on screen.
        AssertVector(new Vector2(460f, 640f), child.ScreenPosition);

        // A quarter turn about z: the child's offset to the right now points up.
        panel.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        AssertVector(new Vector2(360f, 740f), child.ScreenPosition);
        // The screen rectangle bounds the turned corners, so width and height swap from 400 by 200
        // to 200 by 400 about the same centre.
        AssertRect(new Rect(260f, 440f, 200f, 400f), panel.ScreenRect);
        AssertVector(new Vector2(-1f, 0f), child.ScreenUp);
    }

    [Fact]
    public void Corners_AreBottomLeftTopLeftTopRightBottomRight_InLocalAndScreenSpace()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect rect = UiFixture.Rect(canvas, "Area", 100f, 200f, 300f, 400f);
        // Changing the pivot leaves the anchored position at (100, 200), so the rectangle itself
        // moves: its centre is now there and its bottom left is at (100 - 150, 200 - 200) = (-50,
        // 0).
        rect.Pivot = new Vector2(0.5f, 0.5f);

        var local = new Vector3[4];
        rect.GetLocalCorners(local);
        Assert.Equal(new[] { new Vector3(-150f, -200f, 0f), new Vector3(-150f, 200f, 0f), new Vector3(150f, 200f, 0f), new Vector3(150f, -200f, 0f) }, local);

        // The canvas scale is 1 here, so world corners carry the same numbers as screen corners.
        var world3 = new Vector3[4];
        rect.GetWorldCorners(world3);
        Assert.Equal(new[] { new Vector3(-50f, 0f, 0f), new Vector3(-50f, 400f, 0f), new Vector3(250f, 400f, 0f), new Vector3(250f, 0f, 0f) }, world3);

        Span<Vector2> screen = stackalloc Vector2[4];
        rect.GetScreenCorners(screen);
        Assert.Equal(new Vector2(-50f, 0f), screen[0]);
        Assert.Equal(new Vector2(250f, 400f), screen[2]);
    }

    // Columns: screen point x, y.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 640f)]
    [InlineData(123.5f, 987.25f)]
    [InlineData(-40f, 1500f)]
    public void ScreenPointToLocalPoint_AndBack_RoundTrips(float x, float y)
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect panel = UiFixture.Rect(canvas, "Panel", 50f, 80f, 500f, 700f);
        // An off-centre pivot, uneven scale and a rotation are combined so that a conversion which
        // skips one of them, or undoes them in the wrong order, cannot return to the starting
        // point. The row (-40, 1500) lies outside the view, as a point need not be inside the
        // rectangle to convert.
        panel.Pivot = new Vector2(0.3f, 0.6f);
        panel.Node.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        panel.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var screen = new Vector2(x, y);

        Assert.True(panel.ScreenPointToLocalPoint(screen, out Vector2 local));
        AssertVector(screen, panel.LocalPointToScreenPoint(local));
    }

    [Fact]
    public void ScreenPointToLocalPoint_IsMeasuredFromThePivot()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect space = UiFixture.Element(canvas, "Space");
        // Stretched over the whole canvas with the pivot at its centre, so the view's middle is
        // local zero and its bottom left is minus half of 720 by 1280.
        space.Stretch();

        Assert.True(space.ScreenPointToLocalPoint(new Vector2(360f, 640f), out Vector2 centre));
        AssertVector(Vector2.Zero, centre);
        Assert.True(space.ScreenPointToLocalPoint(new Vector2(0f, 0f), out Vector2 bottomLeft));
        AssertVector(new Vector2(-360f, -640f), bottomLeft);
    }

    [Fact]
    public void ChildAnchoredAtParentPivot_LandsOnTheScreenPointItWasGiven()
    {
        // The pointing hand's set-up: a screen point turned into the space's local point becomes the
        // hand's anchored position, and the hand must then sit on that screen point.
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect space = UiFixture.Rect(canvas, "Space", 60f, 100f, 600f, 900f);
        space.Pivot = new Vector2(0.25f, 0.75f);
        space.Node.LocalScale = new Vector3(0.8f, 1.2f, 1f);
        UiRect hand = UiFixture.Element(space, "Hand");
        // With both anchors on the parent's pivot, an anchored position of zero is the parent's
        // local origin. That is what lets a local point be used as an anchored position unchanged;
        // other anchors would add an offset.
        hand.SetAnchors(space.Pivot, space.Pivot);
        var target = new Vector2(432f, 777f);

        Assert.True(space.ScreenPointToLocalPoint(target, out Vector2 local));
        hand.AnchoredPosition = local;

        AssertVector(target, hand.ScreenPosition);
    }

    [Fact]
    public void GameViewOfAnotherSize_ScalesTheCanvasEvenly_AndStretchesItsRect()
    {
        using var world = TestWorld.Create();
        // The size is set before the canvas exists. The scale follows the width, 360 / 720 = 0.5,
        // not the height, 800 / 1280 = 0.625, so the box stays square while the stretched
        // rectangle takes up the extra height.
        world.Host.Screen.Width = 360;
        world.Host.Screen.Height = 800;
        Canvas canvas = UiFixture.Canvas(world);
        UiRect full = UiFixture.Element(canvas, "Full");
        full.Stretch();
        UiRect box = UiFixture.Rect(canvas, "Box", 100f, 100f, 200f, 200f);

        Assert.Equal(0.5f, canvas.ScaleFactor, Tolerance);
        AssertRect(new Rect(0f, 0f, 360f, 800f), full.ScreenRect);
        AssertRect(new Rect(50f, 50f, 100f, 100f), box.ScreenRect);
    }

    [Fact]
    public void ScreenChange_IsFollowed_AndSafeAreaAnchorsFitTheSafeArea()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect safe = UiFixture.Element(canvas, "Safe");
        safe.Stretch();
        Rect area = new(0f, 40f, 720f, 1180f);
        // The anchors are the safe area as fractions of the view. Stretch has left no size or
        // offset on top of them, so the rectangle equals the area exactly.
        safe.SetAnchors(new Vector2(area.X / 720f, area.Y / 1280f), new Vector2((area.X + area.Width) / 720f, (area.Y + area.Height) / 1280f));
        AssertRect(area, safe.ScreenRect);

        // Doubling both sides doubles the area, 40 to 80 and 1180 to 2360, because the anchors are
        // fractions. The existing rectangle is read again without running a frame.
        world.Host.Screen.Width = 1440;
        world.Host.Screen.Height = 2560;
        AssertRect(new Rect(0f, 80f, 1440f, 2360f), safe.ScreenRect);
    }

    [Fact]
    public void Reparenting_LaysTheRectOutInItsNewParent()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect left = UiFixture.Rect(canvas, "Left", 0f, 0f, 100f, 100f);
        UiRect right = UiFixture.Rect(canvas, "Right", 500f, 0f, 100f, 100f);
        UiRect dot = UiFixture.Rect(left, "Dot", 10f, 10f, 5f, 5f);
        AssertRect(new Rect(10f, 10f, 5f, 5f), dot.ScreenRect);

        // Without keeping the world placement, the dot retains its anchored position (10, 10) and
        // is measured from the new parent: 500 + 10 = 510.
        dot.Node.SetParent(right.Node, keepWorldPlacement: false);
        AssertRect(new Rect(510f, 10f, 5f, 5f), dot.ScreenRect);
        Assert.Same(right, dot.ParentRect);
    }

    [Fact]
    public void TranslateOnScreen_MovesByGameViewPixels_AlsoUnderAScaledParent()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect panel = UiFixture.Element(canvas, "Panel");
        panel.Node.LocalScale = new Vector3(2f, 2f, 1f);
        UiRect button = UiFixture.Element(panel, "Button");
        Vector2 before = button.ScreenPosition;

        // ScreenUp has length 1 even under the scaled parent, so this is 12 pixels down. The
        // parent's scale of 2 turns that into -6 in the button's own anchored position.
        button.TranslateOnScreen(-button.ScreenUp * 12f);

        AssertVector(before - new Vector2(0f, 12f), button.ScreenPosition);
        AssertVector(new Vector2(0f, -6f), button.AnchoredPosition);
    }

    [Fact]
    public void ScaledToNothing_HasNoLocalPoint_AndContainsNothing()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect rect = UiFixture.Element(canvas, "Flat");
        // A zero x scale flattens the rectangle to a line, so no inverse exists to take a screen
        // point back. The point tested is the pivot's own place on screen, which would otherwise
        // be inside.
        rect.Node.LocalScale = new Vector3(0f, 1f, 1f);

        Assert.False(rect.ScreenPointToLocalPoint(new Vector2(360f, 640f), out _));
        Assert.False(rect.ContainsScreenPoint(new Vector2(360f, 640f)));
    }

    // Columns: property, values, expected anchored position x, y, size x, y, scale x, y.
    [Theory]
    [InlineData("AnchoredPosition", new[] { 5f, 6f }, 5f, 6f, 100f, 100f, 1f, 1f)]
    [InlineData("SizeDelta", new[] { 30f, 40f }, 0f, 0f, 30f, 40f, 1f, 1f)]
    [InlineData("Scale", new[] { 1.5f }, 0f, 0f, 100f, 100f, 1.5f, 1.5f)]
    [InlineData("Scale", new[] { 1.5f, 0.5f, 1f }, 0f, 0f, 100f, 100f, 1.5f, 0.5f)]
    public void AnimatedProperties_SetTheRect_AndReadBack(string property, float[] values, float px, float py, float sx, float sy, float kx, float ky)
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect rect = UiFixture.Element(canvas, "Animated");

        // A single Scale value sets both x and y, while three values set the axes separately.
        // Properties not named in a row keep their defaults, such as the size of 100 by 100.
        Assert.True(rect.SetAnimatedProperty(property, values));

        Assert.Equal(new Vector2(px, py), rect.AnchoredPosition);
        Assert.Equal(new Vector2(sx, sy), rect.SizeDelta);
        Assert.Equal(new Vector2(kx, ky), new Vector2(rect.Node.LocalScale.X, rect.Node.LocalScale.Y));
        // The buffer is longer than the longest row, which has three values; the read back is
        // compared on its first component.
        Span<float> read = stackalloc float[4];
        Assert.True(rect.TryGetAnimatedProperty(property, read));
        Assert.Equal(values[0], read[0]);
        Assert.False(rect.SetAnimatedProperty("nonsense", values));
    }
}
