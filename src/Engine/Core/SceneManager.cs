namespace Foamstrike.Engine.Core;

/// <summary>
/// The scene list: loads a scene by index at a safe point of the frame, replacing the loaded scenes
/// (objects kept across loads stay).
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<ISceneSource> _list = new();
    private readonly List<Scene> _loaded = new();
    private ISceneSource? _pendingSource;
    private int _pendingIndex = -1;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, "KeptAcrossLoads", -1);
        Persistent.GoLive();
    }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a requested scene could not be built; the loaded scenes stay.</summary>
    public event Action<string, string>? SceneFailed;

    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _list.Count;

    /// <summary>Index of the active scene, or -1 when it is not from the list.</summary>
    public int ActiveSceneIndex => ActiveScene?.Index ?? -1;

    public Scene? ActiveScene => _loaded.Count > 0 ? _loaded[^1] : null;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool HasPendingLoad => _pendingSource is not null;

    /// <summary>Where the active scene was built from, so a scene opened on its own can be reloaded.</summary>
    public ISceneSource? ActiveSource { get; private set; }

    public void SetSceneList(IEnumerable<ISceneSource> sources)
    {
        _list.Clear();
        _list.AddRange(sources);
    }

    public ISceneSource GetSource(int index) => _list[index];

    /// <summary>Asks for the scene at this index; it replaces the loaded scenes at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _list.Count)
        {
            _host.Log.Error($"Scene index {index} is outside the scene list (0..{_list.Count - 1}).");
            return;
        }
        _pendingSource = _list[index];
        _pendingIndex = index;
    }

    /// <summary>Asks for a scene that is not in the list (opened on its own).</summary>
    public void LoadScene(ISceneSource source)
    {
        _pendingSource = source;
        _pendingIndex = -1;
    }

    /// <summary>Builds and wakes the requested scene now; returns whether it was entered.</summary>
    internal bool ProcessPendingLoad()
    {
        if (_pendingSource is null)
        {
            return true;
        }
        ISceneSource source = _pendingSource;
        int index = _pendingIndex;
        _pendingSource = null;
        _pendingIndex = -1;
        return LoadNow(source, index);
    }

    private bool LoadNow(ISceneSource source, int index)
    {
        var scene = new Scene(_host, source.Name, index);
        string? error;
        bool built;
        try
        {
            built = source.TryBuild(_host, scene, out error);
        }
        catch (Exception e)
        {
            built = false;
            error = $"{source.Name}: {e.Message}";
        }
        if (!built)
        {
            scene.Unload();
            string message = error ?? $"{source.Name}: the scene could not be built.";
            _host.Log.Error(message);
            SceneFailed?.Invoke(source.Name, message);
            return false;
        }
        foreach (Scene old in _loaded)
        {
            old.Unload();
        }
        _loaded.Clear();
        _loaded.Add(scene);
        ActiveSource = source;
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
        return true;
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Scene != Persistent)
        {
            Persistent.Add(obj);
        }
    }

    internal void UnloadAll()
    {
        foreach (Scene scene in _loaded)
        {
            scene.Unload();
        }
        _loaded.Clear();
        ActiveSource = null;
        Persistent.Unload();
    }

    /// <summary>The scene new objects go to: the active one, else the kept one.</summary>
    public Scene TargetScene => ActiveScene ?? Persistent;

    public void GetComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Persistent.GetComponents(results, includeInactive);
        foreach (Scene scene in _loaded)
        {
            scene.GetComponents(results, includeInactive);
        }
    }
}
