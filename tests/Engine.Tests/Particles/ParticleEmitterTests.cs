/*
 * Exercises the particle emitter through a running test world: emission by rate, burst and direct
 * call, the play and stop states, start values, lifetime curves, gravity, simulation spaces, birth
 * shapes, seeding, activation, copying and allocation. Tests build an emitter, attach it to a
 * spawned object, advance the world by frames or seconds, then read the live particles. A frame
 * lasts 1/60 s, and the expected counts and distances follow from that. Many tests use motionless
 * particles that live 100 s, so the particle count equals the number of births.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;

namespace Foamstrike.Engine.Tests.Particles;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class does not overlap with
/// other classes that share the name. That matters to the allocation test at the end.
/// </summary>
[Collection(Measurements.Name)]
public class ParticleEmitterTests
{
    /// <summary>A still emitter of long-lived, motionless particles: counts show births alone.</summary>
    private static ParticleEmitter Counting(float rate = 0f, bool looping = true, float duration = 1f, params ParticleBurst[] bursts) => new()
    {
        PlayOnAwake = false,
        RateOverTime = rate,
        Looping = looping,
        Duration = duration,
        Bursts = bursts.Length > 0 ? bursts : null,
        StartLifetime = 100f,
        StartSpeed = 0f,
    };

    /// <summary>
    /// Spawns an object to carry the emitter and hands the same emitter back, so a test can
    /// configure and attach it in one expression. An emitter with PlayOnAwake set is already
    /// playing when this returns.
    /// </summary>
    private static ParticleEmitter Add(TestWorld world, ParticleEmitter emitter, string name = "Emitter")
    {
        world.Spawn(name).AddComponent(emitter);
        return emitter;
    }

    // rate per second, frames run, particles born
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 120, 20)]
    [InlineData(60f, 1, 1)]
    [InlineData(30f, 45, 22)]
    [InlineData(600f, 60, 600)]
    public void RateOverTime_EmitsRateTimesSeconds(float rate, int frames, int expected)
    {
        using var world = TestWorld.Create();
        // The 0.7 s cycle is shorter than most of the runs, so emission has to carry on across the
        // wrap without losing or doubling births. With 30 per second over 45 frames, 0.75 s gives
        // 22.5, and only the 22 whole particles are born.
        ParticleEmitter emitter = Add(world, Counting(rate, looping: true, duration: 0.7f));
        emitter.Play();
        world.RunFrames(frames);
        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void Bursts_FireAtTheirTimes_OncePerCycle()
    {
        // 0 s: 5 · 0.5 s: 3 · cycle of 1 s, not looping
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(0f, looping: false, duration: 1f, new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)));
        emitter.Play();
        world.RunFrames(1);
        Assert.Equal(5, emitter.ParticleCount);
        // This makes 29 frames, about 0.483 s, just short of the second burst. Two more frames
        // reach about 0.517 s and bring the count from 5 to 8.
        world.RunFrames(28);
        Assert.Equal(5, emitter.ParticleCount);
        world.RunFrames(2);
        Assert.Equal(8, emitter.ParticleCount);
        // Runs well past the 1 s cycle: a burst that fired again would raise the count above 8,
        // because particles living 100 s cannot have died meanwhile.
        world.RunSeconds(2f);
        Assert.Equal(8, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
    }

    [Fact]
    public void Bursts_RepeatEveryCycle_WhenLooping()
    {
        using var world = TestWorld.Create();
        // The second burst sits exactly at the cycle length, so it must fire in the cycle that is
        // ending, before the wrap, and not be skipped.
        ParticleEmitter emitter = Add(world, Counting(0f, looping: true, duration: 0.5f, new ParticleBurst(0f, 4), new ParticleBurst(0.5f, 1)));
        emitter.Play();
        // Cycles start at 0, 0.5, 1.0 and 1.5 s; by 1.67 s three have fired both bursts, the fourth its first.
        world.RunFrames(100);
        Assert.Equal(4 * 4 + 3, emitter.ParticleCount);
    }

    [Fact]
    public void PlayWhileEmitting_DoesNotRestartTheCycle()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(0f, looping: false, duration: 1f, new ParticleBurst(0f, 5)));
        emitter.Play();
        world.RunFrames(10);
        emitter.Play();
        world.RunFrames(10);
        // Twenty frames are about 0.33 s, still inside the first cycle. Had the second Play
        // restarted it, the burst at time 0 would have fired again and the count would be 10.
        Assert.Equal(5, emitter.ParticleCount);
    }

    [Fact]
    public void PlayAfterTheCycleEnded_StartsAgain()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(0f, looping: false, duration: 0.2f, new ParticleBurst(0f, 5)));
        emitter.Play();
        world.RunSeconds(0.5f);
        Assert.False(emitter.IsEmitting);
        // Emission ended at 0.2 s, yet the emitter still counts as playing because its five
        // particles are alive.
        Assert.True(emitter.IsPlaying);
        emitter.Play();
        world.RunFrames(1);
        // Five particles from the first cycle are still alive, and the new cycle adds five;
        // starting again does not clear the old ones.
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void Stop_LetsParticlesFlyOn_AndThePlayEndsWhenTheyAreGone()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, RateOverTime = 60f, StartLifetime = 1f, StartSpeed = 2f, Shape = ParticleShape.Point,
        });
        emitter.Play();
        world.RunSeconds(0.5f);
        int flying = emitter.ParticleCount;
        Vector3 before = emitter.Particles[0].Position;

        emitter.Stop();
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        // The oldest particle is only about 0.5 s into its 1 s life, so in this frame nothing
        // dies, and after Stop nothing is born. The count must therefore stay put while the
        // position changes.
        world.RunFrames(1);
        Assert.Equal(flying, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
        Assert.NotEqual(before, emitter.Particles[0].Position);

        // Slightly longer than the 1 s lifetime, so even the particle born last before Stop has
        // expired. Only then does IsPlaying turn false.
        world.RunSeconds(1.05f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void StopAndClear_EndsAtOnce_WhileClearKeepsEmitting()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(60f));
        emitter.Play();
        world.RunFrames(10);

        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        // At 60 per second one frame yields one particle, which shows that Clear removed the
        // living ones but left emission running.
        world.RunFrames(1);
        Assert.Equal(1, emitter.ParticleCount);

        emitter.StopAndClear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        // Five frames would bring five births if emission had survived StopAndClear.
        world.RunFrames(5);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void NonLoopingEmitter_StopsEmittingAtItsDuration()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(20f, looping: false, duration: 0.5f));
        // Replaces the helper's 100 s lifetime, so the test can also watch the particles die out
        // after emission has ended.
        emitter.StartLifetime = 1f;
        emitter.Play();
        world.RunSeconds(0.5f);
        Assert.Equal(10, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
        // At 0.8 s the oldest particle is still younger than 1 s, so the 10 births (20 per second
        // for 0.5 s) all remain. The next second leads to 1.8 s, past the death of the last one at
        // about 1.5 s.
        world.RunSeconds(0.3f);
        Assert.Equal(10, emitter.ParticleCount);
        world.RunSeconds(1f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void MaxParticles_CapsEmissionBurstsAndEmit()
    {
        using var world = TestWorld.Create();
        // The burst of 500 and the rate of 1000 per second each exceed the cap of 50 on their own
        // within the 30 frames, and Emit is then tried on a full emitter.
        ParticleEmitter emitter = Add(world, Counting(1000f, looping: true, duration: 1f, new ParticleBurst(0f, 500)));
        emitter.MaxParticles = 50;
        emitter.Play();
        world.RunFrames(30);
        Assert.Equal(50, emitter.ParticleCount);
        emitter.Emit(10);
        Assert.Equal(50, emitter.ParticleCount);
        Assert.Equal(50, emitter.Particles.Length);

        // Lowering the cap below the live count drops the surplus at once; no frame runs before
        // the count is read as 20.
        emitter.MaxParticles = 20;
        Assert.Equal(20, emitter.ParticleCount);
    }

    [Fact]
    public void Emit_WorksWithoutPlaying_AndParticlesLiveTheirLifetime()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, new ParticleEmitter { PlayOnAwake = false, StartLifetime = 0.5f, StartSpeed = 0f });
        emitter.Emit(7);
        Assert.Equal(7, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        // The two runs bracket the 0.5 s lifetime: all seven live at 0.45 s and none at 0.55 s.
        // Particles thus age and expire although the emitter was never played.
        world.RunSeconds(0.45f);
        Assert.Equal(7, emitter.ParticleCount);
        world.RunSeconds(0.1f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void StartRanges_DrawWithinTheirEnds_AndConstantsStayConstant()
    {
        using var world = TestWorld.Create(5);
        ParticleEmitter ranged = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false,
            StartLifetimeRange = new FloatRange(1f, 3f),
            StartSizeRange = new FloatRange(0.1f, 0.4f),
            StartSpeedRange = new FloatRange(2f, 6f),
            Shape = ParticleShape.Point,
        });
        ParticleEmitter constant = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartLifetime = 2f, StartSize = 0.25f, StartSpeed = 4f, Shape = ParticleShape.Point,
        });
        ranged.Emit(200);
        constant.Emit(200);
        world.RunFrames(1);

        var sizes = new HashSet<float>();
        foreach (Particle p in ranged.Particles)
        {
            Assert.InRange(p.Lifetime, 1f, 3f);
            Assert.InRange(p.Size, 0.1f, 0.4f);
            // The speed is recovered as the length of a velocity vector, so rounding may put it
            // slightly outside the range; the small tolerance allows for that.
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 6f + 1e-4f);
            sizes.Add(p.Size);
        }
        // Guards against a draw that stays in range but hardly varies, such as one that returns
        // just the two ends.
        Assert.True(sizes.Count > 100);
        foreach (Particle p in constant.Particles)
        {
            Assert.Equal(2f, p.Lifetime);
            Assert.Equal(0.25f, p.Size);
            Assert.Equal(4f, p.Velocity.Length(), 3);
        }
        Assert.Equal(0.25f, constant.StartSize);
    }

    [Fact]
    public void StartColors_PickFromThePalette()
    {
        using var world = TestWorld.Create(2);
        Rgba[] palette = [new Rgba(1, 0, 0), new Rgba(0, 1, 0), new Rgba(0, 0, 1)];
        ParticleEmitter emitter = Add(world, new ParticleEmitter { PlayOnAwake = false, StartColors = palette, StartSpeed = 0f });
        // With three colours and 60 draws, missing one is extremely unlikely, and the fixed seed
        // keeps the outcome the same from run to run.
        emitter.Emit(60);
        world.RunFrames(1);
        var seen = new HashSet<Rgba>();
        foreach (Particle p in emitter.Particles)
        {
            Assert.Contains(p.Color, palette);
            seen.Add(p.Color);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void SizeAndColourOverLifetime_FollowTheParticlesAge()
    {
        // lifetime 1 s · size 2 shrinking to 0 · white fading to black, transparent
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false,
            StartLifetime = 1f,
            StartSize = 2f,
            StartSpeed = 0f,
            StartColor = new Rgba(1f, 0.5f, 1f),
            SizeOverLifetime = Curve.Linear(1f, 0f),
            ColorOverLifetime = ColorGradient.Between(Rgba.White, new Rgba(0f, 0f, 0f, 0f)),
        });
        emitter.Emit(1);
        // Thirty frames are half the lifetime. The curves scale the start values instead of
        // replacing them: size is 2 × 0.5 = 1, and green is 0.5 × 0.5 = 0.25.
        world.RunFrames(30);
        Particle p = emitter.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.25f, p.Color.G, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        // Now at 45 frames, or 0.75 of the lifetime, where the curve gives 0.25 and the size is 2
        // × 0.25 = 0.5.
        world.RunFrames(15);
        Assert.Equal(0.5f, emitter.Particles[0].Size, 3);
    }

    [Fact]
    public void GravityModifier_ScalesTheFall()
    {
        using var world = TestWorld.Create();
        ParticleEmitter still = Add(world, new ParticleEmitter { PlayOnAwake = false, StartSpeed = 0f, StartLifetime = 5f });
        ParticleEmitter half = Add(world, new ParticleEmitter { PlayOnAwake = false, StartSpeed = 0f, StartLifetime = 5f, GravityModifier = 0.5f });
        still.Emit(1);
        half.Emit(1);
        world.RunFrames(60);
        // GravityModifier is left unset on this one, and its velocity stays exactly zero:
        // particles do not fall unless asked to.
        Assert.Equal(Vector3.Zero, still.Particles[0].Velocity);
        Assert.Equal(0.5f * world.Host.Physics.Gravity.Y, half.Particles[0].Velocity.Y, 3);
        // Fallen about g t² / 4 after one second.
        Assert.InRange(half.Particles[0].Position.Y, 0.25f * -9.81f * 1.05f, 0.25f * -9.81f * 0.95f);
    }

    [Fact]
    public void WorldSpace_LeavesParticlesBehind_LocalSpaceCarriesThem()
    {
        using var world = TestWorld.Create();
        ParticleEmitter inWorld = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 0f, StartLifetime = 5f, SimulationSpace = ParticleSimulationSpace.World,
        });
        ParticleEmitter inLocal = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 0f, StartLifetime = 5f, SimulationSpace = ParticleSimulationSpace.Local,
        });
        inWorld.Emit(1);
        inLocal.Emit(1);
        // Gives both particles a frame at the origin before the emitters move, so any later
        // displacement comes from the move alone.
        world.RunFrames(1);

        var moved = new Vector3(3f, 1f, -2f);
        Quaternion turned = MathUtil.Euler(0f, 90f, 0f);
        inWorld.Node.SetPositionAndRotation(moved, turned);
        inLocal.Node.SetPositionAndRotation(moved, turned);
        world.RunFrames(1);

        Assert.True(MathUtil.ApproximatelyEqual(Vector3.Zero, inWorld.Particles[0].Position));
        Assert.True(MathUtil.ApproximatelyEqual(moved, inLocal.Particles[0].Position));
        // Local space carries the orientation too: the particle's reported rotation follows the
        // emitter's turn, not just its position.
        Assert.True(MathUtil.Angle(turned, inLocal.Particles[0].Rotation) < 0.01f);
    }

    [Fact]
    public void LocalSpace_TurnsTheParticlesPathWithTheEmitter()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 1f, StartLifetime = 5f, Shape = ParticleShape.Point,
            SimulationSpace = ParticleSimulationSpace.Local,
        });
        emitter.Emit(1);
        world.RunSeconds(1f);
        // An unrotated point emitter sends its particles along +Z, here 1 unit per second for one
        // second.
        Assert.Equal(1f, emitter.Particles[0].Position.Z, 3);
        // A quarter turn about Y sends the emitter's forward to +X, and the particle with it.
        emitter.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        world.RunFrames(1);
        Particle p = emitter.Particles[0];
        // The particle has flown 61 frames by now, hence 1 + 1/60. Its whole path swings round
        // with the node, including the part flown before the turn.
        Assert.Equal(1f + 1f / 60f, p.Position.X, 3);
        Assert.Equal(0f, p.Position.Z, 3);
        Assert.True(MathUtil.ApproximatelyEqual(Vector3.UnitX, p.Velocity));
    }

    [Fact]
    public void WorldSpace_MovingEmitter_SpreadsBirthsAlongItsPath()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, Counting(600f));
        emitter.Shape = ParticleShape.Point;
        emitter.Play();
        // Lets the emitter take one step at the origin, so the next step has a starting point from
        // which to spread its births.
        world.RunFrames(1);
        emitter.Node.Position = new Vector3(1f, 0f, 0f);
        // Removes the births of the first frame, so that the particles read below come from the
        // moving frame alone.
        emitter.Clear();
        world.RunFrames(1);
        var xs = new HashSet<float>();
        foreach (Particle p in emitter.Particles)
        {
            Assert.InRange(p.Position.X, 0f, 1f);
            xs.Add(p.Position.X);
        }
        // 600 per second gives 10 births in a frame. The particles do not move, so ten different X
        // values mean ten places along the path; births at the end position alone would leave a
        // single value.
        Assert.Equal(10, xs.Count);
    }

    [Fact]
    public void ConeShape_KeepsDirectionsWithinItsAngle_AroundTheEmittersForward()
    {
        using var world = TestWorld.Create(9);
        ParticleEmitter emitter = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 1f, StartLifetime = 5f, Shape = ParticleShape.Cone(30f, 0.5f),
        });
        // Turns the cone's axis from +Z to +X, so the check fails if directions ignore the node's
        // rotation.
        emitter.Node.Rotation = MathUtil.Euler(0f, 90f, 0f);
        emitter.Emit(300);
        world.RunFrames(1);
        float widest = 0f;
        foreach (Particle p in emitter.Particles)
        {
            float angle = MathUtil.Angle(Vector3.UnitX, p.Velocity);
            Assert.True(angle <= 30.01f, $"{angle} degrees off the axis");
            widest = MathF.Max(widest, angle);
            // Born on the base disc across the axis, then one frame along the way.
            Vector3 birth = p.Position - p.Velocity / 60f;
            Assert.Equal(0f, birth.X, 3);
            Assert.True(new Vector2(birth.Y, birth.Z).Length() <= 0.5f + 1e-3f);
        }
        // The upper bound alone would pass for a cone that shoots straight ahead; among 300
        // particles some must come near the 30 degree edge.
        Assert.True(widest > 25f);
    }

    [Fact]
    public void SphereAndPointShapes_BirthWhereTheySay()
    {
        using var world = TestWorld.Create(4);
        var centre = new Vector3(2f, 3f, 4f);
        ParticleEmitter sphere = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 1f, StartLifetime = 5f, Shape = ParticleShape.Sphere(1.5f),
        });
        ParticleEmitter point = Add(world, new ParticleEmitter
        {
            PlayOnAwake = false, StartSpeed = 1f, StartLifetime = 5f, Shape = ParticleShape.Point,
        });
        sphere.Node.Position = centre;
        point.Node.Position = centre;
        sphere.Emit(200);
        point.Emit(5);
        world.RunFrames(1);

        var directions = Vector3.Zero;
        foreach (Particle p in sphere.Particles)
        {
            // Steps back the one frame of flight to find the birth point; there is no gravity
            // here, so the velocity has not changed since birth.
            Vector3 birth = p.Position - p.Velocity / 60f;
            Assert.True(Vector3.Distance(birth, centre) <= 1.5f + 1e-3f);
            // Outward from the centre.
            Assert.True(Vector3.Dot(birth - centre, p.Velocity) >= -1e-4f);
            directions += p.Velocity;
        }
        // 200 unit velocities pointing one way would add up to length 200, while evenly scattered
        // ones largely cancel, to around the square root of 200, or 14.
        Assert.True(directions.Length() < 40f, "sphere directions should cover every side");
        foreach (Particle p in point.Particles)
        {
            Assert.True(MathUtil.ApproximatelyEqual(centre + Vector3.UnitZ / 60f, p.Position));
        }
    }

    [Fact]
    public void SameSeed_PlaysTheSame_OtherSeedDiffers()
    {
        // Builds a fresh world per call, so the seed is the one thing that differs between runs.
        // Positions are copied into an array because the world is disposed on return.
        Vector3[] Run(int seed)
        {
            using var world = TestWorld.Create(seed);
            ParticleEmitter emitter = Add(world, new ParticleEmitter
            {
                PlayOnAwake = true, RateOverTime = 50f, StartSpeedRange = new FloatRange(1f, 4f),
                StartLifetimeRange = new FloatRange(0.5f, 2f), Shape = ParticleShape.Cone(40f, 0.3f), GravityModifier = 0.3f,
            });
            world.RunSeconds(1.5f);
            var positions = new Vector3[emitter.ParticleCount];
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = emitter.Particles[i].Position;
            }
            return positions;
        }

        // The arrays are compared element by element, so equal seeds must agree in particle count
        // and order as well as in position.
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void SwitchingOff_ClearsTheParticles_AndPlayOnAwakePlaysAgain()
    {
        using var world = TestWorld.Create();
        ParticleEmitter emitter = Add(world, new ParticleEmitter { RateOverTime = 60f, StartLifetime = 5f });
        // PlayOnAwake keeps its default here, and playing begins as the component is attached,
        // before a frame has run.
        Assert.True(emitter.IsPlaying);
        world.RunFrames(10);
        Assert.Equal(10, emitter.ParticleCount);

        emitter.SceneObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        Assert.DoesNotContain(emitter, world.Host.Particles.Emitters);
        // While the object is inactive, Play and Emit have no effect: no particles appear, and
        // nothing is queued for the time it is switched on again.
        emitter.Play();
        emitter.Emit(5);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.SceneObject.SetActive(true);
        Assert.True(emitter.IsPlaying);
        Assert.Contains(emitter, world.Host.Particles.Emitters);
        world.RunFrames(3);
        // Three frames at 60 per second give three births, so the ten particles from before the
        // switch have not come back.
        Assert.Equal(3, emitter.ParticleCount);
    }

    [Fact]
    public void CopyOfALiveEmitter_HasItsOwnParticles()
    {
        using var world = TestWorld.Create();
        ParticleEmitter original = Add(world, Counting(60f));
        original.Play();
        world.RunFrames(5);

        // Copies the object while five particles are alive, so live state shared between the two
        // would show up in the counts below.
        SceneObject copyObject = world.Host.Instantiate(original.SceneObject);
        ParticleEmitter copy = copyObject.GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(3);
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(5, original.ParticleCount);
        world.RunFrames(1);
        // The original goes on at one birth per frame, from 5 to 6, untouched by the copy's three.
        Assert.Equal(6, original.ParticleCount);
    }

    [Fact]
    public void ParticleSystems_CountsLiveParticlesOverLiveEmitters()
    {
        using var world = TestWorld.Create();
        ParticleEmitter a = Add(world, Counting());
        ParticleEmitter b = Add(world, Counting());
        a.Emit(4);
        b.Emit(6);
        Assert.Equal(2, world.Host.Particles.Emitters.Count);
        Assert.Equal(10, world.Host.Particles.LiveParticleCount);
        // Disabling the component, not just the object, takes its 6 particles out of the total,
        // leaving 10 − 6 = 4.
        b.Enabled = false;
        Assert.Equal(4, world.Host.Particles.LiveParticleCount);
    }

    [Fact]
    public void SteadyState_AllocatesNothingPerFrame()
    {
        using var world = TestWorld.Create();
        // The four emitters combine ranges, curves, gravity, collisions, spin and bursts, and
        // alternate between world and local space, so the measurement covers many paths of the
        // update.
        for (int i = 0; i < 4; i++)
        {
            Add(world, new ParticleEmitter
            {
                RateOverTime = 300f, StartLifetimeRange = new FloatRange(0.5f, 1f), StartSizeRange = new FloatRange(0.1f, 0.2f),
                Shape = ParticleShape.Cone(20f, 0.2f), GravityModifier = 1f, Collisions = true,
                SizeOverLifetime = Curve.Linear(1f, 0f), ColorOverLifetime = ColorGradient.FadeOut(),
                SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local,
                Bursts = [new ParticleBurst(0f, 20)], Duration = 0.5f, RandomRotation = true, SpinSpeedRange = new FloatRange(90f, 180f),
            });
        }
        ParticleSystems systems = world.Host.Particles;
        // Warms up for two seconds, twice the longest lifetime, so births and deaths have levelled
        // out and first-time allocations fall outside the measured stretch.
        for (int i = 0; i < 120; i++)
        {
            systems.Advance(TestWorld.FrameTime);
        }
        using var window = AllocationWindow.Start();
        // The counter covers the current thread alone, and Advance is called directly instead of
        // running whole frames, so the difference reflects the particle update and not the rest of
        // the world.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            systems.Advance(TestWorld.FrameTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the zero was measured under load: the rate alone calls for about 4 × 300 ×
        // 0.75 = 900 live particles, well above the threshold.
        Assert.True(systems.LiveParticleCount > 500);
        Assert.Equal(0, allocated);
    }
}
