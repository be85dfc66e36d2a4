using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// A particle emitter: owns a flat, capped pool of particles, emits them over time and in bursts from
/// its shape, moves them, and strikes them against the physics world. Advanced by
/// <see cref="ParticleSystems"/> once per frame after the late updates.
/// </summary>
/// <remarks>
/// Randomness comes from the emitter's own generator, seeded from the game's generator when the
/// emitter is created, so the same seed plays out the same way. Switching the emitter off clears its
/// particles; with <see cref="PlayOnAwake"/> it plays again when switched back on.
/// </remarks>
public sealed partial class ParticleEmitter : Behaviour
{
    private const int MaxCyclesPerUpdate = 64;

    /// <summary>Starts playing every time the emitter becomes live.</summary>
    [Designer]
    private bool _playOnAwake = true;

    /// <summary>Starts a new cycle when the duration is over; otherwise emission stops then.</summary>
    [Designer]
    private bool _looping = true;

    /// <summary>seconds, length of one emission cycle</summary>
    [Designer(Min = 0.01)]
    private float _duration = 5f;

    /// <summary>the most particles alive at once; further births are dropped</summary>
    [Designer(Min = 1, Max = 100000)]
    private int _maxParticles = 1000;

    [Designer]
    private ParticleSimulationSpace _simulationSpace = ParticleSimulationSpace.World;

    /// <summary>seconds a particle lives (the lower end when a range is set)</summary>
    [Designer(Min = 0.001)]
    private float _startLifetime = 2f;

    /// <summary>seconds, upper end of a random lifetime; at or below the lifetime it is constant</summary>
    [Designer(Min = 0)]
    private float _startLifetimeMax;

    /// <summary>world units per second along the shape's direction (the lower end when a range is set)</summary>
    [Designer(Min = 0)]
    private float _startSpeed = 5f;

    /// <summary>world units per second, upper end of a random speed; at or below the speed it is constant</summary>
    [Designer(Min = 0)]
    private float _startSpeedMax;

    /// <summary>world units across (the lower end when a range is set)</summary>
    [Designer(Min = 0)]
    private float _startSize = 0.2f;

    /// <summary>world units, upper end of a random size; at or below the size it is constant</summary>
    [Designer(Min = 0)]
    private float _startSizeMax;

    [Designer]
    private Rgba _startColor = Rgba.White;

    /// <summary>When set, each particle takes one of these colours at random instead (confetti).</summary>
    [Designer]
    private Rgba[]? _startColors;

    /// <summary>Particles start at a random orientation (quads and chunks).</summary>
    [Designer]
    private bool _randomRotation;

    /// <summary>degrees per second about a random axis (the lower end when a range is set)</summary>
    [Designer(Min = 0)]
    private float _spinSpeed;

    /// <summary>degrees per second, upper end of a random spin; at or below the spin it is constant</summary>
    [Designer(Min = 0)]
    private float _spinSpeedMax;

    /// <summary>share of the world's gravity acting on the particles; 0 for none</summary>
    [Designer]
    private float _gravityModifier;

    /// <summary>particles per second while emitting</summary>
    [Designer(Min = 0)]
    private float _rateOverTime = 10f;

    [Designer]
    private ParticleBurst[]? _bursts;

    [Designer]
    private ParticleShapeKind _shape = ParticleShapeKind.Cone;

    /// <summary>degrees, the cone's half-angle</summary>
    [Designer(Min = 0, Max = 90)]
    private float _shapeAngle = 25f;

    /// <summary>world units, the sphere's radius or the cone's base radius</summary>
    [Designer(Min = 0)]
    private float _shapeRadius;

    /// <summary>multiplies the start colour over a particle's life (none: unchanged)</summary>
    [Designer]
    private ColorGradient? _colorOverLifetime;

    /// <summary>multiplies the start size over a particle's life, at its normalised age (none: unchanged)</summary>
    [Designer]
    private Curve? _sizeOverLifetime;

