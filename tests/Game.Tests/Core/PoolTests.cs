/*
 * Checks how the foam, crumbles and shattered body pools collect, hand out, grow and take back
 * their objects, and how requests raised through world.Events reach them. Each test owns a
 * CombatWorld, and most build their pools with MakePool, which assembles everything dormant before
 * waking it. A pool hands out its first free object without activating it, so the tests switch
 * objects on themselves to mark them busy. The last test joins several pools through PoolManager
 * and ends by destroying them.
 */
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Foams;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Core;

public sealed class PoolTests
{
    /// <summary>A pool object with pre-made children and a dormant template outside the scene.</summary>
    private static TPool MakePool<TPool, T>(CombatWorld world, int children, out SceneObject template)
        where TPool : Component, new() where T : Component, new()
    {
        // The pool stays dormant until its children and template are in place, because it collects
        // its children when it first runs; one added later would be missed.
        SceneObject poolObject = world.Dormant(typeof(TPool).Name);
        var pool = poolObject.AddComponent<TPool>();
        for (int i = 0; i < children; i++)
        {
            world.Dormant("Child" + i, parent: poolObject.Node).AddComponent<T>();
        }
        // A child without the pooled type is left alone.
        world.Dormant("Stranger", parent: poolObject.Node);
        template = world.Dormant("Template");
        // Set before waking, so the pool has its template from its first frame. The pool copies it
        // when it has to grow.
        pool.Set("_prefab", template.AddComponent<T>());
        world.Wake(poolObject);
        world.RunFrames(1);
        return pool;
    }

    [Fact]
    public void Init_CollectsThePooledChildrenInOrder_SwitchesThemOff_AndASecondInitChangesNothing()
    {
        using var world = new CombatWorld();
        FoamPool pool = MakePool<FoamPool, Foam>(world, 3, out _);

        Assert.Equal(new[] { "Child0", "Child1", "Child2" }, pool.Objects.Select(o => o.Name));
        Assert.All(pool.Objects, o => Assert.False(o.SceneObject.ActiveSelf));
        Assert.True(pool.Node.Find("Stranger")!.SceneObject.ActiveSelf);

        // The pool's own first frame is over; reactivating it must not collect again.
        pool.SceneObject.SetActive(false);
        pool.SceneObject.SetActive(true);
        world.RunFrames(1);
        Assert.Equal(3, pool.Objects.Count);
    }

    /// <summary>
    /// GetObject neither activates nor reserves what it returns, so two requests in a row give the
    /// same object. A caller has to switch it on before asking for the next one.
    /// </summary>
    [Fact]
    public void GetObject_WithoutActivation_ReturnsTheSameObject_AndGrowsOnlyWhenAllAreBusy()
    {
        using var world = new CombatWorld();
        FoamPool pool = MakePool<FoamPool, Foam>(world, 2, out _);

        Foam first = pool.GetObject()!;
        Assert.Same(first, pool.GetObject());

        first.SceneObject.SetActive(true);
        Foam second = pool.GetObject()!;
        second.SceneObject.SetActive(true);
        Assert.Equal(new[] { first, second }, pool.Objects);

        // All busy: every request adds one more, under the pool's node.
        Foam grown = pool.GetObject()!;
        grown.SceneObject.SetActive(true);
        Foam grownAgain = pool.GetObject()!;
        Assert.Equal(4, pool.Objects.Count);
        Assert.NotSame(grown, grownAgain);
        Assert.Same(pool.Node, grown.Node.Parent);

        // Freed objects come back earliest first.
        second.SceneObject.SetActive(false);
        first.SceneObject.SetActive(false);
        Assert.Same(first, pool.GetObject());
    }

    [Fact]
    public void EmptyPool_AnswersItsFirstRequestWithACopyOfTheTemplate()
    {
        using var world = new CombatWorld();
        FoamCrumblesPool pool = MakePool<FoamCrumblesPool, ParticleEmitter>(world, 0, out SceneObject template);

        ParticleEmitter made = pool.GetObject()!;

        // The template itself must stay out of circulation, since later copies are made from it.
        Assert.NotSame(template, made.SceneObject);
        Assert.Same(pool.Node, made.Node.Parent);
        Assert.Equal(new[] { made }, pool.Objects);
    }

    [Fact]
    public void PoolWithoutTemplate_LogsOnceAndAnswersNone()
    {
        using var world = new CombatWorld();
        // Built by hand because MakePool would assign a template, and its absence is the case
        // under test.
        SceneObject poolObject = world.Dormant("Pool");
        var pool = poolObject.AddComponent<FoamPool>();
        world.Wake(poolObject);
        world.RunFrames(1);

        // Two requests, one direct and one through the event, both answer null, yet the log below
        // may hold a single error.
        Assert.Null(pool.GetObject());
        Assert.Null(world.Events.CallFoam());
        Assert.Single(world.Messages, m => m.Level == LogLevel.Error);
    }

