using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>
/// Lends reused objects of one component type: the pool owns every object it ever knew for the life of
/// the scene; an object is free while <see cref="Condition"/> says so and is never handed back.
/// </summary>
/// <remarks>
/// The pre-made objects start as children of the pool's node and are collected before its first frame.
/// Lookups walk the list in order, so the earliest free object is always reused first.
/// </remarks>
public abstract class ObjectsPool<T> : Behaviour where T : Component
{
    private const string _noPrefabText = "У пула нет шаблона, новый объект не создать: ";

    /// <summary>The template a new object is copied from when none is free.</summary>
    [Designer]
    private T? _prefab;

    // Every object the pool knows, free or busy; entries are never removed.
    private readonly List<T> _objects = new();

    private bool _noPrefabLogged;

    /// <summary>Every object the pool knows, in the order it met them.</summary>
    public IReadOnlyList<T> Objects => _objects;

    /// <summary>The first free object in list order, or a new copy of the template when none is free.</summary>
    /// <remarks>Neither activates nor marks the object: the caller's activation makes it busy.</remarks>
    public T? GetObject()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            T candidate = _objects[i];
            if (candidate.IsDestroyed)
            {
                continue;
            }
            if (Condition(candidate))
            {
                return candidate;
            }
        }
        if (_prefab is null)
        {
            // A pool without a template cannot grow; say so once rather than every request.
            if (!_noPrefabLogged)
            {
                _noPrefabLogged = true;
                Host.Log.Error(_noPrefabText + Name);
            }
            return null;
        }
        SceneObject copy = Instantiate(_prefab.SceneObject, Node);
        T? made = copy.GetComponent<T>();
        if (made is null)
        {
            return null;
        }
        _objects.Add(made);
        return made;
    }

    /// <summary>Puts an object back under the pool's node, keeping its world placement; its active flag is left alone.</summary>
    public void ReturnObject(T obj)
    {
        if (obj is null)
        {
            return;
        }
        if (!_objects.Contains(obj))
        {
            _objects.Add(obj);
        }
        obj.Node.SetParent(Node, keepWorldPlacement: true);
    }

    protected override void OnFirstFrame() => Init();

    /// <summary>Collects the pre-made children (once) and switches them off.</summary>
    protected virtual void Init()
    {
        if (_objects.Count > 0)
        {
            return;
        }
        IReadOnlyList<Node> children = Node.Children;
        // Switching a child off does not reorder the children, but copy the count first anyway.
        int count = children.Count;
        for (int i = 0; i < count && i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            T? item = child.GetComponent<T>();
            if (item is null)
            {
                continue;
            }
            _objects.Add(item);
            child.SetActive(false);
        }
    }

    /// <summary>Whether an object is free; the base counts every object as free.</summary>
    protected virtual bool Condition(T obj) => true;
}