    /// <summary>Particles strike colliders of the physics world.</summary>
    [Designer]
    private bool _collisions;

    /// <summary>layers whose colliders the particles strike</summary>
    [Designer]
    private int _collisionMask = Layers.AllLayers;

    [Designer]
    private bool _collideWithTriggers;

    [Designer]
    private ParticleCollisionResponse _collisionResponse = ParticleCollisionResponse.Die;

    /// <summary>0..1, share of the speed into a surface that a bounce sends back out</summary>
    [Designer(Min = 0, Max = 1)]
    private float _bounce = 0.5f;

    /// <summary>0..1, share of the whole speed a bounce takes away</summary>
    [Designer(Min = 0, Max = 1)]
    private float _dampen;

    /// <summary>world units; a particle strikes a surface this close to its centre</summary>
    [Designer(Min = 0)]
    private float _collisionRadius;

    /// <summary>Report collisions to the handlers of the emitter's and the struck objects.</summary>
    [Designer]
    private bool _sendCollisionReports = true;

    [Designer]
    private ParticleRenderMode _renderMode = ParticleRenderMode.SphereImpostor;

    /// <summary>0..1, how much of a sphere's colour shows whatever the light: foam stays white on its shaded side</summary>
    [Designer(Min = 0, Max = 1)]
    private float _selfLight;

    // Runtime state, made afresh on creation, so a copy made from a live emitter (which starts with
    // this emitter's field values) never shares its pool with the original.
    private GameRandom? _random;
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private bool _playing;
    private bool _freshCycle;
    private float _time;
    private float _emitAccumulator;
    private bool _hasLastPlacement;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool Looping { get => _looping; set => _looping = value; }

    /// <summary>seconds, length of one emission cycle</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }

