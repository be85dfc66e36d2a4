/*
 * Keeps a tree of nodes in which the local values are the stored truth and world matrices and
 * rotations are a cache. Local setters store a value and call MarkDirty, which flags the whole
 * branch; world getters go through EnsureWorld, which rebuilds a flagged node after pulling its
 * parent up to date. World setters convert into the parent's space and then use the local setters.
 * A node with a parent sits in that parent's child list, while a node without one is listed by its
 * scene, so SetParent moves it between those lists before restoring its placement.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Core;

/// <summary>
/// The placement of a scene object: local position, rotation and scale relative to its parent,
/// with world values derived on demand and cached until something above changes.
/// </summary>
public sealed class Node
{
    /// <summary>
    /// List order is the sibling order that SiblingIndex reads and changes.
    /// </summary>
    private readonly List<Node> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Node? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Invariant: when a node is dirty, its whole branch below is dirty too. MarkDirty relies on
    /// this to stop early, and EnsureWorld keeps it by cleaning the parent before the node. Starts
    /// true so the first world read computes the cache.
    /// </summary>
    private bool _dirty = true;
    private int _version;

    internal Node(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for this many children up front, for a node that things are parented to in play
    /// (foam on a body part), so a pile of them grows no list in the middle of a fight.
    /// </summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    /// <summary>Raised numbers change whenever this node's world placement may have changed.</summary>
    /// <remarks>Physics uses it to see code that moved a body's node.</remarks>
    public int Version
    {
        // Rebuilds first, because the number only moves in EnsureWorld. Three position writes
        // followed by one read therefore raise it by one, not three.
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Products such as those in Rotate drift from unit length through rounding, and the
            // matrix built from this value expects a unit quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out Matrix4x4 inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            // Solves parent * local = value for local, the reverse of the product in EnsureWorld.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of local scales (exact without skewing rotations).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverts anew on each read, so take it once when converting many points.
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>
    /// The axes come from the rotation alone, so scale does not change their length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Node Root => _parent is null ? this : _parent.Root;

    public int SiblingIndex
    {
        // A root's index comes from its scene, and is 0 when it has none.
        get => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);
        set
        {
            SceneObject.Host.NoteHierarchyChanged();
            if (_parent is null)
            {
                SceneObject.Scene?.SetRootIndex(SceneObject, value);
                return;
            }
            _parent._children.Remove(this);
            // The index counts positions after the removal. With four children, three remain, so 3
            // or anything larger puts this node last and negative values put it first.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public Node? Find(string path)
    {
        // An empty path returns this node. Each step takes the first child of that name and never
        // goes back: if the first of two "Body" children has no "Head", "Body/Head" gives null.
        Node current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (Node child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant by name at any depth, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (Node child in _children)
        {
            // A child is tested before its own branch, and that branch before the next sibling.
            // The starting node itself is not tested.
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            Node? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Counts a node as its own child, which lets SetParent refuse a node as its own parent as well
    /// as a descendant. Such a loop would make the walks up the parents endless.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (Node? n = this; n is not null; n = n._parent)
        {
            if (n == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this node under another (or to the scene root).</summary>
    /// <param name="keepWorldPlacement">Keep the world position, rotation and scale; else keep the local values.</param>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        }
        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            // A branch goes with its destroyed parent; one hung under it afterwards goes too,
            // rather than living on out of reach of the scene.
            SceneObject.Destroy();
            return;
        }
        SceneObject.Host.NoteHierarchyChanged();
        // World values must be read while the old parent is still linked, since the getters work
        // through it.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.AdoptScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        // Needed when the local values are kept: no setter ran, and the reads above left the cache
        // clean with the old parent's placement.
        MarkDirty();
        SceneObject.OnHierarchyChanged();
    }

    /// <summary>
    /// World scale 6 under a parent scale of 2 gives 3; under a parent scale of 0 it stays 6
    /// instead of becoming infinite.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// The new turn is the right-hand factor, so it happens about the node's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        foreach (Node child in _children)
        {
            child.MarkDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!_dirty)
        {
            return;
        }
        // Vectors are rows here, so the leftmost factor acts first: with scale 2 and position (5,
        // 0, 0), the local point (1, 0, 0) lands at (7, 0, 0).
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Composed apart from the matrix, which also holds scale and possibly skew. For
            // quaternions the right factor acts first, hence the opposite order.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
        _version++;
    }

    internal void CopyLocalFrom(Node other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Skips SetParent's loop check, scene adoption and removal from an earlier list, so the child
    /// must not be listed under another parent. Its local values stay, and its world placement now
    /// follows this node.
    /// </summary>
    internal void AttachChildUnchecked(Node child)
    {
        SceneObject.Host.NoteHierarchyChanged();
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// Keeps the local values and does not list the node as a scene root; that is left to the
    /// caller.
    /// </summary>
    internal void DetachFromParentUnchecked()
    {
        SceneObject.Host.NoteHierarchyChanged();
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }
}
