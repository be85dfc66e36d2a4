/*
 * Feeds NaN and infinity to the game clock and checks that frames still end and that time stays
 * usable. Each test runs the frames as a task and races it against a five-second delay, so the
 * assertion on the winner must come before any reading of the clock.
 */
namespace Foamstrike.Engine.Tests.Core;

[Collection(Measurements.Name)]
public class GameTimeEdgeTests
{
    [Theory]
    [InlineData(float.NaN, 1f / 60f)]
    [InlineData(float.PositiveInfinity, 1f / 60f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1f, float.PositiveInfinity)]
    public async Task NonFiniteScaleOrFrame_DoesNotHangOrPoisonTheClock(float timeScale, float frame)
    {
        using TestWorld world = TestWorld.Create();
        world.Host.Time.TimeScale = timeScale;

        // Run off the test thread so a frame that never ends fails the test instead of hanging it.
        Task run = Task.Run(() => world.Host.RunFrames(3, frame));
        Task first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.Same(run, first);
        Assert.True(double.IsFinite(world.Host.Time.Time));
        Assert.True(double.IsFinite(world.Host.Time.FixedTime));

        // Back to a normal scale, to see whether the clock recovers from the bad values.
        world.Host.Time.TimeScale = 1f;
        double fixedBefore = world.Host.Time.FixedTime;
        world.RunFrames(6);
        // Six frames of 1/60 s are 0.1 s, or five steps of 0.02 s. One step more or less would
        // miss the tolerance.
        Assert.Equal(0.1, world.Host.Time.FixedTime - fixedBefore, 3);
    }

    [Fact]
    public async Task NaNPhysicsStepLength_RunsNoStepsInsteadOfHanging()
    {
        using TestWorld world = TestWorld.Create();
        world.Host.Time.FixedDeltaTime = float.NaN;

        Task run = Task.Run(() => world.Host.RunFrames(3, TestWorld.FrameTime));
        Task first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.Same(run, first);
        // Fixed time advances only with steps, so exactly zero means none ran.
        Assert.Equal(0, world.Host.Time.FixedTime);
    }
}
