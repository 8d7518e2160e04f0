namespace Quillby.Platform.Scene;

/// <summary>
/// Scenes built by code and loaded by name. A load requested during a frame takes effect between
/// frames. Objects marked persistent live in their own scene and survive every load.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private Scene? _building;
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Active = new Scene("(none)");
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public bool IsBuilding => _building != null;
    public string? PendingLoad => _pendingLoad;
    internal Scene SceneForNewObjects => _building ?? Active;

    /// <summary>Raised after each scene has loaded and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool HasScene(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> SceneNames => _builders.Keys;

    /// <summary>Requests a load; it happens once the current frame is over.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" does not exist; staying in \"{Active.Name}\".");
            return;
        }
        _pendingLoad = name;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene.IsPersistent) return;
        root.Scene.Roots.Remove(root);
        Persistent.AddRoot(root);
        SetScene(root, Persistent);
    }

    /// <summary>
    /// The first active object with that name, or, for "A/B/C", the object reached by walking
    /// children by name from an active root "A". Null when missing.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var path = nameOrPath.TrimStart('/');
            slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? "" : path[(slash + 1)..];
            return FindPathIn(Active, rootName, rest) ?? FindPathIn(Persistent, rootName, rest);
        }
        return FindIn(Active, nameOrPath) ?? FindIn(Persistent, nameOrPath);
    }

    /// <summary>The first active, enabled component of that type in the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _world.AllComponents)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _world.AllComponents)
            if (c is T t && c.IsActiveAndEnabled) results.Add(t);
    }

    internal void MarkForDestroy(GameObject go)
    {
        if (!go.IsDestroyed && !_destroyObjects.Contains(go)) _destroyObjects.Add(go);
    }

    internal void MarkForDestroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    internal bool TakePendingLoad(out string name)
    {
        name = _pendingLoad ?? "";
        _pendingLoad = null;
        return name.Length > 0;
    }

    internal void ProcessDestroys()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0) return;
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponent(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyImmediate(_destroyObjects[i]);
        _destroyObjects.Clear();
        _world.CompactDestroyed();
    }

    internal void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene \"{name}\" does not exist.");
            return;
        }
        var old = Active;
        _world.NotifySceneUnloading(old);
        for (int i = old.Roots.Count - 1; i >= 0; i--) DestroyImmediate(old.Roots[i]);
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _world.CompactDestroyed();

        var scene = new Scene(name);
        Active = scene;
        _world.Render = new Rendering.RenderSettings();
        _building = scene;
        try
        {
            builder(scene);
        }
        finally
        {
            _building = null;
        }
        _world.Lifecycle.FlushDeferred();

        foreach (var root in Persistent.Roots.ToArray())
            NotifyLoaded(root, scene);
        SceneLoaded?.Invoke(scene);
        Log.Debug($"Scene \"{name}\" loaded.");
    }

    private void NotifyLoaded(GameObject go, Scene scene)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
            if (c.IsActiveAndEnabled) _world.Invoke(c, static (x, s) => x.OnSceneLoaded(s), scene);
        foreach (var child in go.Transform.Children.ToArray()) NotifyLoaded(child.GameObject, scene);
    }

    private void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(go.Transform.GetChild(i).GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentState(comps[i]);
        go.IsDestroyed = true;
        if (go.Transform.Parent != null) go.Transform.Parent.Children.Remove(go.Transform);
        else go.Scene.Roots.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentState(c);
        c.GameObject.RemoveComponent(c);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        _world.Lifecycle.Deactivate(c);
        _world.Coroutines.StopAll(c);
        c.IsDestroyed = true;
        if (c.Awoken) _world.Invoke(c, static (x, _) => x.OnDestroy(), (object?)null);
    }

    private static GameObject? FindIn(Scene scene, string name) => FindDeep(scene.Roots, name);

    private static GameObject? FindDeep(List<GameObject> objects, string name)
    {
        foreach (var go in objects)
        {
            if (!go.ActiveInHierarchy) continue;
            if (go.Name == name) return go;
            var found = FindDeepT(go.Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindDeepT(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            if (go.Name == name) return go;
            var found = FindDeepT(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindPathIn(Scene scene, string rootName, string rest)
    {
        foreach (var root in scene.Roots)
        {
            if (root.Name != rootName || !root.ActiveInHierarchy) continue;
            var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children) SetScene(child.GameObject, scene);
    }
}
