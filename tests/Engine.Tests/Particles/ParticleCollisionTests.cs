/*
 * Fires particles at box colliders and checks what the collision handlers on both sides are told.
 * Wall and Nozzle build the two sides, each with a Recorder that copies the events at the moment
 * of the call, and the tests read those reports after running the world for a fixed time. Most
 * expectations follow from simple motion: 10 units per second at 60 frames per second is a sixth
 * of a unit per frame. The last test drives the particle systems directly and counts allocated
 * bytes, so its handlers must not allocate.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Particles;

/// <summary>
/// The whole class joins this collection for the sake of the allocation test at its end.
/// </summary>
[Collection(Measurements.Name)]
public class ParticleCollisionTests
{
    /// <summary>Writes down every report it hears, with the events the emitter gave for it.</summary>
    private sealed class Recorder : Behaviour, IParticleCollisionHandler
    {
        /// <summary>
        /// One list is refilled on each call, so a report has to take its own copy.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _events = new();

        public List<Report> Reports { get; } = new();

        public int ListCapacity => _events.Capacity;

        public bool Throws { get; set; }

        public void OnParticleCollision(ParticleEmitter emitter, SceneObject other)
        {
            // On the emitter's side the events are those against the other object; on the struck
            // side, against this object.
            SceneObject struck = emitter.SceneObject == SceneObject ? other : SceneObject;
            emitter.GetCollisionEvents(struck, _events);
            // Stored before the throw below, so a handler that fails can still be seen to have
            // been called. The two counts are read now because they describe the emitter's current
            // update and would have changed by the time a test looks.
            Reports.Add(new Report(emitter, other, Host.Time.FrameCount, _events.ToArray(), emitter.StruckObjectCount, emitter.CollisionEvents.Length));
            if (Throws)
            {
                throw new InvalidOperationException("handler failure for the test");
            }
        }
    }

    private sealed record Report(ParticleEmitter Emitter, SceneObject Other, long Frame, ParticleCollisionEvent[] Events,
        int StruckInUpdate, int EventsInUpdate);

    /// <summary>A wall across the path of particles flying along +Z, its near face at z = 4.5.</summary>
    private static SceneObject Wall(TestWorld world, Vector3 centre, string name = "Wall", int layer = Layers.Default)
    {
        SceneObject wall = world.Spawn(name);
        wall.Layer = layer;
        wall.Node.Position = centre;
        // The near face lies half of the depth of 1 in front of the centre: a centre at z = 5 puts
        // it at 4.5, one at 2 puts it at 1.5.
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 6f, 1f) });
        wall.AddComponent<Recorder>();
        return wall;
    }

    /// <summary>An emitter at the origin shooting straight along +Z at 10 units per second.</summary>
    private static ParticleEmitter Nozzle(TestWorld world, ParticleCollisionResponse response = ParticleCollisionResponse.Die)
    {
        // With no rate and no start on waking, particles come from Emit until a test sets a rate
        // and calls Play. A lifetime of 3 s outlasts the 1 s runs, so a particle missing after
        // such a run ended on a collider and not of age.
        SceneObject obj = world.Spawn("Nozzle");
        var emitter = new ParticleEmitter
        {
            PlayOnAwake = false, RateOverTime = 0f, StartSpeed = 10f, StartLifetime = 3f, Shape = ParticleShape.Point,
            Collisions = true, CollisionResponse = response,
        };
        // The settings are made before the component joins the object, so PlayOnAwake is already
        // off when it wakes.
        obj.AddComponent(emitter);
        obj.AddComponent<Recorder>();
        return emitter;
    }

    private static Recorder RecorderOf(SceneObject obj) => obj.GetComponent<Recorder>()!;

    private static Recorder RecorderOf(ParticleEmitter emitter) => emitter.SceneObject.GetComponent<Recorder>()!;

    [Fact]
    public void ManyParticlesOnOneColliderInOneUpdate_MakeOneReportWithAllTheirEvents()
    {
        using var world = TestWorld.Create();
        // Face at 4.55: a spray within 5 degrees of the axis reaches it during one and the same frame.
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5.05f));
        ParticleEmitter emitter = Nozzle(world);
        // After 27 frames a particle has flown 4.5 units, after 28 frames 4.667. The shortest path
        // to the face is 4.55 and the longest 4.55 / cos 5° = 4.567, so the whole spray strikes in
        // frame 28.
        emitter.Shape = ParticleShape.Cone(5f);
        emitter.Emit(20);
        world.RunSeconds(1f);

        Report report = Assert.Single(RecorderOf(emitter).Reports);
        Assert.Same(wall, report.Other);
        Assert.Equal(20, report.Events.Length);
        // Twenty different points show that the events come from twenty particles, not from one
        // counted again.
        Assert.Equal(20, report.Events.Select(e => e.Intersection).Distinct().Count());
        foreach (ParticleCollisionEvent e in report.Events)
        {
            Assert.Equal(4.55f, e.Intersection.Z, 3);
            Assert.True(MathUtil.ApproximatelyEqual(-Vector3.UnitZ, e.Normal));
            Assert.Same(wall.GetComponent<BoxCollider>(), e.Collider);
            Assert.Same(wall, e.SceneObject);
            // The velocity is the one before the impact: at least 10 · cos 5° = 9.96 along Z,
            // still towards the wall.
            Assert.True(e.Velocity.Z > 9f);
        }

        Report struck = Assert.Single(RecorderOf(wall).Reports);
        Assert.Same(emitter.SceneObject, struck.Other);
        Assert.Same(emitter, struck.Emitter);
        // Both sides read the same events, although the Recorder on the wall has to ask for those
        // against itself.
        Assert.Equal(report.Events, struck.Events);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void TwoCollidersStruckInOneUpdate_MakeTwoReports()
    {
        using var world = TestWorld.Create();
        SceneObject ahead = Wall(world, new Vector3(0f, 0f, 5f), "Ahead");
        SceneObject right = Wall(world, new Vector3(5f, 0f, 0f), "Right");
        // The turn of 90 degrees lays the wall's thin side along X, so its near face is at x =
        // 4.5, as far from the nozzle as the other wall's face.
        right.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        ParticleEmitter emitter = Nozzle(world);
        emitter.Emit(6);
        // Turning the nozzle doesn't affect the six particles already in flight. The next four
        // leave along +X, and since both groups have 4.5 units to go, they strike in the same
        // frame.
        emitter.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        emitter.Emit(4);
        world.RunSeconds(1f);

        List<Report> reports = RecorderOf(emitter).Reports;
        Assert.Equal(2, reports.Count);
        Assert.Equal(reports[0].Frame, reports[1].Frame);
        Assert.Equal(2, reports[0].StruckInUpdate);
        // These counts cover the whole update, 6 + 4 events on two objects, even in the report
        // about one of them.
        Assert.Equal(10, reports[0].EventsInUpdate);
        Report onAhead = Assert.Single(reports, r => r.Other == ahead);
        Report onRight = Assert.Single(reports, r => r.Other == right);
        Assert.Equal(6, onAhead.Events.Length);
        Assert.Equal(4, onRight.Events.Length);
        Assert.All(onRight.Events, e => Assert.Equal(4.5f, e.Intersection.X, 3));
        Assert.Single(RecorderOf(ahead).Reports);
        Assert.Single(RecorderOf(right).Reports);
    }

    [Fact]
    public void ContinuousSpray_ReportsOncePerStruckObjectPerUpdate()
    {
        using var world = TestWorld.Create();
        // The face at z = 1.5 is reached after 0.15 s, about 9 frames, which leaves some 50 of the
        // 60 frames with hits. The check for more than 40 reports allows for that.
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 2f));
        ParticleEmitter emitter = Nozzle(world);
        emitter.RateOverTime = 300f;
        emitter.Play();
        world.RunSeconds(1f);

        List<Report> reports = RecorderOf(emitter).Reports;
        Assert.True(reports.Count > 40);
        var frames = new HashSet<long>();
        int events = 0;
        foreach (Report r in reports)
        {
            // Add returns false for a frame number already seen, which would mean a second report
            // in the same update.
            Assert.True(frames.Add(r.Frame), "two reports for one object in one update");
            Assert.Same(wall, r.Other);
            events += r.Events.Length;
        }
        // Five particles are born each frame and every one of them ends on the wall.
        Assert.Equal(300 - emitter.ParticleCount, events);
        Assert.Equal(reports.Count, RecorderOf(wall).Reports.Count);
    }

    [Fact]
    public void StoppedEmitter_ReportsWhatStillFlies_ThenNothingOnceItsParticlesAreGone()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5f));
        ParticleEmitter emitter = Nozzle(world);
        emitter.RateOverTime = 120f;
        emitter.Play();
        // After 0.2 s the first particles have flown 2 units of the 4.5, so no report can exist
        // yet at the stop.
        world.RunSeconds(0.2f);
        emitter.Stop();
        Assert.Empty(RecorderOf(emitter).Reports);

        // The particles fired before the stop still reach the wall.
        world.RunSeconds(1f);
        Assert.NotEmpty(RecorderOf(emitter).Reports);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);

        // Cleared so that anything found after the next second must be new.
        RecorderOf(emitter).Reports.Clear();
        RecorderOf(wall).Reports.Clear();
        world.RunSeconds(1f);
        Assert.Empty(RecorderOf(emitter).Reports);
        Assert.Empty(RecorderOf(wall).Reports);
        Assert.Equal(0, world.Host.Particles.HitCount);
        var events = new List<ParticleCollisionEvent>();
        // The events of the last impact must not linger: an update without hits leaves nothing to
        // read for the wall.
        Assert.Equal(0, emitter.GetCollisionEvents(wall, events));
    }

    // wall layer, emitter's mask, whether the particles strike it
    [Theory]
    [InlineData(8, Layers.AllLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(Layers.Default, 1 << 8, false)]
    public void CollisionMask_FiltersWhatParticlesStrike(int wallLayer, int mask, bool strikes)
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5f), layer: wallLayer);
        ParticleEmitter emitter = Nozzle(world);
        // The mask has one bit per layer. 1 << 8 lets particles strike layer 8 and no other, and
        // ~(1 << 8) strikes every layer but that one.
        emitter.CollisionMask = mask;
        emitter.Emit(5);
        world.RunSeconds(1f);

        Assert.Equal(strikes ? 1 : 0, RecorderOf(emitter).Reports.Count);
        Assert.Equal(strikes ? 1 : 0, RecorderOf(wall).Reports.Count);
        Assert.Equal(strikes ? 0 : 5, emitter.ParticleCount);
        if (!strikes)
        {
            // Through the wall and on.
            Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position.Z > 9f));
        }
    }

    [Fact]
    public void TriggerColliders_AreStruckOnlyWhenTheEmitterSaysSo()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5f));
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        ParticleEmitter emitter = Nozzle(world);
        emitter.Emit(3);
        world.RunSeconds(1f);
        Assert.Empty(RecorderOf(emitter).Reports);

        // Removes the three particles that flew through, so the single report below belongs to the
        // second burst.
        emitter.Clear();
        emitter.Node.Position = Vector3.Zero;
        emitter.CollideWithTriggers = true;
        emitter.Emit(3);
        world.RunSeconds(1f);
        Assert.Single(RecorderOf(emitter).Reports);
    }

    [Fact]
    public void Die_EndsTheParticleOnImpact_BounceSendsItBackSlowed()
    {
        using var world = TestWorld.Create();
        Wall(world, new Vector3(0f, 0f, 5f));
        // Both emitters sit at the origin and fire at the same wall; each has its own Recorder, so
        // their reports stay apart.
        ParticleEmitter dying = Nozzle(world, ParticleCollisionResponse.Die);
        ParticleEmitter bouncing = Nozzle(world, ParticleCollisionResponse.Bounce);
        bouncing.Bounce = 0.5f;
        bouncing.Dampen = 0.2f;
        dying.Emit(4);
        bouncing.Emit(4);
        // The impact comes at 0.45 s, which leaves 0.05 s for the way back. One report from the
        // bouncing emitter shows that a particle leaving the surface isn't counted as striking it
        // again.
        world.RunSeconds(0.5f);

        Assert.Equal(0, dying.ParticleCount);
        Assert.Equal(4, bouncing.ParticleCount);
        Assert.Single(RecorderOf(bouncing).Reports);
        foreach (Particle p in bouncing.Particles)
        {
            // 10 straight in: 5 straight back, less a fifth.
            Assert.Equal(-4f, p.Velocity.Z, 3);
            Assert.True(p.Position.Z < 4.5f);
        }
    }

    [Fact]
    public void BouncingParticle_StaysOnTheNearSideUnderGravity()
    {
        using var world = TestWorld.Create();
        SceneObject floor = world.Spawn("Floor");
        // A centre at -1.5 and a height of 1 put the floor's top at y = -1. At 2 units per second
        // for 3 s the particles travel at most 6 units sideways, within the 10 that the floor
        // reaches.
        floor.Node.Position = new Vector3(0f, -1.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
        ParticleEmitter emitter = Nozzle(world, ParticleCollisionResponse.Bounce);
        emitter.StartSpeed = 2f;
        emitter.StartLifetime = 5f;
        emitter.GravityModifier = 1f;
        emitter.Bounce = 0.4f;
        emitter.Emit(10);
        world.RunSeconds(3f);

        // The lifetime of 5 s is longer than the run, so a smaller count would mean that a bounce
        // had ended a particle.
        Assert.Equal(10, emitter.ParticleCount);
        foreach (Particle p in emitter.Particles)
        {
            // The extra 0.001 allows for rounding when a particle rests on the floor.
            Assert.True(p.Position.Y >= -1.001f, $"fell through the floor to {p.Position.Y}");
        }
    }

    [Fact]
    public void CollisionRadius_StrikesWhenTheParticlesEdgeMeetsTheSurface()
    {
        using var world = TestWorld.Create();
        Wall(world, new Vector3(0f, 0f, 5f));
        ParticleEmitter emitter = Nozzle(world, ParticleCollisionResponse.Bounce);
        emitter.CollisionRadius = 0.5f;
        // Without any bounce the particle stays where it struck, so its final position shows the
        // distance at which the contact was found.
        emitter.Bounce = 0f;
        emitter.Emit(1);
        world.RunSeconds(1f);

        Report report = Assert.Single(RecorderOf(emitter).Reports);
        Assert.Equal(4.5f, report.Events[0].Intersection.Z, 3);
        // Struck after 0.4 s (centre at 4.0) and left resting there, its edge on the face.
        Assert.InRange(report.Frame, 23, 25);
        Assert.Equal(4.0f, emitter.Particles[0].Position.Z, 3);
    }

    [Fact]
    public void FailingHandler_IsReported_AndTheOthersStillHear()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5f));
        ParticleEmitter emitter = Nozzle(world);
        RecorderOf(emitter).Throws = true;
        emitter.Emit(2);
        world.RunSeconds(1f);

        Assert.Single(RecorderOf(emitter).Reports);
        Assert.Single(RecorderOf(wall).Reports);
        // Exactly one failure is counted: the exception was caught and recorded instead of ending
        // the run, and the wall's handler was called all the same.
        Assert.Equal(1, world.Host.FailureCount);
    }

    [Fact]
    public void DisabledHandler_HearsNothing()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 5f));
        RecorderOf(wall).Enabled = false;
        ParticleEmitter emitter = Nozzle(world);
        emitter.Emit(2);
        world.RunSeconds(1f);
        // The emitter's side still hears of the hit, so the silence on the wall comes from the
        // disabled handler and not from a miss.
        Assert.Single(RecorderOf(emitter).Reports);
        Assert.Empty(RecorderOf(wall).Reports);
    }

    [Fact]
    public void LocalSpaceParticles_StrikeWhereTheyAreInTheWorld()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(5f, 0f, 0f));
        wall.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        ParticleEmitter emitter = Nozzle(world, ParticleCollisionResponse.Bounce);
        emitter.SimulationSpace = ParticleSimulationSpace.Local;
        emitter.Bounce = 1f;
        // The particles fly along the emitter's own +Z, which this turn points along world +X.
        // Using their local positions as they stand would miss the wall.
        emitter.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        emitter.Emit(1);
        // Impact at 0.45 s, then 0.1 s back at nearly full speed, so the particle ends near x =
        // 3.5.
        world.RunSeconds(0.55f);

        Report report = Assert.Single(RecorderOf(emitter).Reports);
        Assert.Equal(4.5f, report.Events[0].Intersection.X, 3);
        Particle p = emitter.Particles[0];
        // Velocity and position are read in world axes here, although the emitter simulates in
        // local space.
        Assert.True(p.Velocity.X < -9f);
        Assert.True(p.Position.X < 4.5f);
    }

    [Fact]
    public void SameSeed_StrikesTheSame()
    {
        // Builds a new world for each call, so the seed is what differs between runs. The first
        // point of each report is enough to compare, as it depends on the random direction, speed
        // and start of the particles.
        Vector3[] Run(int seed)
        {
            using var world = TestWorld.Create(seed);
            Wall(world, new Vector3(0f, 0f, 4f));
            ParticleEmitter emitter = Nozzle(world);
            emitter.Shape = ParticleShape.Cone(35f, 0.2f);
            emitter.StartSpeedRange = new FloatRange(5f, 12f);
            emitter.RateOverTime = 100f;
            emitter.Play();
            world.RunSeconds(1f);
            var points = new List<Vector3>();
            foreach (Report r in RecorderOf(emitter).Reports)
            {
                points.Add(r.Events[0].Intersection);
            }
            return points.ToArray();
        }

        Vector3[] first = Run(21);
        // Two empty results would be equal too, so the comparison needs at least one hit to mean
        // anything.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(21));
        Assert.NotEqual(first, Run(22));
    }

    [Fact]
    public void SteadySpray_AllocatesNothingPerFrame_AndKeepsTheCallersList()
    {
        using var world = TestWorld.Create();
        SceneObject wall = Wall(world, new Vector3(0f, 0f, 3f));
        SceneObject behind = Wall(world, new Vector3(0f, 0f, -3f), "Behind");
        // Recorders copy events and collect reports, which allocates, so they are switched off and
        // the sink takes their place.
        RecorderOf(wall).Enabled = false;
        RecorderOf(behind).Enabled = false;
        var sink = new ListeningSink();
        wall.AddComponent(sink);
        ParticleEmitter emitter = Nozzle(world);
        emitter.SceneObject.GetComponent<Recorder>()!.Enabled = false;
        emitter.Shape = ParticleShape.Sphere(0.2f);
        emitter.RateOverTime = 600f;
        emitter.Play();
        ParticleSystems systems = world.Host.Particles;
        // One second of warm-up lets lists grow to their working size and the code get compiled
        // before bytes are counted.
        for (int i = 0; i < 60; i++)
        {
            systems.Advance(TestWorld.FrameTime);
        }
        int capacity = sink.Capacity;
        using var window = AllocationWindow.Start();
        // The counter covers the current thread, so the loop has to run on this one. Both readings
        // are taken before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            systems.Advance(TestWorld.FrameTime);
            hits += systems.HitCount;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without enough hits and calls, zero bytes would prove nothing about the collision path.
        Assert.True(hits > 300);
        Assert.True(sink.Heard > 100);
        // An unchanged capacity shows that the caller's list was refilled in place and didn't have
        // to grow.
        Assert.Equal(capacity, sink.Capacity);
        Assert.Equal(0, allocated);
    }

    /// <summary>A handler that reads its events into one list and keeps nothing else.</summary>
    private sealed class ListeningSink : Behaviour, IParticleCollisionHandler
    {
        /// <summary>
        /// Starts with room for 64 events, so ordinary updates fit without growing the list.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _events = new(64);

        public int Heard { get; private set; }

        public int Capacity => _events.Capacity;

        public void OnParticleCollision(ParticleEmitter emitter, SceneObject other)
        {
            // The sink sits on the struck wall, so it asks for the events against its own object.
            // Heard counts the calls that brought events, not the events.
            if (emitter.GetCollisionEvents(SceneObject, _events) > 0)
            {
                Heard++;
            }
        }
    }
}
