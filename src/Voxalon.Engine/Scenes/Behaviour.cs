using System.Collections;

namespace Voxalon.Engine;

/// <summary>Declares where a behaviour type runs in each phase; lower runs first, ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A component with a lifecycle: Awake and OnEnable when it becomes live, Start before its first
/// update, Update/FixedUpdate/LateUpdate each frame or step, contact and trigger callbacks,
/// OnDisable and OnDestroy. Only the methods a type overrides are ever scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal int creationIndex;

    /// <summary>A disabled behaviour gets no Update/FixedUpdate/LateUpdate; its coroutines and contact callbacks go on.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (transform is RectTransform) LayoutSystem.MarkDirty();
            if (gameObject.running) GameHost.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.running;

    /// <summary>When the object becomes live and active for the first time (inside Instantiate or AddComponent, or on activation).</summary>
    protected internal virtual void Awake() { }
    /// <summary>After Awake, and whenever the behaviour or its object is re-enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first Update or FixedUpdate, in a later phase than Awake.</summary>
    protected internal virtual void Start() { }
    /// <summary>Once per rendered frame, after the fixed steps.</summary>
    protected internal virtual void Update() { }
    /// <summary>Once per fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Once per frame after animators advanced.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the behaviour or its object is disabled, and before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the object or component is destroyed (end of frame), if it was ever awake.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>After a physics step, when this object's collider starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>After a physics step, when a collider starts overlapping a trigger (either side).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>When the window gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>When the application is paused or resumed by the platform.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a timed sequence owned by this behaviour; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.running)
        {
            Debug.LogError($"Coroutine couldn't be started because the object '{gameObject.name}' is inactive!");
            return Coroutine.Finished;
        }
        return GameHost.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameHost.Current.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameHost.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay in scaled seconds, as a coroutine of this behaviour.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeRoutine(action, delaySeconds));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