    // Columns: which pool; whether an object whose own flag is on under an inactive parent counts as free.
    [Theory]
    [InlineData("foam", true)]
    [InlineData("crumbles", false)]
    [InlineData("statue", false)]
    public void ObjectUnderAnInactiveParent_IsFreeOnlyForFoam(string kind, bool free)
    {
        using var world = new CombatWorld();
        Component pooled;
        // The pools are reached through a delegate because the test uses three separate pool
        // types; the assertion then needs only the pooled object and a way to ask for one.
        Func<Component?> get;
        switch (kind)
        {
            case "foam":
                FoamPool foam = MakePool<FoamPool, Foam>(world, 1, out _);
                pooled = foam.Objects[0];
                get = foam.GetObject;
                break;
            case "crumbles":
                FoamCrumblesPool crumbles = MakePool<FoamCrumblesPool, ParticleEmitter>(world, 1, out _);
                pooled = crumbles.Objects[0];
                get = crumbles.GetObject;
                break;
            default:
                ShatteredBodiesPool statues = MakePool<ShatteredBodiesPool, ShatteredBody>(world, 1, out _);
                pooled = statues.Objects[0];
                get = statues.GetObject;
                break;
        }
        SceneObject carrier = world.Host.CreateObject("Carrier");
        pooled.Node.SetParent(carrier.Node);
        // The object's own flag is switched on first and the carrier off afterwards, which leaves
        // ActiveSelf true on an object that is inactive in the hierarchy. The foam pool goes by
        // the effective state and offers it again; the other two go by the own flag and answer
        // with something else.
        pooled.SceneObject.SetActive(true);
        carrier.SetActive(false);

        Assert.Equal(free, ReferenceEquals(pooled, get()));
    }

    [Fact]
    public void ReturnObject_PutsItUnderThePool_KeepingWorldPlacementAndItsFlag()
    {
        using var world = new CombatWorld();
        FoamPool pool = MakePool<FoamPool, Foam>(world, 0, out _);
        SceneObject stranger = world.Host.CreateObject("Elsewhere");
        // The parent at (3, 1, 2) plus the local offset (1, 0, 0) puts the object at (4, 1, 2) in
        // the world. Moving it under the pool must keep that position, not the local offset.
        stranger.Node.Position = new(3, 1, 2);
        var foreign = world.Host.CreateObject("Foreign", stranger.Node).AddComponent<Foam>();
        foreign.Node.LocalPosition = new(1, 0, 0);

        pool.ReturnObject(foreign);
        // Returning the same object again must not list it twice, or one object could be handed
        // out as two.
        pool.ReturnObject(foreign);

        Assert.Same(pool.Node, foreign.Node.Parent);
        Assert.Equal(new System.Numerics.Vector3(4, 1, 2), foreign.Node.Position);
        // Returning does not switch the object off. While its flag stays on it counts as busy, so
        // the caller has to deactivate it before the pool can offer it again.
        Assert.True(foreign.SceneObject.ActiveSelf);
        Assert.Equal(new[] { foreign }, pool.Objects);
    }

    [Fact]
    public void Hub_FoamAndCrumblesComeFromTheirPools_StatuesFromTheManagerByExactPose()
    {
        using var world = new CombatWorld();
        FoamPool foam = MakePool<FoamPool, Foam>(world, 1, out _);
        FoamCrumblesPool crumbles = MakePool<FoamCrumblesPool, ParticleEmitter>(world, 1, out _);
        ShatteredBodiesPool left = MakePool<ShatteredBodiesPool, ShatteredBody>(world, 1, out _);
        ShatteredBodiesPool sameName = MakePool<ShatteredBodiesPool, ShatteredBody>(world, 1, out _);
        ShatteredBodiesPool head = MakePool<ShatteredBodiesPool, ShatteredBody>(world, 1, out _);
        // Two pools share a pose name so that the test can tell which one wins: the earlier in the
        // manager's array answers.
        left.Set("_poseTriggerName", "LeftLegDeath");
        sameName.Set("_poseTriggerName", "LeftLegDeath");
        head.Set("_poseTriggerName", "HeadDeath");
        SceneObject managerObject = world.Dormant("Pools");
        // The array is assigned while the manager is still dormant, so it is complete when the
        // manager wakes.
        managerObject.AddComponent<PoolManager>().Set("_shatteredBodiesPools", new[] { left, sameName, head });
        world.Wake(managerObject);
        world.RunFrames(1);

        Assert.Same(foam.Objects[0], world.Events.CallFoam());
        Assert.Same(crumbles.Objects[0], world.Events.CallFoamCrumblesEffect());
        Assert.Same(left.Objects[0], world.Events.CallShatteredBody("LeftLegDeath"));
        Assert.Same(head.Objects[0], world.Events.CallShatteredBody("HeadDeath"));
        // Pose names are compared with case, so "headdeath" finds nothing; a name without a pool
        // also gives null instead of some other statue.
        Assert.Null(world.Events.CallShatteredBody("headdeath"));
        Assert.Null(world.Events.CallShatteredBody("RightLegDeath"));

        // Destroyed pools stop answering.
        foam.SceneObject.Destroy();
        managerObject.Destroy();
        world.RunFrames(1);
        Assert.Null(world.Events.CallFoam());
        Assert.Null(world.Events.CallShatteredBody("HeadDeath"));
    }
}
