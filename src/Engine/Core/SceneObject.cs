using System.Numerics;

namespace Foamstrike.Engine.Core;

/// <summary>
/// An object of a scene: a name, tag, physics layer and active flag, a node, and components.
/// </summary>
/// <remarks>
/// An object built outside a loaded scene (a template or a scene still being read) is dormant: its
/// hooks run only once it is spawned into a live scene.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;
    private Scene? _scene;

    public SceneObject(GameHost host, string name = "Object")
    {
        Host = host;
        Name = name;
        Node = new Node(this);
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer { get; set; }

    public Node Node { get; }

    public Scene? Scene => _scene;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool IsDestroyed => _destroyed;

    /// <summary>Part of a live scene, so its hooks run.</summary>
    public bool IsSpawned => _scene is { IsLive: true } && !_destroyed;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Node? n = Node; n is not null; n = n.Parent)
            {
                if (!n.SceneObject._activeSelf)
                {
                    return false;
                }
            }
            return !_destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        _activeSelf = value;
        if (IsSpawned)
        {
            RefreshSubtree();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller (a builder that sets its fields first).</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (IsSpawned)
        {
            RefreshLive(component);
        }
        return component;
    }

    internal void AttachDormant(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c._lifecycle.Destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._lifecycle.Destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c._lifecycle.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Node? n = Node; n is not null; n = n.Parent)
        {
            SceneObject o = n.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object's component or the first found depth first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Node child in Node.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (Node child in Node.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>
    /// Tells every live component of this object that is a <typeparamref name="THandler"/>, in
    /// order: <c>obj.NotifyHandlers(contact, static (IContactHandler h, Contact c) =&gt; h.OnContactEnter(c))</c>.
    /// </summary>
    /// <remarks>
    /// How the engine reports contacts, triggers, particle strikes and pointer events. A handler
    /// that throws is reported on the game and the others still hear. A handler may add or switch
    /// off components meanwhile: each is asked whether it is live when its turn comes. With a
    /// cached (static) delegate and a struct argument this allocates nothing.
    /// </remarks>
    public void NotifyHandlers<THandler, TArg>(TArg argument, Action<THandler, TArg> call) where THandler : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c is not THandler handler || !c._lifecycle.Live)
            {
                continue;
            }
            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                Host.ReportFailure(c, e);
            }
        }
    }

    /// <summary>Whether a live component of this object is a <typeparamref name="THandler"/>.</summary>
    public bool HasLiveHandler<THandler>() where THandler : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is THandler && _components[i]._lifecycle.Live)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Keeps this root object alive when other scenes are loaded.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Node.Parent is not null)
        {
            Node.SetParent(null);
        }
        Host.Scenes.MoveToPersistent(this);
    }

    /// <summary>Destroys the object, its children and their components; their destruction hooks run.</summary>
    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }
        // Children first, the way a whole branch is torn down.
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            Node.GetChild(i).SceneObject.Destroy();
        }
        bool wasSpawned = IsSpawned;
        _destroyed = true;
        // Index loop: a teardown hook may add a component to this object.
        for (int i = 0; i < _components.Count; i++)
        {
            DestroyComponentCore(_components[i], wasSpawned);
        }
        if (Node.Parent is not null)
        {
            Node.DetachFromParentUnchecked();
        }
        else
        {
            _scene?.RemoveRoot(this);
        }
    }

    /// <summary>Removes one component; its deactivation and destruction hooks run.</summary>
    public void DestroyComponent(Component component)
    {
        if (!_components.Contains(component) || component._lifecycle.Destroyed)
        {
            return;
        }
        DestroyComponentCore(component, IsSpawned);
    }

    private void DestroyComponentCore(Component c, bool wasSpawned)
    {
        if (c._lifecycle.Destroyed)
        {
            return;
        }
        if (c._lifecycle.Live)
        {
            c._lifecycle.Live = false;
            Host.ComponentLeft(c);
            Invoke(c, Hook.Deactivate);
        }
        Host.Routines.StopAll(c);
        c._lifecycle.Destroyed = true;
        if (wasSpawned && c._lifecycle.Created)
        {
            Invoke(c, Hook.Destroyed);
        }
        c.RunRemovals();
    }

    internal void AdoptScene(Scene? scene)
    {
        if (_scene == scene)
        {
            return;
        }
        _scene = scene;
        foreach (Node child in Node.Children)
        {
            child.SceneObject.AdoptScene(scene);
        }
    }

    internal void OnHierarchyChanged()
    {
        // Whether the branch changed its active state or moved from a dormant tree into a live
        // one, bringing every component in line covers both.
        if (IsSpawned)
        {
            RefreshSubtree();
        }
    }

    /// <summary>Brings every component of this branch in line with its active state.</summary>
    internal void RefreshSubtree()
    {
        // Index loops: hooks may add components or children while we walk.
        for (int i = 0; i < _components.Count; i++)
        {
            RefreshLive(_components[i]);
        }
        for (int i = 0; i < Node.ChildCount; i++)
        {
            Node.GetChild(i).SceneObject.RefreshSubtree();
        }
    }

    internal void RefreshLive(Component c)
    {
        if (c._lifecycle.Destroyed)
        {
            return;
        }
        bool objectActive = IsSpawned && ActiveInHierarchy;
        if (objectActive && !c._lifecycle.Created)
        {
            c._lifecycle.Created = true;
            Invoke(c, Hook.Create);
            objectActive = IsSpawned && ActiveInHierarchy && !c._lifecycle.Destroyed;
        }
        bool wantLive = objectActive && c.WantsLive && !c._lifecycle.Destroyed;
        if (wantLive && !c._lifecycle.Live)
        {
            c._lifecycle.Live = true;
            Host.ComponentJoined(c);
            Invoke(c, Hook.Activate);
        }
        else if (!wantLive && c._lifecycle.Live)
        {
            c._lifecycle.Live = false;
            Host.ComponentLeft(c);
            Invoke(c, Hook.Deactivate);
        }
        if (!objectActive)
        {
            // Switching an object off ends its components' routines.
            Host.Routines.StopAll(c);
        }
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    private enum Hook
    {
        Create,
        Activate,
        Deactivate,
        Destroyed,
    }

    // An exception in one component's hook is reported; the rest of the scene still wakes.
    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    c.InvokeCreate();
                    break;
                case Hook.Activate:
                    c.InvokeActivate();
                    break;
                case Hook.Deactivate:
                    c.InvokeDeactivate();
                    break;
                case Hook.Destroyed:
                    c.InvokeDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            Host.ReportFailure(c, e);
        }
    }

    public override string ToString() => $"SceneObject '{Name}'";

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path
    {
        get
        {
            var names = new Stack<string>();
            for (Node? n = Node; n is not null; n = n.Parent)
            {
                names.Push(n.SceneObject.Name);
            }
            return string.Join('/', names);
        }
    }

    public Vector3 Position => Node.Position;
}
