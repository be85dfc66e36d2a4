using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// Leaves a flat mark where each particle lands, lying on the struck surface. The marks come from a
/// fixed pool made on creation and are reused round-robin, so the oldest mark moves to the newest hit.
/// </summary>
/// <remarks>
/// On the emitter's object it marks every object the emitter strikes; on a struck object it marks
/// only that object. A mark that lands on a body rides on it (placed after the updates each frame,
/// without re-parenting, so marking allocates nothing); it goes when that body is switched off.
/// </remarks>
public sealed class SplatMarks : Behaviour, IParticleCollisionHandler
{
    private const string MarkName = "Splat";

    /// <summary>marks in the pool, the most shown at once</summary>
    [Designer(Min = 1, Max = 4096)]
    private int _poolSize = 64;

    /// <summary>world units across a mark</summary>
    [Designer(Min = 0.01)]
    private float _markSize = 0.3f;

    /// <summary>upper end of a random size, world units; at or below the size every mark has that size</summary>
    [Designer(Min = 0)]
    private float _markSizeMax;

    /// <summary>world units between the surface and the mark, against depth fighting</summary>
    [Designer(Min = 0)]
    private float _lift = 0.012f;

    [Designer]
    private Rgba _color = Palette.Teal;

    private readonly List<ParticleCollisionEvent> _events = new();
    private SceneObject?[] _marks = [];
    private Node?[] _carriers = [];
    private Vector3[] _localPositions = [];
    private Quaternion[] _localRotations = [];
    private GameRandom? _random;
    private Mesh? _mesh;
    private Material? _material;
    private int _next;

    /// <summary>Marks placed so far (more than the pool once it has wrapped round).</summary>
    public int MarksPlaced { get; private set; }

    public int PoolSize => _marks.Length;

    /// <summary>The mark in a pool slot, or none before it is first used.</summary>
    public SceneObject? GetMark(int index) =>
        (uint)index < (uint)_marks.Length && _marks[index] is { IsDestroyed: false, ActiveSelf: true } mark ? mark : null;

    protected override void OnCreate()
    {
        _random = new GameRandom(unchecked((int)Host.Random.NextUInt()));
        _mesh = MeshBuilder.Cylinder(0.5f, 0.01f, 14);
        _material = new Material(MarkName, _color);
        _marks = new SceneObject?[_poolSize];
        _carriers = new Node?[_poolSize];
        _localPositions = new Vector3[_poolSize];
        _localRotations = new Quaternion[_poolSize];
        for (int i = 0; i < _marks.Length; i++)
        {
            _marks[i] = MakeMark();
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _marks.Length; i++)
        {
            _marks[i]?.Destroy();
            _marks[i] = null;
            _carriers[i] = null;
        }
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < _carriers.Length; i++)
        {
            Node? carrier = _carriers[i];
            if (carrier is null || _marks[i] is not { } mark)
            {
                continue;
            }
            if (!carrier.SceneObject.ActiveInHierarchy)
            {
                _carriers[i] = null;
                mark.SetActive(false);
                continue;
            }
            mark.Node.SetPositionAndRotation(carrier.TransformPoint(_localPositions[i]), carrier.Rotation * _localRotations[i]);
        }
    }

    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other)
    {
        // Our own emitter reports every object it struck; another emitter reports striking us.
        SceneObject surface = emitter.SceneObject == SceneObject ? other : SceneObject;
        int count = emitter.GetCollisionEvents(surface, _events);
        for (int i = 0; i < count; i++)
        {
            Place(_events[i]);
        }
        _events.Clear();
    }

    private void Place(in ParticleCollisionEvent hit)
    {
        if (_marks.Length == 0 || !MathUtil.IsFinite(hit.Intersection))
        {
            return;
        }
        int slot = _next;
        _next = (_next + 1) % _marks.Length;
        SceneObject? mark = _marks[slot];
        if (mark is null || mark.IsDestroyed)
        {
            // Something else destroyed it (a scene unloading around us): make it anew.
            mark = _marks[slot] = MakeMark();
        }
        Vector3 normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        float size = _markSizeMax > _markSize ? _random!.Range(_markSize, _markSizeMax) : _markSize;
        // Turned about the normal at random, so neighbouring marks do not line up.
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _random!.Range(0f, MathF.Tau));
        Vector3 position = hit.Intersection + normal * _lift;
        Quaternion rotation = FromUp(normal) * spin;
        mark.Node.SetPositionAndRotation(position, rotation);
        mark.Node.LocalScale = new Vector3(size, 1f, size);
        Node? carrier = hit.Collider.AttachedRigidbody?.Node;
        _carriers[slot] = carrier;
        if (carrier is not null)
        {
            _localPositions[slot] = carrier.InverseTransformPoint(position);
            _localRotations[slot] = Quaternion.Inverse(carrier.Rotation) * rotation;
        }
        mark.SetActive(true);
        MarksPlaced++;
    }

    private SceneObject MakeMark()
    {
        SceneObject mark = Host.CreateObject(MarkName);
        mark.SetActive(false);
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.SetMaterials(_material!);
        return mark;
    }

    /// <summary>The rotation that turns +Y onto a unit normal.</summary>
    private static Quaternion FromUp(Vector3 normal)
    {
        float dot = Vector3.Dot(Vector3.UnitY, normal);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
