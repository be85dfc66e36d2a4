/*
 * Checks that SubscribeUntilDestroyed ties an event handler to the life of the component that
 * subscribed. Listener subscribes to Hub's event through it, and Hub counts current handlers and
 * removals so the tests can tell a handler that was removed from one that was never touched. The
 * tests vary who goes first: the listener, the hub, a whole scene or a copy.
 */
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Core;

public sealed class SubscriptionTests
{
    [Fact]
    public void DestroyingTheSubscriber_RemovesItsHandler_AfterItsOwnDestructionHook()
    {
        using var world = TestWorld.Create();
        var hub = world.Spawn<Hub>("Hub");
        var listener = world.Spawn<Listener>("Listener");
        listener.Listen(hub);
        listener.RaisesOnDestroy = true;

        hub.Raise();
        Assert.Equal(1, listener.Heard);

        // Destroy acts at once. OnDestroyed raises the hub while the handler is still attached,
        // taking Heard from 1 to 2, and only then is the handler removed.
        listener.SceneObject.Destroy();
        // Its destruction hook still heard the hub; after it, the handler is gone.
        Assert.Equal(2, listener.Heard);
        hub.Raise();
        Assert.Equal(2, listener.Heard);
        Assert.Equal(0, hub.ListenerCount);
    }

    [Fact]
    public void AHubGoneFirst_IsNotTouchedWhenTheSubscriberGoes()
    {
        using var world = TestWorld.Create();
        var hub = world.Spawn<Hub>("Hub");
        var listener = world.Spawn<Listener>("Listener");
        listener.Listen(hub);

        hub.SceneObject.Destroy();
        listener.SceneObject.Destroy();

        // No removal may be run against a destroyed hub, and the zero failure count shows that
        // skipping it raised no error either.
        Assert.Equal(0, hub.Removals);
        Assert.Equal(0, world.Host.FailureCount);
    }

    [Fact]
    public void NoHub_SubscribesNothing_AndAnUnloadRemovesEverySubscription()
    {
        using var world = TestWorld.Create();
        var hub = world.Spawn<Hub>("Hub");
        var lonely = world.Spawn<Listener>("Lonely");
        Assert.False(lonely.Listen(null));
        // ToList spawns the three listeners here, once; a lazy sequence would spawn new ones
        // whenever it was enumerated.
        var listeners = Enumerable.Range(0, 3).Select(i => world.Spawn<Listener>("Listener" + i)).ToList();
        listeners.ForEach(l => Assert.True(l.Listen(hub)));
        Assert.Equal(3, hub.ListenerCount);

        // The hub is the first root, so it is torn down last and sees every removal.
        world.Host.LoadSceneNow(new CodeScene("Next", (_, _) => { }));
        Assert.Equal(0, hub.ListenerCount);
        // One removal per subscribed listener; the lonely one adds none, because its null hub left
        // nothing to undo.
        Assert.Equal(3, hub.Removals);
    }

    [Fact]
    public void ACopyOfASubscriber_DoesNotCarryTheOriginalsRemoval()
    {
        using var world = TestWorld.Create();
        var hub = world.Spawn<Hub>("Hub");
        var listener = world.Spawn<Listener>("Listener");
        listener.Listen(hub);

        SceneObject copy = world.Host.Instantiate(listener.SceneObject);
        copy.Destroy();

        hub.Raise();
        // The original still hears the hub, so destroying the copy did not detach the original's
        // handler.
        Assert.Equal(1, listener.Heard);
        Assert.Equal(0, hub.Removals);
    }

    private sealed class Hub : Behaviour
    {
        private Action? _raised;

        public int ListenerCount => _raised?.GetInvocationList().Length ?? 0;

        public int Removals { get; private set; }

        public event Action? Raised
        {
            add => _raised += value;
            remove
            {
                // Counts calls to remove, even one that matches no handler, so a stray or repeated
                // removal shows up in the tests.
                Removals++;
                _raised -= value;
            }
        }

        public void Raise() => _raised?.Invoke();
    }

    private sealed class Listener : Behaviour
    {
        private Hub? _hub;

        public int Heard { get; private set; }

        public bool Listen(Hub? hub)
        {
            _hub = hub;
            // Both lambdas name the same method on the same instance, and such delegates compare
            // equal, so the second detaches what the first attached. The result is false for a
            // null hub.
            return SubscribeUntilDestroyed(hub, h => h.Raised += Hear, h => h.Raised -= Hear);
        }

        public bool RaisesOnDestroy { get; set; }

        protected override void OnDestroyed()
        {
            if (RaisesOnDestroy)
            {
                _hub?.Raise();
            }
        }

        private void Hear() => Heard++;
    }
}