    /// <summary>The most particles alive at once. Lowering it drops the particles beyond it.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (IsCreated)
            {
                ResizeBuffers();
            }
        }
    }

    public ParticleSimulationSpace SimulationSpace { get => _simulationSpace; set => _simulationSpace = value; }

    /// <summary>seconds; the constant lifetime (or the lower end of a range)</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => (_startLifetime, _startLifetimeMax) = (value, value);
    }

    public FloatRange StartLifetimeRange
    {
        get => new(_startLifetime, MathF.Max(_startLifetime, _startLifetimeMax));
        set => (_startLifetime, _startLifetimeMax) = (value.Min, value.Max);
    }

    /// <summary>world units per second; the constant speed (or the lower end of a range)</summary>
    public float StartSpeed
    {
        get => _startSpeed;
        set => (_startSpeed, _startSpeedMax) = (MathF.Max(0f, value), MathF.Max(0f, value));
    }

    public FloatRange StartSpeedRange
    {
        get => new(_startSpeed, MathF.Max(_startSpeed, _startSpeedMax));
        set => (_startSpeed, _startSpeedMax) = (MathF.Max(0f, value.Min), MathF.Max(0f, value.Max));
    }

    /// <summary>world units across; the constant size (or the lower end of a range)</summary>
    public float StartSize
    {
        get => _startSize;
        set => (_startSize, _startSizeMax) = (value, value);
    }

    public FloatRange StartSizeRange
    {
        get => new(_startSize, MathF.Max(_startSize, _startSizeMax));
        set => (_startSize, _startSizeMax) = (value.Min, value.Max);
    }

    public Rgba StartColor { get => _startColor; set => _startColor = value; }

    /// <summary>Colours drawn at random per particle; none or empty to use <see cref="StartColor"/>.</summary>
    public Rgba[]? StartColors { get => _startColors; set => _startColors = value; }

    public bool RandomRotation { get => _randomRotation; set => _randomRotation = value; }

    /// <summary>degrees per second</summary>
    public FloatRange SpinSpeedRange
    {
        get => new(_spinSpeed, MathF.Max(_spinSpeed, _spinSpeedMax));
        set => (_spinSpeed, _spinSpeedMax) = (value.Min, value.Max);
    }

    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }

    /// <summary>particles per second while emitting</summary>
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }

    /// <summary>The bursts of a cycle; none for no bursts. Read when the cycle runs.</summary>
    public ParticleBurst[]? Bursts { get => _bursts; set => _bursts = value; }

    public ParticleShape Shape
    {
        get => new(_shape, _shapeAngle, _shapeRadius);
        set => (_shape, _shapeAngle, _shapeRadius) = (value.Kind, value.Angle, value.Radius);
    }

    public ColorGradient? ColorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }

    public Curve? SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }

    public bool Collisions { get => _collisions; set => _collisions = value; }

    public int CollisionMask { get => _collisionMask; set => _collisionMask = value; }

    public bool CollideWithTriggers { get => _collideWithTriggers; set => _collideWithTriggers = value; }

    public ParticleCollisionResponse CollisionResponse { get => _collisionResponse; set => _collisionResponse = value; }

    /// <summary>0..1, share of the speed into a surface that a bounce sends back out</summary>
    public float Bounce { get => _bounce; set => _bounce = Math.Clamp(value, 0f, 1f); }

    /// <summary>0..1, share of the whole speed a bounce takes away</summary>
    public float Dampen { get => _dampen; set => _dampen = Math.Clamp(value, 0f, 1f); }

    /// <summary>world units</summary>
    public float CollisionRadius { get => _collisionRadius; set => _collisionRadius = MathF.Max(0f, value); }

    public bool SendCollisionReports { get => _sendCollisionReports; set => _sendCollisionReports = value; }

    public ParticleRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }

    /// <summary>0..1, share of a sphere's colour drawn unlit; 0 shades it like any surface.</summary>
    public float SelfLight { get => _selfLight; set => _selfLight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Emitting: played, not stopped, and within its duration or looping.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Played and not finished: emitting, or stopped with particles still in flight.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Any particle alive.</summary>
    public bool IsAlive => _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _time;

    /// <summary>The live particles, for the renderer.</summary>
    /// <remarks>Valid until the emitter next updates or emits; read it, don't keep it. Allocates nothing.</remarks>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    /// <remarks>Particles still in flight from an earlier play stay. An emitter that is not live ignores it.</remarks>
    public void Play()
    {
        if (!IsLive || _emitting)
        {
            return;
        }
        _emitting = true;
        _playing = true;
        _time = 0f;
        _freshCycle = true;
        _emitAccumulator = 0f;
        _hasLastPlacement = false;
    }

    /// <summary>Stops emitting; particles already fired fly on, and can still strike, until they die.</summary>
    public void Stop()
    {
        _emitting = false;
        if (_count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void StopAndClear()
    {
        _emitting = false;
        Clear();
    }

    /// <summary>Removes every particle at once; emission, if running, goes on.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting)
        {
            _playing = false;
        }
    }

    /// <summary>Emits particles now from the shape with the start settings, playing or not.</summary>
    /// <remarks>They move from the emitter's next update on. Births beyond the cap are dropped.</remarks>
    public void Emit(int count)
    {
        if (!IsLive || count <= 0)
        {
            return;
        }
        Vector3 position = Node.Position;
        Quaternion rotation = Node.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            Spawn(position, rotation, birthStep: -1f);
        }
    }

    protected override void OnCreate() => CreateState();

    protected override void OnActivate()
    {
        if (_playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDeactivate()
    {
        // A switched-off emitter is not advanced, so its particles would hang in the air.
        _emitting = false;
        _playing = false;
        _count = 0;
        ResetCollisions();
    }

    private void CreateState()
    {
        _random = new GameRandom(unchecked((int)Host.Random.NextUInt()));
        _particles = [];
        _count = 0;
        _emitting = false;
        _playing = false;
        CreateCollisionState();
        ResizeBuffers();
    }

    private void ResizeBuffers()
    {
        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
        ResizeCollisionBuffers(_maxParticles);
    }
}
