/*
 * Checks ray and overlap queries: what they report, what masks and trigger settings leave out, and
 * that they allocate nothing. Wall places thin slabs across the x axis, so rays along that axis
 * meet them in order of x. The overlap test scatters small spheres around the origin and counts
 * those found. Results go into buffers owned by the caller, and only the first entries, up to the
 * returned count, belong to the latest query.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

[Collection(Measurements.Name)]
public sealed class QueryTests
{
    /// <summary>
    /// The slab is 0.2 thick, so a ray from the origin meets its near face at x − 0.1.
    /// </summary>
    private static SceneObject Wall(TestWorld world, string name, float x, int layer = 0, bool trigger = false)
    {
        SceneObject wall = world.Spawn(name);
        wall.Layer = layer;
        wall.Node.Position = new Vector3(x, 0f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 4f, 4f);
        box.IsTrigger = trigger;
        return wall;
    }

    [Fact]
    public void Raycast_ReportsPointNormalDistanceAndCollider_AndMissesPastItsDistance()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, "Wall", 5f);
        PhysicsWorld physics = world.Host.Physics;

        // The direction has length 3, yet the distance comes back in metres: 4.9, not a third of
        // it.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), 10f, out RaycastHit hit));
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.9f, 0f, 0f), hit.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(wall, hit.SceneObject);
        Assert.Null(hit.Rigidbody);

        // Stops 0.1 short of the face at 4.9.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, 4.8f, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, out _));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, out _));
        // Starting inside a collider does not hit it.
        Assert.False(physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, 10f, out _));
    }

    [Fact]
    public void Raycast_SkipsMaskedLayersTheIgnoreRaycastLayerAndTriggersAsAsked()
    {
        using var world = TestWorld.Create();
        Wall(world, "Zone", 1f, trigger: true);
        Wall(world, "Hidden", 2f, layer: Layers.IgnoreRaycast);
        Wall(world, "Enemy", 3f, layer: 8);
        Wall(world, "Back", 4f);
        PhysicsWorld physics = world.Host.Physics;

        // Gives the name of the nearest object the ray accepts, or "none", so each line below
        // shows which walls were passed over.
        string First(int mask, QueryTriggers triggers) =>
            physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out RaycastHit hit, mask, triggers) ? hit.SceneObject.Name : "none";

        Assert.Equal("Zone", First(Layers.DefaultRaycastLayers, QueryTriggers.UseWorldSetting));
        Assert.Equal("Enemy", First(Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Equal("Hidden", First(Layers.AllLayers, QueryTriggers.Ignore));
        // Clearing bit 8 drops Enemy, and the default mask already leaves out Hidden, so the ray
        // goes on to Back.
        Assert.Equal("Back", First(~(1 << 8) & Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Equal("none", First(1 << 12, QueryTriggers.Collide));
        // Changes the world's default from here on. Only UseWorldSetting follows it; an explicit
        // Collide still reports the trigger.
        physics.QueriesHitTriggers = false;
        Assert.Equal("Enemy", First(Layers.DefaultRaycastLayers, QueryTriggers.UseWorldSetting));
        Assert.Equal("Zone", First(Layers.DefaultRaycastLayers, QueryTriggers.Collide));

        var hits = new RaycastHit[8];
        // All four fit in the buffer and must come nearest first, which is the order the
        // comparison expects.
        int count = physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10f, hits, Layers.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "Zone", "Hidden", "Enemy", "Back" }, hits.Take(count).Select(h => h.SceneObject.Name));
        // The ray ends at 3.5, before Back's face at 3.9. The buffer is used again, so only the
        // first count entries may be read.
        count = physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 3.5f, hits, Layers.DefaultRaycastLayers, QueryTriggers.Ignore);
        Assert.Equal(new[] { "Enemy" }, hits.Take(count).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void OverlapSphere_BufferOfTenKeepsTen_AndFiltersByLayerAndExactShape()
    {
        using var world = TestWorld.Create();
        for (int i = 0; i < 20; i++)
        {
            SceneObject pebble = world.Spawn("Pebble" + i);
            // Even numbers go on layer 8 and odd ones on layer 0, ten each. They all lie 1.5 m
            // from the origin, well inside the query's 3 m.
            pebble.Layer = i % 2 == 0 ? 8 : 0;
            pebble.Node.Position = new Vector3(MathF.Cos(i * 0.3f), 0f, MathF.Sin(i * 0.3f)) * 1.5f;
            pebble.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        // Its box overlaps the query's box, the sphere itself does not.
        SceneObject corner = world.Spawn("Corner");
        // The centre is 2.6 × √3 = 4.5 m away, so the sphere's surface is 4 m off, beyond the
        // radius of 3, while its box starts at 2.1 on each axis.
        corner.Node.Position = new Vector3(2.6f, 2.6f, 2.6f);
        corner.AddComponent<SphereCollider>().Radius = 0.5f;
        PhysicsWorld physics = world.Host.Physics;

        var ten = new Collider[10];
        // Twenty spheres match, but the result is the number stored, limited by the buffer's
        // length.
        Assert.Equal(10, physics.OverlapSphere(Vector3.Zero, 3f, ten));
        Assert.All(ten, c => Assert.NotNull(c));

        var many = new Collider[32];
        Assert.Equal(20, physics.OverlapSphere(Vector3.Zero, 3f, many));
        // Slots past the twentieth are still null, hence the null check.
        Assert.DoesNotContain(many, c => c?.SceneObject == corner);
        int enemies = physics.OverlapSphere(Vector3.Zero, 3f, many, 1 << 8);
        Assert.Equal(10, enemies);
        Assert.All(many.Take(enemies), c => Assert.Equal(8, c.SceneObject.Layer));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(50f, 0f, 0f), 3f, many));
    }

    [Fact]
    public void Queries_AllocateNothing()
    {
        using var world = TestWorld.Create();
        for (int i = 0; i < 30; i++)
        {
            // Six columns and five rows: i / 6 is a whole-number division, so box 13 stands at x =
            // 1, y = 2.5.
            world.Box(new Vector3(i % 6, 0.5f + i / 6, 0f), new Vector3(0.8f));
        }
        world.Floor();
        world.Steps(5);
        PhysicsWorld physics = world.Host.Physics;
        var buffer = new Collider[10];
        var hits = new RaycastHit[10];
        // Each query runs once before the window opens, so first-use costs are not counted.
        physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, 20f, out _);
        physics.OverlapSphere(new Vector3(2f, 2f, 0f), 2f, buffer);
        physics.RaycastAll(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 20f, hits);

        using var window = AllocationWindow.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            found += physics.Raycast(new Vector3(i % 6, 10f, 0f), -Vector3.UnitY, 20f, out _) ? 1 : 0;
            found += physics.OverlapSphere(new Vector3(2f, 2f, 0f), 2f, buffer);
            found += physics.RaycastAll(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 20f, hits);
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One hit for each of the 600 calls would give just 600, so passing takes more than that;
        // queries that found nothing would make the zero below meaningless.
        Assert.True(found > 600);
        Assert.Equal(0, allocated);
    }
}
