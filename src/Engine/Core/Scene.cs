namespace Foamstrike.Engine.Core;

/// <summary>The root objects of one loaded scene, in sibling order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public Scene(GameHost host, string name, int index)
    {
        Host = host;
        Name = name;
        Index = index;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>Index in the scene list, or -1 for a scene that is not in it.</summary>
    public int Index { get; }

    /// <summary>Live scenes run their objects' hooks; a scene being read is not live yet.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene; in a live scene it wakes at once.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(Host, name);
        Add(obj);
        return obj;
    }

    /// <summary>Adds a root object (and its branch) to this scene.</summary>
    public void Add(SceneObject obj)
    {
        if (obj.Node.Parent is not null)
        {
            obj.Node.DetachFromParentUnchecked();
        }
        obj.Scene?.RemoveRoot(obj);
        obj.AdoptScene(this);
        _roots.Add(obj);
        if (IsLive)
        {
            obj.RefreshSubtree();
        }
    }

    /// <summary>Wakes every object: creation and activation hooks run in sibling order, depth first.</summary>
    internal void GoLive()
    {
        IsLive = true;
        // A snapshot: a creation hook may move its object out of the scene (kept across loads),
        // which must not make the next root miss its wake-up.
        SceneObject[] roots = _roots.ToArray();
        foreach (SceneObject root in roots)
        {
            root.RefreshSubtree();
        }
    }

    internal void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                _roots[i].Destroy();
            }
        }
        // Objects made by destruction hooks while the scene went away go with it: one more round
        // with their hooks, then whatever those made goes without, so it cannot make more.
        foreach (SceneObject late in _roots.ToArray())
        {
            late.Destroy();
        }
        IsLive = false;
        foreach (SceneObject late in _roots.ToArray())
        {
            late.Destroy();
        }
        _roots.Clear();
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject root in _roots)
        {
            if (root.Name == name)
            {
                return root;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }
}
