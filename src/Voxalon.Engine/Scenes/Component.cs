namespace Voxalon.Engine;

/// <summary>A piece of a scene object. Subclasses carry authored data (public fields) and behaviour.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go)
    {
        if (_gameObject == null) ComponentCensus.Added(this);
        _gameObject = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Host of the scene this component lives in (the current host for templates).</summary>
    protected GameHost Host => GameHost.Current;

    /// <summary>
    /// Called on the fresh copy during Instantiate, after its authored fields were copied from
    /// <paramref name="original"/> and references remapped. Engine components copy their own state here.
    /// </summary>
    protected internal virtual void OnCopiedFrom(Component original, ObjectCopier copier) { }

    /// <summary>Called when the component is attached to a live (in-scene) object for the first time, before Awake.</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Engine-side teardown when the component is destroyed (after OnDestroy).</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Engine-side hook for activation changes of the object (after OnEnable/OnDisable).</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }
}
