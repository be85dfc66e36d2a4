/*
 * Supplies the components, settings and enums that the data tests fill from JSON. The loader
 * writes private fields marked [Designer], and the read-only properties beside them let tests see
 * the result. Counter adds methods marked [Callable] and an action list. Paver and Prober work as
 * a pair: Paver makes solid slabs during the scene's build, and Prober casts a ray in its creation
 * hook to show whether they were there in time.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Engine.Tests.Data;

// Small components and settings the loader tests fill from files.

// Designer-set fields are written by the loader through reflection, which the compiler cannot see.
#pragma warning disable CS0649

internal enum Gait
{
    /// <summary>
    /// Walk has the value 0, so an unset Gait field reads as Walk; only Run proves that a value was
    /// loaded.
    /// </summary>
    Walk,
    Run,
}

internal enum PartKind
{
    Head,
    Torso,
}

/// <summary>A value record edited inside a settings asset: public fields.</summary>
internal struct PartInfo
{
    public PartKind Type;
    public int DamageLimit;
    public bool UseImpact;
}

internal sealed class AimTuning : SettingsAsset
{
    [Designer(Min = 0.01, Max = 2)]
    private float _sensitivity = 0.3f;

    [Designer]
    private float _clamp = 45f;

    /// <summary>
    /// Starts empty, not null, so Parts can be read even when the file leaves it out.
    /// </summary>
    [Designer]
    private PartInfo[] _parts = [];

    public float Sensitivity => _sensitivity;

    public float Clamp => _clamp;

    public PartInfo[] Parts => _parts;
}

internal sealed class Mover : Behaviour
{
    /// <summary>
    /// The range is checked on load: the tests set 2 and 7, while 99 is refused as out of range.
    /// </summary>
    [Designer(Min = 0, Max = 10)]
    private float _speed = 1f;

    [Designer]
    private int _count;

    [Designer]
    private Vector3 _offset;

    /// <summary>
    /// Needs an explicit start value, because a default Quaternion is all zeros and not a rotation.
    /// </summary>
    [Designer]
    private Quaternion _turn = Quaternion.Identity;

    [Designer]
    private Rgba _tint = Rgba.White;

    [Designer]
    private Curve? _ease;

    [Designer]
    private Gait _gait;

    [Designer]
    private string _label = "";

    [Designer]
    private Mover? _next;

    [Designer]
    private SceneObject? _anchor;

    [Designer]
    private Node? _head;

    [Designer]
    private Counter? _headCounter;

    [Designer]
    private List<Mover> _group = new();

    [Designer]
    private SceneObject[] _marks = [];

    [Designer]
    private AimTuning? _tuning;

    [Designer]
    private Material? _material;

    /// <summary>
    /// Has no [Designer] mark and is not written in this class, so RuntimeOnly reads 0 unless
    /// something sets the field by reflection.
    /// </summary>
    private int _runtimeOnly;

    public float Speed => _speed;
    public int CountValue => _count;
    public Vector3 Offset => _offset;
    public Quaternion Turn => _turn;
    public Rgba Tint => _tint;
    public Curve? Ease => _ease;
    public Gait Gait => _gait;
    public string Label => _label;
    public Mover? Next => _next;
    public SceneObject? Anchor => _anchor;
    public Node? Head => _head;
    public Counter? HeadCounter => _headCounter;
    public List<Mover> Group => _group;
    public SceneObject[] Marks => _marks;
    public AimTuning? Tuning => _tuning;
    public Material? Material => _material;
    public int RuntimeOnly => _runtimeOnly;
    public int Updates { get; private set; }

    protected override void OnUpdate() => Updates++;
}

internal sealed class Counter : Component
{
    [Designer]
    private ActionList? _onDone;

    public int Total { get; private set; }

    public Gait LastGait { get; private set; }

    public ActionList? OnDone => _onDone;

    [Callable]
    public void Add(int amount) => Total += amount;

    /// <summary>
    /// Private yet marked [Callable], whereas Hidden below is public and unmarked, so the mark and
    /// the access level can be told apart.
    /// </summary>
    [Callable]
    private void Reset() => Total = 0;

    [Callable]
    public void Choose(Gait gait) => LastGait = gait;

    /// <summary>
    /// Does nothing when no action list was set.
    /// </summary>
    [Callable]
    public void Finish() => _onDone?.Invoke();

    /// <summary>
    /// Sets a total that adding positive amounts cannot reach, so a call that got through would be
    /// plain to see.
    /// </summary>
    public void Hidden() => Total = -1;
}

internal sealed class Health : Component
{
    [Designer(Min = 1)]
    private int _hitPoints = 10;

    public int HitPoints => _hitPoints;

    /// <summary>What the field held when the creation hook ran.</summary>
    public int HitPointsAtCreation { get; private set; } = -1;

    /// <summary>
    /// Copies the value at creation time, so a test can tell an override applied before the hook
    /// from one applied after. The starting -1 means the hook has not run.
    /// </summary>
    protected override void OnCreate() => HitPointsAtCreation = _hitPoints;
}

/// <summary>A build step: lays <c>_count</c> solid slabs in a row from <c>_from</c>, under its own object.</summary>
internal sealed class Paver : Component, ISceneBuildStep
{
    [Designer]
    private Node? _from;

    /// <summary>
    /// Zero is allowed: the loop then makes no slabs and the build still succeeds.
    /// </summary>
    [Designer(Min = 0)]
    private int _count = 1;

    [Designer]
    private bool _refuse;

    /// <summary>Whether the fields' creation hooks had run when it built (they must not have).</summary>
    public bool SawLiveObjects { get; private set; }

    public bool TryBuildScene(GameHost host, out string? fault)
    {
        if (_refuse || _from is null)
        {
            fault = "nothing to pave from";
            return false;
        }
        // True only if _from carries a Health whose OnCreate has run, since HitPointsAtCreation is
        // -1 until then. Without a Health there the result is false whatever the timing.
        SawLiveObjects = _from.SceneObject.GetComponent<Health>() is { HitPointsAtCreation: >= 0 };
        for (int i = 0; i < _count; i++)
        {
            var slab = new SceneObject(host, "Slab" + i);
            slab.Node.SetParent(Node, keepWorldPlacement: false);
            // Position is in world space, so it is set after parenting. From (4, 0, 0) with a
            // count of 3, the centres lie at z 0, 2 and 4, and slabs 2 deep meet edge to edge.
            slab.Node.Position = _from.Position + new Vector3(0, 0, 2f * i);
            slab.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        }
        fault = null;
        return true;
    }
}

/// <summary>Casts a ray straight down when it wakes, the way a trap looks for the ground under it.</summary>
internal sealed class Prober : Component
{
    public string? FoundOnCreate { get; private set; }

    /// <summary>
    /// The ray reaches 10 units down. It can only hit colliders that physics already knows when
    /// this hook runs, and a miss leaves null.
    /// </summary>
    protected override void OnCreate() =>
        FoundOnCreate = Host.Physics.Raycast(Node.Position, -Vector3.UnitY, 10f, out Engine.Physics.RaycastHit hit) ? hit.SceneObject.Name : null;
}
