/*
 * Runs an emitter's per-update simulation over a dense particle pool whose first _count slots are
 * live. Advance clears the last collision events, then EmitForFrame walks the emission cycle and
 * spawns particles, and Simulate ages, moves, collides and removes them. A newborn carries
 * BirthStep from SpawnDuringFrame to Simulate, so it lives just the part of the update after its
 * birth. State is kept in simulation space, and Publish derives from it the world-space fields the
 * renderer reads. The emitter's pose is saved near the end, as the next update interpolates birth
 * positions from it.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

public sealed partial class ParticleEmitter
{
    /// <summary>One update: emission for the frame, then every particle ages, moves and strikes.</summary>
    /// <remarks>Called by <see cref="ParticleSystems"/>; allocates nothing.</remarks>
    internal void Advance(float dt)
    {
        ResetCollisions();
        Vector3 position = Node.Position;
        Quaternion rotation = Node.Rotation;
        // With no earlier pose, the first births would be spread between whatever the fields held
        // and the current position.
        if (!_hasLastPlacement)
        {
            _lastPosition = position;
            _lastRotation = rotation;
            _hasLastPlacement = true;
        }
        if (dt > 0f && _emitting)
        {
            EmitForFrame(dt, position, rotation);
        }
        Simulate(MathF.Max(0f, dt), position, rotation);
        _lastPosition = position;
        _lastRotation = rotation;
        // An emitter that has stopped emitting keeps playing until its last particle is gone.
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>
    /// Splits dt at cycle ends, so one long update can cover several short cycles: dt 0.25 with a
    /// looping 0.1 s duration gives steps of 0.1, 0.1 and 0.05. Time left after MaxCyclesPerUpdate
    /// passes emits nothing.
    /// </summary>
    private void EmitForFrame(float dt, Vector3 position, Quaternion rotation)
    {
        float remaining = dt;
        float elapsed = 0f;
        for (int cycle = 0; cycle < MaxCyclesPerUpdate; cycle++)
        {
            float duration = MathF.Max(0.01f, _duration);
            float step = MathF.Min(remaining, MathF.Max(0f, duration - _time));
            // A fresh cycle opens its window just before zero, so bursts at time zero fire.
            float from = _freshCycle ? -1f : _time;
            float to = _time + step;

            // The fraction carries over: a rate of 10 over a 0.25 s step adds 2.5, spawns two (at
            // 0.125 and 0.25) and keeps 0.5.
            _emitAccumulator += _rateOverTime * step;
            // The small allowance keeps float sums like 60 × (10 / 60) from coming out one short.
            int rateCount = (int)(_emitAccumulator + 1e-4f);
            _emitAccumulator = MathF.Max(0f, _emitAccumulator - rateCount);
            // The accumulator has already been charged, so births refused by the particle cap are
            // lost, not postponed.
            for (int k = 0; k < rateCount && _count < _maxParticles; k++)
            {
                float bornAt = elapsed + step * (k + 1) / rateCount;
                SpawnDuringFrame(dt, bornAt, position, rotation);
            }

            ParticleBurst[]? bursts = _bursts;
            if (bursts is not null)
            {
                for (int b = 0; b < bursts.Length; b++)
                {
                    ParticleBurst burst = bursts[b];
                    // The window excludes its start and includes its end, so a burst exactly at a
                    // step's end fires now and not again in the next step.
                    if (burst.Time > from && burst.Time <= to + 1e-6f)
                    {
                        float bornAt = elapsed + MathF.Max(0f, burst.Time - _time);
                        for (int k = 0; k < burst.Count && _count < _maxParticles; k++)
                        {
                            SpawnDuringFrame(dt, bornAt, position, rotation);
                        }
                    }
                }
            }

            _freshCycle = false;
            _time = to;
            elapsed += step;
            remaining -= step;
            if (_time >= duration - 1e-5f)
            {
                if (!_looping)
                {
                    _time = duration;
                    _emitting = false;
                    return;
                }
                _time = 0f;
                _freshCycle = true;
            }
            if (remaining <= 1e-7f)
            {
                return;
            }
        }
    }

    private void SpawnDuringFrame(float dt, float bornAt, Vector3 position, Quaternion rotation)
    {
        // Births spread along the frame, from where the emitter was to where it is now, so a moving
        // nozzle leaves an even stream rather than clumps.
        float f = dt > 0f ? Math.Clamp(bornAt / dt, 0f, 1f) : 1f;
        Vector3 at = Vector3.Lerp(_lastPosition, position, f);
        Quaternion turn = _lastRotation == rotation ? rotation : Quaternion.Slerp(_lastRotation, rotation, f);
        // With dt 0.1 and bornAt 0.025, the particle starts a quarter of the way along the
        // emitter's path and has 0.075 s left to simulate.
        Spawn(at, turn, MathF.Max(0f, dt - bornAt));
    }

    private void Spawn(Vector3 emitterPosition, Quaternion emitterRotation, float birthStep)
    {
        GameRandom random = _random!;
        // The draws come before the validity check, so a rejected particle still consumes random
        // numbers; reordering them changes what a given random sequence produces.
        Shape.Sample(random, out Vector3 localPosition, out Vector3 direction);
        float lifetime = StartLifetimeRange.Draw(random);
        float speed = StartSpeedRange.Draw(random);
        float size = StartSizeRange.Draw(random);
        Rgba color = _startColors is { Length: > 0 } palette ? palette[random.Range(0, palette.Length)] : _startColor;
        Quaternion spin = _randomRotation ? random.Rotation() : Quaternion.Identity;
        FloatRange spinRange = SpinSpeedRange;
        float spinSpeed = spinRange.Max > 0f ? spinRange.Draw(random) * MathUtil.Deg2Rad : 0f;
        Vector3 spinAxis = spinSpeed > 0f ? random.OnUnitSphere() : Vector3.UnitY;
        // Written as a negation so that a NaN lifetime is rejected too.
        if (!(lifetime > 0f) || !float.IsFinite(speed) || !float.IsFinite(size))
        {
            return;
        }

        // Callers must have checked _count against _maxParticles first; the slot may still hold a
        // removed particle, hence the reset.
        ref Particle p = ref _particles[_count++];
        p = default;
        p.Age = 0f;
        p.Lifetime = lifetime;
        p.StartSize = size;
        p.StartColor = color;
        p.SpinAxis = spinAxis;
        p.SpinSpeed = spinSpeed;
        p.BirthStep = birthStep;
        // World particles take the emitter's pose once, here; the others stay relative to it and
        // follow its later movement.
        if (_simulationSpace == ParticleSimulationSpace.World)
        {
            p.SimPosition = emitterPosition + Vector3.Transform(localPosition, emitterRotation);
            p.SimVelocity = Vector3.Transform(direction, emitterRotation) * speed;
            p.SimRotation = emitterRotation * spin;
        }
        else
        {
            p.SimPosition = localPosition;
            p.SimVelocity = direction * speed;
            p.SimRotation = spin;
        }
        Publish(ref p, _simulationSpace == ParticleSimulationSpace.World, emitterPosition, emitterRotation);
    }

    private void Simulate(float dt, Vector3 position, Quaternion rotation)
    {
        bool world = _simulationSpace == ParticleSimulationSpace.World;
        Vector3 gravity = Host.Particles.Gravity * _gravityModifier;
        if (!world)
        {
            // Turned into the emitter's frame, so that once Publish rotates the motion back,
            // gravity still pulls along its world direction.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(rotation));
        }
        bool collide = _collisions;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            // A birth at the very end of the update has BirthStep 0, which counts as set: it
            // neither ages nor moves now. The reset to -1 gives it full steps afterwards.
            float step = p.BirthStep >= 0f ? p.BirthStep : dt;
            p.BirthStep = -1f;
            // A particle moves only for what is left of its life, so one that dies against a wall
            // in its last frame still strikes it.
            float moving = MathF.Max(0f, MathF.Min(step, p.Lifetime - p.Age));
            p.Age += step;
            if (moving > 0f)
            {
                Vector3 previous = p.SimPosition;
                p.SimVelocity += gravity * moving;
                p.SimPosition += p.SimVelocity * moving;
                // Needs the already moved SimPosition as the end of the path; on a bounce it
                // rewrites position and velocity in place.
                if (collide && StrikeAlongPath(ref p, previous, world, position, rotation))
                {
                    Remove(i);
                    continue;
                }
                if (p.SpinSpeed > 0f)
                {
                    p.SimRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinSpeed * moving) * p.SimRotation);
                }
            }
            if (p.Age >= p.Lifetime || !MathUtil.IsFinite(p.SimPosition))
            {
                Remove(i);
                continue;
            }
            Publish(ref p, world, position, rotation);
            i++;
        }
    }

    /// <summary>Fills the renderer's view of a particle from its simulation state.</summary>
    private void Publish(ref Particle p, bool world, Vector3 position, Quaternion rotation)
    {
        float t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        // Scales the starting size and colour, not the current ones, so curve and gradient do not
        // compound from update to update.
        p.Size = _sizeOverLifetime is { } sizeCurve ? p.StartSize * sizeCurve.Evaluate(t) : p.StartSize;
        p.Color = _colorOverLifetime is { } gradient ? Multiply(p.StartColor, gradient.Evaluate(t)) : p.StartColor;
        if (world)
        {
            p.Position = p.SimPosition;
            p.Velocity = p.SimVelocity;
            p.Rotation = p.SimRotation;
        }
        else
        {
            p.Position = position + Vector3.Transform(p.SimPosition, rotation);
            p.Velocity = Vector3.Transform(p.SimVelocity, rotation);
            p.Rotation = rotation * p.SimRotation;
        }
    }

    // Swapping the last particle in keeps the pool dense; the one moved in has not been updated yet.
    private void Remove(int index) => _particles[index] = _particles[--_count];

    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
