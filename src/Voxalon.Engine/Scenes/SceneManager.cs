namespace Voxalon.Engine;

/// <summary>
/// Scenes of a host: registered builders by name and build index, loaded singly or additively,
/// at once or as operations that complete over a few frames, and unloaded.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load or unload takes; progress moves in even steps.</summary>
    public const int AsyncFrames = 3;

    private readonly GameHost _host;
    private readonly Dictionary<string, (int index, Action<Scene> build)> _byName = new();
    private readonly Dictionary<int, string> _byIndex = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingOp> _ops = new();
    private readonly List<(string name, LoadSceneMode mode)> _syncLoads = new();
    private Scene? _building;
    // While a scene loads its objects become running root by root: searches walk meanwhile.
    private bool _loading;
    private Scene? _active;
    private Scene? _dontDestroy;
    /// <summary>Objects kept across loads by the builder that created them: they awake with that scene.</summary>
    private readonly List<GameObject> _keptWhileBuilding = new();

    internal SceneManager(GameHost host) { _host = host; }

    /// <summary>Raised after a scene finished loading and its objects are awake.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    /// <summary>Raised after a scene was unloaded.</summary>
    public event Action<Scene>? sceneUnloaded;

    public IReadOnlyList<Scene> loadedScenes => _loaded;
    public int sceneCount => _loaded.Count;

    /// <summary>Registers a scene builder; the builder creates the scene's objects (they awake after it returns).</summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"A scene named '{name}' is already registered.");
        if (buildIndex >= 0 && _byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"Build index {buildIndex} is already taken.");
        _byName[name] = (buildIndex, build);
        if (buildIndex >= 0) _byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    internal Scene? SceneForNewObjects => _building ?? _active ?? (_loaded.Count > 0 ? _loaded[0] : null);

    public Scene? GetActiveScene() => _active;
    public void SetActiveScene(Scene s) { if (_loaded.Contains(s)) _active = s; }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.name == name) return s;
        return null;
    }

    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded) if (s.buildIndex == index) return s;
        return null;
    }

    private string NameOf(int index) => _byIndex.TryGetValue(index, out var n) ? n : throw new ArgumentException($"No scene with build index {index}.");

    /// <summary>Loads a scene; during a frame it takes effect at the end of the frame, outside one at once.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(name);
        if (_host.InFrame) _syncLoads.Add((name, mode));
        else LoadNow(name, mode);
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(NameOf(buildIndex), mode);

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(name);
        var op = new AsyncOperation();
        _ops.Add(new PendingOp(op, name, mode, unload: null));
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(NameOf(buildIndex), mode);

    /// <summary>Unloads a loaded scene over a few frames; an unknown name gives an operation that is already done.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (s == null)
        {
            _host.Log.Warning($"Scene '{name}' is not loaded and cannot be unloaded.");
            return AsyncOperation.Done();
        }
        var op = new AsyncOperation();
        _ops.Add(new PendingOp(op, name, LoadSceneMode.Additive, unload: s));
        return op;
    }

    /// <summary>Asks the renderer and audio to free what no loaded scene uses; done next frame.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        _ops.Add(new PendingOp(op, "", LoadSceneMode.Additive, unload: null, assets: true));
        return op;
    }

    /// <summary>Raised when unused assets should be freed.</summary>
    public event Action? unusedAssetsRequested;

    private void Check(string name)
    {
        if (!_byName.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.");
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == null) return;
        _dontDestroy ??= CreateDontDestroyScene();
        if (root.scene == _dontDestroy) return;
        if (!root.isLive) _keptWhileBuilding.Add(root);
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(_dontDestroy);
        _dontDestroy.AddRoot(root);
    }

    private Scene CreateDontDestroyScene()
    {
        var s = new Scene("DontDestroyOnLoad", -1, dontDestroy: true) { isLoaded = true };
        return s;
    }

    /// <summary>Advances asynchronous operations; called once per frame by the host.</summary>
    internal void PollOperations()
    {
        // Operations started by builders or completion handlers below wait for the next frame.
        int count = _ops.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _ops[i];
            p.Frames++;
            if (p.Assets)
            {
                unusedAssetsRequested?.Invoke();
                _ops.RemoveAt(i--);
                count--;
                p.Op.Complete();
                continue;
            }
            if (p.Frames < AsyncFrames)
            {
                p.Op.progress = (float)p.Frames / AsyncFrames;
                continue;
            }
            _ops.RemoveAt(i--);
            count--;
            if (p.Unload != null) UnloadNow(p.Unload);
            else LoadNow(p.Name, p.Mode);
            p.Op.Complete();
        }
    }

    internal void FlushSyncLoads()
    {
        while (_syncLoads.Count > 0)
        {
            var (n, m) = _syncLoads[0];
            _syncLoads.RemoveAt(0);
            LoadNow(n, m);
        }
    }

    private void LoadNow(string name, LoadSceneMode mode)
    {
        bool wasLoading = _loading;
        _loading = true;
        try { LoadNowInner(name, mode); }
        finally { _loading = wasLoading; }
    }

    private void LoadNowInner(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Pending unloads of these scenes still complete in their frame (as no-ops), so waiters resume.
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        }
        var (index, build) = _byName[name];
        var scene = new Scene(name, index);
        var previousBuilding = _building;
        _building = scene;
        try { build(scene); }
        finally { _building = previousBuilding; }
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active == null) _active = scene;
        scene.isLoaded = true;
        foreach (var root in scene.roots.ToArray())
            if (!root.IsDestroyed) root.RecomputeActive();
        if (_keptWhileBuilding.Count > 0)
        {
            var kept = _keptWhileBuilding.ToArray();
            _keptWhileBuilding.Clear();
            foreach (var root in kept)
                if (!root.IsDestroyed) root.RecomputeActive();
        }
        _host.Log.Trace($"Scene '{name}' loaded ({mode}).");
        sceneLoaded?.Invoke(scene, mode);
    }

    private void UnloadNow(Scene s)
    {
        if (!_loaded.Contains(s)) return;
        // OnDestroy may create objects, which land in this scene: they go with it rather than
        // living on outside every scene.
        for (int pass = 0; pass < 16 && s.roots.Count > 0; pass++)
            foreach (var root in s.roots.ToArray()) _host.Lifecycle.DestroyObjectNow(root);
        if (s.roots.Count > 0) _host.Log.Warning($"Objects kept being created while scene '{s.name}' was unloaded.");
        s.roots.Clear();
        s.isLoaded = false;
        _loaded.Remove(s);
        if (_active == s) _active = _loaded.Count > 0 ? _loaded[0] : null;
        sceneUnloaded?.Invoke(s);
    }

    /// <summary>Every object of the loaded scenes and the kept ones, roots first.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in _loaded) foreach (var r in s.roots.ToArray()) yield return r;
        if (_dontDestroy != null) foreach (var r in _dontDestroy.roots.ToArray()) yield return r;
    }

    /// <summary>Behaviours of type T (classes or interfaces) on active objects of all loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!ComponentCensus.AnyOf(typeof(T))) return list;
        foreach (var s in _loaded) CollectFrom(s, list, includeInactive);
        if (_dontDestroy != null) CollectFrom(_dontDestroy, list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _building != null || _loading || _host.Lifecycle.Settling) return Walk<T>(includeInactive);
        var census = _host.Lifecycle.Running;
        if (!census.TryGetSlot(typeof(T), out int slot)) slot = census.AddSlot(typeof(T), CountRunning<T>());
        int n = census.Count(slot);
        if (n == 0) return null;
        // The only one running is the one found last, if that still runs.
        if (n == 1 && census.Last(slot) is { IsDestroyed: false } last && last.gameObject.running) return (T)(object)last;
        var found = Walk<T>(false);
        census.SetLast(slot, found as Component);
        return found;
    }

    private T? Walk<T>(bool includeInactive) where T : class
    {
        if (!ComponentCensus.AnyOf(typeof(T))) return null;
        for (int i = 0; i < _loaded.Count; i++)
        {
            var c = FindIn<T>(_loaded[i], includeInactive);
            if (c != null) return c;
        }
        return _dontDestroy != null ? FindIn<T>(_dontDestroy, includeInactive) : null;
    }

    /// <summary>Components of type T on running objects of the loaded and kept scenes, counted by walking them.</summary>
    private int CountRunning<T>() where T : class
    {
        int n = 0;
        for (int i = 0; i < _loaded.Count; i++) n += CountRunningIn<T>(_loaded[i]);
        if (_dontDestroy != null) n += CountRunningIn<T>(_dontDestroy);
        return n;
    }

    private static int CountRunningIn<T>(Scene s) where T : class
    {
        int n = 0;
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++) n += CountRunningUnder<T>(roots[i]);
        return n;
    }

    private static int CountRunningUnder<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return 0;
        int n = 0;
        if (go.running)
            foreach (var c in go.components) if (c is T) n++;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) n += CountRunningUnder<T>(children[i].gameObject);
        return n;
    }

    // Searches read the roots by index: finding calls no behaviour, so the list cannot change meanwhile.
    private static T? FindIn<T>(Scene s, bool includeInactive) where T : class
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    private static void CollectFrom<T>(Scene s, List<T> list, bool includeInactive) where T : class
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
    }

    public GameObject? FindObject(string name)
    {
        foreach (var r in AllRoots())
        {
            if (!r.activeInHierarchy) continue;
            if (r.name == name) return r;
            var t = r.transform.FindDeep(name);
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in AllRoots())
        {
            var found = FindTag(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindTag(c.gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
        if (_dontDestroy != null)
            foreach (var r in _dontDestroy.roots.ToArray()) _host.Lifecycle.DestroyObjectNow(r);
    }

    private sealed class PendingOp(AsyncOperation op, string name, LoadSceneMode mode, Scene? unload, bool assets = false)
    {
        public readonly AsyncOperation Op = op;
        public readonly string Name = name;
        public readonly LoadSceneMode Mode = mode;
        public readonly Scene? Unload = unload;
        public readonly bool Assets = assets;
        public int Frames;
    }
}
