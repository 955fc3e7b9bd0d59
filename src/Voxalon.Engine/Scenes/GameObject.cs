namespace Voxalon.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a transform and components.
/// An object belongs to a scene (live) or to no scene (a template, never awake).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new(4);
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>True while this object's behaviours receive calls: live, active in hierarchy, not destroyed.</summary>
    internal bool running;

    public Transform transform { get; }
    public int layer { get; set; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? scene { get; internal set; }

    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? Untagged : value; }
    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Objects of a loaded scene take part in the frame; templates and objects of scenes still building do not.</summary>
    public bool isLive => scene != null && scene.isLoaded;

    /// <summary>Creates an object at the root of the scene being built, else of the active scene, else as a template.</summary>
    public GameObject(string name = "GameObject") : this(name, null, false) { }

    /// <summary>Creates an object under <paramref name="parent"/> (in its scene), or at the root as above.</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, false) { }

    private GameObject(string name, Transform? parent, bool uiTransform, bool template = false)
    {
        this.name = name;
        transform = uiTransform ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent != null)
        {
            scene = parent.gameObject.scene;
            transform.SetParentRaw(parent);
            _activeInHierarchy = parent.gameObject._activeInHierarchy;
        }
        else if (!template)
        {
            scene = GameHost.CurrentOrNull?.Scenes.SceneForNewObjects;
            scene?.AddRoot(this);
        }
        running = false;
        if (!template) GameHost.CurrentOrNull?.Lifecycle.OnObjectCreated(this);
    }

    /// <summary>A root object outside every scene: authored content that is copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, false, template: true);

    /// <summary>An object whose transform is a <see cref="RectTransform"/> (UI).</summary>
    public static GameObject CreateUI(string name, Transform? parent) => new(name, parent, true);

    /// <summary>A UI root outside every scene.</summary>
    public static GameObject CreateUITemplate(string name) => new(name, null, true, template: true);

    internal static GameObject CreateForCopy(string name, bool ui) => new(name, null, ui, template: true);

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c, init == null ? null : x => init((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, null);
        return c;
    }

    internal void AddComponentInstance(Component c, Action<Component>? init)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {name}.");
        c.Attach(this);
        components.Add(c);
        if (transform is RectTransform) LayoutSystem.MarkDirty();
        init?.Invoke(c);
        if (running) GameHost.Current.Lifecycle.ComponentAddedToRunningObject(c);
    }

    internal void AddComponentForCopy(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> AllComponents => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var ch in transform.children) ch.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var r = t.gameObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (transform is RectTransform) LayoutSystem.MarkDirty();
        RecomputeActive();
    }

    internal void OnParentChanged(Scene? oldScene)
    {
        var p = transform.parent;
        var newScene = p != null ? p.gameObject.scene : oldScene;
        if (p == null)
        {
            // Back at the root: stay in the scene we came from (templates stay templates).
            newScene?.AddRoot(this);
        }
        SetSceneRecursive(newScene);
        RecomputeActive();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var ch in transform.children) ch.gameObject.SetSceneRecursive(s);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and fires enable/disable transitions.</summary>
    internal void RecomputeActive()
    {
        // Children awake before their parent runs: searches meanwhile walk the scenes.
        var lifecycle = GameHost.CurrentOrNull?.Lifecycle;
        if (lifecycle == null) { RecomputeActiveTree(); return; }
        lifecycle.BeginSettling();
        try { RecomputeActiveTree(); }
        finally { lifecycle.EndSettling(); }
    }

    private void RecomputeActiveTree()
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive;
        foreach (var ch in transform.children) ch.gameObject.RecomputeActiveTree();
        GameHost.CurrentOrNull?.Lifecycle.RefreshRunning(this);
    }

    internal void RecomputeActiveNoCallbacks()
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive;
        foreach (var ch in transform.children) ch.gameObject.RecomputeActiveNoCallbacks();
    }

    internal void SetActiveSelfRaw(bool v) => _activeSelf = v;

    internal void RemoveComponentRaw(Component c)
    {
        components.Remove(c);
        if (transform is RectTransform) LayoutSystem.MarkDirty();
    }

    // Static conveniences in the usual engine style; they act on the current host.

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCopier.Instantiate(original, parent);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => ObjectCopier.Instantiate(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ObjectCopier.Instantiate(original.gameObject, parent, out var copier);
        return copier.Remap(original);
    }

    /// <summary>Destroys an object or component at the end of the frame (after an optional delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameHost.Current.Lifecycle.Destroy(obj, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameHost.Current.Lifecycle.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(GameObject go) => GameHost.Current.Scenes.DontDestroyOnLoad(go);

    public static GameObject? Find(string name) => GameHost.Current.Scenes.FindObject(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.Scenes.FindWithTag(tag);
}
