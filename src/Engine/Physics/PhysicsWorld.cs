using System.Numerics;
using Foamstrike.Engine.Core;
using Jitter2;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// The physics world of a running game, over Jitter2: bodies, colliders, joints, layers, contact
/// and trigger reports, and queries. Stepped single-threaded at the host's fixed step, in the
/// library's deterministic solve mode, so the same scene and seed play out the same way.
/// </summary>
/// <remarks>
/// One step (<see cref="Step"/>, called by the host): structural changes are applied, colliders
/// follow their nodes, kinematic bodies are driven towards their nodes by velocity, moved dynamic
/// bodies are put where their nodes are, pending forces become impulses; the world steps; dynamic
/// bodies write their poses into their nodes; trigger and contact reports go out. Everything
/// runs on the frame thread and allocates nothing in steady state.
/// </remarks>
public sealed partial class PhysicsWorld : IComponentTracker, IDisposable
{
    /// <summary>Jitter sub-steps per fixed step: joints hold better at half the game's step.</summary>
    public const int DefaultSubsteps = 2;

    private const float DefaultFriction = 0.5f;

    private readonly GameHost _host;
    private readonly World _world;
    private readonly LiveList<Rigidbody> _bodies = new();
    private readonly LiveList<Collider> _colliders = new();
    private readonly LiveList<Joint> _joints = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private bool _structureDirty;
    private bool _disposed;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _lastStep = GameTime.DefaultFixedDeltaTime;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubsteps,
            Gravity = _gravity.ToJitter(),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = MayEverTouch;
        InitializeLayers();
        InitializeQueries();
        InitializeEvents();
        // The library grows its step buffers in a new world's first steps; take that here, while
        // the world is empty, rather than in the game's first frames.
        _world.Step(GameTime.DefaultFixedDeltaTime, multiThread: false);
        _world.Step(GameTime.DefaultFixedDeltaTime, multiThread: false);
    }

    /// <summary>World gravity, m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Jitter sub-steps per fixed step (at least 1).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies in the world (dynamic and kinematic).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The library's bodies, parked ones of switched-off objects and its own null body included.</summary>
    internal int LibraryBodyCount => _world.RigidBodies.Count;

    /// <summary>Bodies being simulated now (not asleep), kinematic ones included.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int count = 0;
            foreach (Rigidbody rb in _bodies)
            {
                if (rb._state.Body is { IsActive: true })
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Touching shape pairs the solver worked on in the last step.</summary>
    public int ContactCount => _world.RawData.ActiveContacts.Length;

    /// <summary>Contact enter and exit reports of the last step (one per collider pair, not per receiver).</summary>
    public int ContactEventsLastStep { get; private set; }

    /// <summary>Trigger enter and exit reports of the last step.</summary>
    public int TriggerEventsLastStep { get; private set; }

    /// <summary>Managed bytes Jitter itself allocated so far, in its steps and in adding, removing and switching bodies and shapes (its share, apart from ours).</summary>
    public long LibraryBytesAllocated { get; private set; }

    /// <summary>Length of the last step, seconds.</summary>
    public float LastStepLength => _lastStep;

    public void Joined(Component component)
    {
        if (_disposed)
        {
            return;
        }
        switch (component)
        {
            case Rigidbody rb:
                rb.JoinWorld(this);
                _bodies.Add(rb);
                _newBodies.Add(rb);
                _structureDirty = true;
                break;
            case Collider collider:
                collider.JoinWorld(this);
                _colliders.Add(collider);
                QueueCollider(collider);
                break;
            case Joint joint:
                joint.JoinWorld(this);
                _joints.Add(joint);
                QueueJoint(joint);
                break;
        }
    }

    public void Left(Component component)
    {
        if (_disposed)
        {
            return;
        }
        switch (component)
        {
            case Rigidbody rb:
                DestroyBody(rb);
                PrepareKept(rb);
                _bodies.Remove(rb);
                rb._state.World = null;
                break;
            case Collider collider:
                Detach(collider);
                PrepareKept(collider);
                _colliders.Remove(collider);
                collider._state.World = null;
                break;
            case Joint joint:
                DestroyJoint(joint);
                _joints.Remove(joint);
                break;
        }
    }

    /// <summary>One fixed step: bodies follow their nodes, the world steps, contacts are reported.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f))
        {
            return;
        }
        _lastStep = dt;
        Flush();
        SyncColliders();
        Flush();
        SyncBodies(dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, multiThread: false);
        LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        WriteBack();
        ReportTriggers();
        ReportContacts();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Rigidbody rb in _bodies)
        {
            rb._state.Body = null;
            rb._state.World = null;
        }
        foreach (Collider collider in _colliders)
        {
            collider._state.Shape = null;
            collider._state.StaticBody = null;
            collider._state.Owner = null;
            collider._state.World = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _world.Dispose();
    }
}
