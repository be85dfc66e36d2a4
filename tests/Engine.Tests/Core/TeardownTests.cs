/*
 * Checks that teardown stays sound when user code interferes with it. Small components create
 * objects or add components from their own destruction and deactivation hooks, and other tests
 * throw from a load handler or parent under a destroyed object. Ticker is the witness: its update
 * count must stand still and its Destroyed flag must be set once it is gone.
 */
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Core;

[Collection(Measurements.Name)]
public class TeardownTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public bool Destroyed;

        protected override void OnUpdate() => Updates++;

        protected override void OnDestroyed() => Destroyed = true;
    }

    // Leaves something behind when it goes, the way a dying enemy drops a puddle.
    private sealed class DropsOnDestroyed : Behaviour
    {
        /// <summary>
        /// Kept in a field so the test can still reach the puddle after the scene that held it is
        /// gone.
        /// </summary>
        public Ticker? Dropped;

        protected override void OnDestroyed() => Dropped = Host.CreateObject("Puddle").AddComponent<Ticker>();
    }

    [Fact]
    public void ObjectMadeWhileTheSceneUnloads_DoesNotOutliveIt()
    {
        using TestWorld world = TestWorld.Create();
        DropsOnDestroyed dropper = world.Spawn<DropsOnDestroyed>("Enemy");
        world.RunFrames(1);

        world.Host.LoadSceneNow(new CodeScene("Next", (_, _) => { }));
        Ticker puddle = Assert.IsType<Ticker>(dropper.Dropped);
        // Read after the load, so the comparison below covers only the frames that follow the
        // unload.
        int updates = puddle.Updates;
        world.RunFrames(3);

        Assert.Equal(updates, puddle.Updates);
        Assert.True(puddle.SceneObject.IsDestroyed);
        Assert.True(puddle.Destroyed);
        Assert.False(puddle.IsLive);
        // Inactive components are included, so a puddle that was merely switched off would still
        // fail the test.
        Assert.Empty(world.Host.FindComponents<Ticker>(includeInactive: true));
    }

    private sealed class AddsOnDeactivate : Behaviour
    {
        /// <summary>
        /// Adds to the object's components while that object is being torn down, so the new one
        /// arrives after teardown has begun.
        /// </summary>
        protected override void OnDeactivate() => SceneObject.AddComponent<Ticker>();
    }

    [Fact]
    public void ComponentAddedByATeardownHook_DoesNotBreakDestroy()
    {
        using TestWorld world = TestWorld.Create();
        AddsOnDeactivate c = world.Spawn<AddsOnDeactivate>();
        SceneObject obj = c.SceneObject;
        world.RunFrames(1);

        obj.Destroy();

        Assert.True(obj.IsDestroyed);
        Assert.Null(world.Scene.Find(obj.Name));
        Assert.All(obj.Components, x => Assert.False(x.IsLive));
    }

    [Fact]
    public void ThrowingSceneLoadedHandler_DoesNotEscapeTheFrame()
    {
        using TestWorld world = TestWorld.Create();
        world.Host.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener failed");
        long frames = world.Host.Time.FrameCount;

        world.Host.Scenes.LoadScene(new CodeScene("Next", (_, _) => { }));
        world.RunFrames(1);

        Assert.Equal("Next", world.Scene.Name);
        // The frame must finish its bookkeeping despite the exception: it is counted, InFrame is
        // cleared, and the error is recorded as a single failure.
        Assert.Equal(frames + 1, world.Host.Time.FrameCount);
        Assert.False(world.Host.Time.InFrame);
        Assert.Equal(1, world.Host.FailureCount);
    }

    [Fact]
    public void ParentingUnderADestroyedObject_TakesTheChildWithIt()
    {
        using TestWorld world = TestWorld.Create();
        SceneObject enemy = world.Spawn("Enemy");
        Ticker blob = world.Spawn<Ticker>("Blob");
        world.RunFrames(1);
        enemy.Destroy();

        // The blob is live and its new parent is already destroyed. The blob must be destroyed
        // too, or it would go on updating below a dead object.
        blob.Node.SetParent(enemy.Node);
        int updates = blob.Updates;
        world.RunFrames(2);

        Assert.True(blob.SceneObject.IsDestroyed);
        Assert.True(blob.Destroyed);
        Assert.Equal(updates, blob.Updates);
        Assert.Empty(world.Host.FindComponents<Ticker>(includeInactive: true));
    }
}
