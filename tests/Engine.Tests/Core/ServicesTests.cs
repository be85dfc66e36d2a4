/*
 * Checks the services a game reads during a frame: pointer input, seeded random draws, camera
 * projection, curves and the clock. The pointer, random and curve tests use bare objects, while
 * the camera and time tests need a TestWorld to supply the host. Pointer events are queued and
 * take effect only when Sample is called, so one Sample stands for one frame. The time tests rest
 * on RunFrames advancing 60 frames per unscaled second.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Pointer_QuickClickWithinOneFrame_IsPressedThenReleasedNextFrame()
    {
        var pointer = new PointerInput();
        pointer.Enqueue(PointerEventKind.Down, new Vector2(10, 20));
        pointer.Enqueue(PointerEventKind.Up, new Vector2(10, 20));

        // Down and Up are both queued by now, but this call must stop after Down. If it took both,
        // game code polling once per frame would miss the click.
        pointer.Sample();
        Assert.True(pointer.Pressed);
        Assert.True(pointer.Held);
        Assert.False(pointer.Released);

        pointer.Sample();
        Assert.False(pointer.Pressed);
        Assert.False(pointer.Held);
        Assert.True(pointer.Released);

        // With nothing queued, a further sample must clear Released, so the edge lasts a single
        // frame.
        pointer.Sample();
        Assert.False(pointer.Released);
    }

    [Fact]
    public void Pointer_HoldAcrossFrames_ReportsEachEdgeOnce()
    {
        var pointer = new PointerInput();
        pointer.Enqueue(PointerEventKind.Down, new Vector2(1, 1));
        pointer.Sample();
        pointer.Enqueue(PointerEventKind.Move, new Vector2(5, 1));
        pointer.Sample();
        Assert.False(pointer.Pressed);
        Assert.True(pointer.Held);
        // Delta is the change since the previous sample: (5, 1) minus (1, 1) gives (4, 0).
        Assert.Equal(new Vector2(4, 0), pointer.Delta);
        pointer.Enqueue(PointerEventKind.Up, new Vector2(5, 1));
        pointer.Sample();
        Assert.True(pointer.Released);
        Assert.False(pointer.Held);
    }

    [Fact]
    public void Random_SameSeedGivesSameDraws()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        int[] drawsA = Enumerable.Range(0, 20).Select(_ => a.Range(1, 10)).ToArray();
        int[] drawsB = Enumerable.Range(0, 20).Select(_ => b.Range(1, 10)).ToArray();
        int[] drawsC = Enumerable.Range(0, 20).Select(_ => c.Range(1, 10)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, drawsC);
        // The upper bound of Range is exclusive: Range(1, 10) yields 1 to 9.
        Assert.All(drawsA, d => Assert.InRange(d, 1, 9));
        Assert.InRange(Quaternion.Normalize(a.Rotation()).Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Camera_ProjectsWorldPointsAndCastsRaysThroughScreenPoints()
    {
        using var world = TestWorld.Create();
        var camera = world.Spawn<Camera>("Camera");
        camera.Node.Position = new Vector3(0, 5, -10);
        camera.Node.LookAt(Vector3.Zero);
        Assert.Same(camera, world.Host.MainCamera);

        Vector3 center = camera.WorldToScreenPoint(Vector3.Zero);
        // The camera looks straight at the origin, so that point lands mid-screen; (360, 640) is
        // the centre of a 720 by 1280 view.
        Assert.Equal(360f, center.X, 0.01f);
        Assert.Equal(640f, center.Y, 0.01f);
        Assert.True(center.Z > 0);

        // A point up in the world lands higher on screen (origin bottom left).
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 640f);

        // An off-centre point makes the round trip from world to screen to ray meaningful, because
        // a mirrored axis would not show at the centre.
        var point = new Vector3(1.5f, 0.5f, 2f);
        Vector3 screen = camera.WorldToScreenPoint(point);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Vector3 toPoint = Vector3.Normalize(point - ray.Origin);
        // The dot product of two unit vectors is the cosine of their angle, so 0.99999 allows
        // about a quarter of a degree. Measuring from ray.Origin keeps the check valid wherever
        // along the line the ray starts.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Theory]
    // time, expected value of a 0→1 ease with flat ends (held outside the keys)
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Curve_EvaluatesBetweenAndBeyondKeys(float t, float expected)
    {
        Assert.Equal(expected, Curve.EaseInOut().Evaluate(t), 4);
    }

    [Fact]
    public void Curve_OutputIsNotClampedUnlessAsked()
    {
        Curve overshoot = Curve.Overshoot(0.2f);
        Assert.True(overshoot.Evaluate(0.65f) > 1.1f);
        // Same keys, with only the clamp added: at 0.65 the plain curve exceeds 1.1 and this one
        // gives exactly 1.
        var clamped = new Curve(overshoot.Keys.ToArray()) { ClampOutput = true };
        Assert.Equal(1f, clamped.Evaluate(0.65f));
    }

    [Fact]
    public void TimeScale_SlowsGameTimeButNotUnscaled()
    {
        using var world = TestWorld.Create();
        world.Host.Time.TimeScale = 0f;
        world.RunFrames(60);
        Assert.Equal(0, world.Host.Time.Time, 6);
        // Sixty frames make one second of unscaled time, although the zero scale holds both game
        // time and fixed time at 0.
        Assert.Equal(1, world.Host.Time.UnscaledTime, 3);
        Assert.Equal(0, world.Host.Time.FixedTime, 6);
    }

    [Fact]
    public void RunUntil_StopsAtTheFrameTheConditionHolds_AndOnTimeOutFailsNamingIt()
    {
        using var world = TestWorld.Create();
        world.RunUntil(() => world.Host.Time.FrameCount >= 30, 1f);
        Assert.Equal(30, world.Host.Time.FrameCount);

        // Starting at frame 30, a limit of 0.5 seconds allows 30 more frames, hence the 60 below.
        // The message quotes the condition's source text, so editing this lambda means editing the
        // expected string too.
        var timeout = Assert.ThrowsAny<Exception>(() => world.RunUntil(() => world.Host.Time.FrameCount < 0, 0.5f));
        Assert.Contains("world.Host.Time.FrameCount < 0", timeout.Message);
        Assert.Equal(60, world.Host.Time.FrameCount);
    }
}

