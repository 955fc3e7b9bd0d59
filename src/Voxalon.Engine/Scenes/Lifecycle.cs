using System.Reflection;

namespace Voxalon.Engine;

/// <summary>
/// Keeps every live behaviour of a host, calls its lifecycle methods at the right moments and
/// runs the per-phase lists. Only the methods a behaviour type overrides are scheduled.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly PhaseList _update = new(), _fixedUpdate = new(), _lateUpdate = new();
    /// <summary>
    /// Awake but not started; a behaviour that is disabled or on an inactive object waits here
    /// until it can run.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    /// <summary>
    /// Due times are absolute host time: a delay of 2.5 requested at time 10 is stored as 12.5.
    /// </summary>
    private readonly List<(double time, EngineObject obj)> _delayedDestroy = new();
    private readonly List<Behaviour> _focusListeners = new();
    private int _creationCounter;
    /// <summary>
    /// Set when something is destroyed. Until Compact runs, the lists still hold destroyed
    /// behaviours, which is why the loops over them test IsDestroyed.
    /// </summary>
    private bool _listsDirty;

    internal Lifecycle(GameHost host) { _host = host; }

    /// <summary>Components of running objects, by the types searches ask for.</summary>
    internal RunningCensus Running { get; } = new();

    private int _settling;

    /// <summary>
    /// True while objects change between running and not (activation, destruction, a scene load):
    /// meanwhile some objects are active in the hierarchy but not yet (or no longer) running, and
    /// searches walk the scenes rather than trust <see cref="Running"/>.
    /// </summary>
    internal bool Settling => _settling > 0;

    internal void BeginSettling() => _settling++;
    internal void EndSettling() => _settling--;

    internal void OnObjectCreated(GameObject go) => RefreshRunning(go);

    /// <summary>Fires the transitions of a subtree whose active flags were just recomputed.</summary>
    internal void RefreshRunning(GameObject go)
    {
        _settling++;
        try { RefreshRunningTree(go); }
        finally { _settling--; }
    }

    private void RefreshRunningTree(GameObject go)
    {
        bool shouldRun = go.isLive && go.activeInHierarchy && !go.IsDestroyed;
        // Acting only on a difference makes repeated refreshes harmless. RecomputeActive refreshes
        // children before their parent, so the parent's walk then finds them already settled.
        if (shouldRun != go.running)
        {
            if (shouldRun) BecomeRunning(go);
            else StopRunning(go);
        }
        var children = go.transform.children;
        // Rereading Count and indexing leaves no enumerator for a callback that adds or removes
        // children to invalidate.
        for (int i = 0; i < children.Count; i++) RefreshRunningTree(children[i].gameObject);
    }

    private void BecomeRunning(GameObject go)
    {
        go.running = true;
        _startsVersion++;
        var comps = go.components;
        // Counted before any Awake: one that adds a component counts it through AddComponent.
        for (int i = 0; i < comps.Count; i++) Running.Added(comps[i]);
        // Components added by an Awake below were activated by AddComponent already.
        int existing = comps.Count;
        for (int i = 0; i < comps.Count && i < existing && go.running; i++)
            ActivateComponent(comps[i]);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.gameObject;
        // Reaches plain components too, and comes before Awake and OnEnable; StopRunning makes the
        // matching call with false after OnDisable.
        c.OnActiveChangedInternal(true);
        if (c is not Behaviour b) return;
        if (!b.awoken)
        {
            // Marked and registered before the call, so an Awake that throws is not repeated, and
            // behaviours created inside it get later creation indices.
            b.awoken = true;
            Register(b);
            Call(b, static x => x.Awake());
        }
        // Awake may have disabled, stopped or destroyed the behaviour. If it set enabled to false
        // and back to true, EnabledChanged has already called OnEnable, and enableCalled prevents
        // a second call.
        if (go.running && b.enabled && !b.enableCalled && !b.IsDestroyed)
        {
            b.enableCalled = true;
            Call(b, static x => x.OnEnable());
        }
    }

    private void StopRunning(GameObject go)
    {
        go.running = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Running.Removed(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (b.enableCalled)
                {
                    b.enableCalled = false;
                    Call(b, static x => x.OnDisable());
                }
                _host.Coroutines.StopAll(b);
            }
            c.OnActiveChangedInternal(false);
        }
    }

    internal void ComponentAddedToRunningObject(Component c)
    {
        Running.Added(c);
        ActivateComponent(c);
    }

    internal void EnabledChanged(Behaviour b)
    {
        _startsVersion++;
        if (!b.awoken) return;
        if (b.enabled && !b.enableCalled)
        {
            b.enableCalled = true;
            Call(b, static x => x.OnEnable());
        }
        else if (!b.enabled && b.enableCalled)
        {
            b.enableCalled = false;
            Call(b, static x => x.OnDisable());
        }
    }

    private void Register(Behaviour b)
    {
        b.creationIndex = _creationCounter++;
        var info = BehaviourTypeInfo.Get(b.GetType());
        _pendingStart.Add(b);
        _startsVersion++;
        if (info.HasUpdate) _update.Add(b, info.Order);
        if (info.HasFixedUpdate) _fixedUpdate.Add(b, info.Order);
        if (info.HasLateUpdate) _lateUpdate.Add(b, info.Order);
        if (info.HasFocus) _focusListeners.Add(b);
    }

    /// <summary>Runs Start for every behaviour that is active, enabled and not started yet.</summary>
    internal void RunPendingStarts()
    {
        // What waits is disabled or on an inactive object (a tile's animator until its drop): it can
        // start only after something is enabled, activated or created, so until then the waiting
        // list is not walked again (twice a frame, a thousand tiles).
        if (_startsScanned == _startsVersion) return;
        // Starts can create objects whose Starts must also run before their first update.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            bool any = false;
            foreach (var b in _startBuffer)
            {
                if (b.IsDestroyed || b.started) continue;
                if (!b.isActiveAndEnabled) { _pendingStart.Add(b); continue; }
                b.started = true;
                any = true;
                Call(b, static x => x.Start());
            }
            if (!any) break;
        }
        _startBuffer.Clear();
        _startsScanned = _startsVersion;
    }

    // Counts what can let a waiting behaviour start: creations, enables, activations.
    private int _startsVersion, _startsScanned = -1;

    internal void RunUpdate() => Run(_update, Phase.Update);
    internal void RunFixedUpdate() => Run(_fixedUpdate, Phase.FixedUpdate);
    internal void RunLateUpdate() => Run(_lateUpdate, Phase.LateUpdate);

    private enum Phase { Update, FixedUpdate, LateUpdate }

    private void Run(PhaseList list, Phase phase)
    {
        var buckets = list.Buckets;
        // A behaviour of a new, earlier order created during the run inserts a bucket before
        // the current one; walking by order rather than by index keeps buckets from running twice.
        bool any = false;
        int lastOrder = 0;
        for (int bi = 0; bi < buckets.Count; bi++)
        {
            // With buckets 0 and 5, inserting order -10 while 0 runs moves 0 to index 1, where it
            // is skipped because 0 <= 0; then 5 runs. The any flag lets a first bucket of negative
            // order through although lastOrder begins at 0.
            if (any && buckets[bi].Order <= lastOrder) continue;
            any = true;
            lastOrder = buckets[bi].Order;
            var items = buckets[bi].Items;
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i];
                // Behaviours appended during the walk are reached by it but not yet started, so
                // they wait for the next RunPendingStarts.
                if (!b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
                // Catching per behaviour lets the rest of the list run after a failure; with
                // RethrowExceptions set, the exception leaves the phase at once.
                try
                {
                    switch (phase)
                    {
                        case Phase.Update: b.Update(); break;
                        case Phase.FixedUpdate: b.FixedUpdate(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e) when (!_host.Options.RethrowExceptions)
                {
                    _host.Log.Error($"{e.GetType().Name} in {b.GetType().Name}.{phase} on '{b.gameObject.name}': {e.Message}");
                }
            }
        }
    }

    internal void BroadcastFocus(bool focus)
    {
        // Iterates a copy because a callback may create behaviours that register as listeners.
        // Started is not tested, so the call can come before Start.
        foreach (var b in _focusListeners.ToArray())
            if (!b.IsDestroyed && b.isActiveAndEnabled) Call(b, x => x.OnApplicationFocus(focus));
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in _focusListeners.ToArray())
            if (!b.IsDestroyed && b.isActiveAndEnabled) Call(b, x => x.OnApplicationPause(paused));
    }

    /// <summary>Invokes a lifecycle method, logging (or rethrowing in tests) what it throws.</summary>
    internal void Call(Behaviour b, Action<Behaviour> method)
    {
        try { method(b); }
        catch (Exception e) when (!_host.Options.RethrowExceptions)
        {
            _host.Log.Error($"{e.GetType().Name} in {b.GetType().Name} on '{(b.IsDestroyed ? b.name : b.gameObject.name)}': {e.Message}");
        }
    }

    /// <summary>The same with the call's data passed along, so a static lambda needs no closure.</summary>
    internal void Call<TState>(Behaviour b, TState state, Action<Behaviour, TState> method)
    {
        try { method(b, state); }
        catch (Exception e) when (!_host.Options.RethrowExceptions)
        {
            _host.Log.Error($"{e.GetType().Name} in {b.GetType().Name} on '{(b.IsDestroyed ? b.name : b.gameObject.name)}': {e.Message}");
        }
    }

    // ---- destruction ----

    internal void Destroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // Not marked pending until due, so an earlier Destroy of the same object still takes
            // effect.
            _delayedDestroy.Add((_host.Time.time + delaySeconds, obj));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObjectNow(go); break;
            // Destroying a transform takes its whole object and subtree with it.
            case Transform t: DestroyObjectNow(t.gameObject); break;
            case Component c: DestroyComponentNow(c); break;
        }
    }

    /// <summary>Carries out the destroys requested this frame (and those their OnDestroy requests).</summary>
    internal void FlushDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _host.Time.time;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (time, o) = _delayedDestroy[i];
                // One destroyed sooner (its scene unloaded) leaves at once: the entry would keep its tree reachable.
                if (time > now && !o.IsDestroyed) continue;
                _delayedDestroy.RemoveAt(i);
                if (!o.IsDestroyed) Destroy(o, 0f);
            }
        }
        int guard = 0;
        while (_pendingDestroy.Count > 0 && guard++ < 64)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch)
                if (!o.IsDestroyed) DestroyNow(o);
        }
        if (_listsDirty) Compact();
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        _settling++;
        try
        {
            if (go.running) StopRunningTree(go);
            CallDestroyTree(go);
            var t = go.transform;
            if (t.parent != null) t.DetachFromParentRaw();
            else go.scene?.RemoveRoot(go);
            MarkDestroyedTree(go);
        }
        finally { _settling--; }
        _listsDirty = true;
    }

    private void StopRunningTree(GameObject go)
    {
        if (go.running) StopRunning(go);
        foreach (var ch in go.transform.children) StopRunningTree(ch.gameObject);
    }

    private void CallDestroyTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            // Objects that never ran get no OnDestroy, but engine teardown below applies to their
            // components as well.
            if (c is Behaviour b && b.awoken) Call(b, static x => x.OnDestroy());
            c.OnDestroyedInternal();
        }
        foreach (var ch in go.transform.children.ToArray()) CallDestroyTree(ch.gameObject);
    }

    private static void MarkDestroyedTree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.components) MarkDestroyed(c);
        foreach (var ch in go.transform.children) MarkDestroyedTree(ch.gameObject);
    }

    private static void MarkDestroyed(Component c)
    {
        // Keeps the census from being decremented twice for one component.
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        ComponentCensus.Removed(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.enableCalled) { b.enableCalled = false; Call(b, static x => x.OnDisable()); }
            _host.Coroutines.StopAll(b);
            if (b.awoken) Call(b, static x => x.OnDestroy());
        }
        c.OnDestroyedInternal();
        // Its object may have stopped running in OnDisable or OnDestroy, which uncounted it already.
        if (c.gameObject.running) Running.Removed(c);
        MarkDestroyed(c);
        c.gameObject.RemoveComponentRaw(c);
        _listsDirty = true;
    }

    private void Compact()
    {
        _update.RemoveDestroyed();
        _fixedUpdate.RemoveDestroyed();
        _lateUpdate.RemoveDestroyed();
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
        _focusListeners.RemoveAll(static b => b.IsDestroyed);
        _listsDirty = false;
    }

    /// <summary>Live behaviours known to the host (for searches by type).</summary>
    internal int LiveBehaviourCount => _update.Count + _fixedUpdate.Count + _lateUpdate.Count;

    /// <summary>
    /// Buckets stay sorted by ascending order, and items within one keep the order they were added.
    /// </summary>
    private sealed class PhaseList
    {
        public readonly List<Bucket> Buckets = new();
        public int Count { get; private set; }

        public void Add(Behaviour b, int order)
        {
            int i = 0;
            while (i < Buckets.Count && Buckets[i].Order < order) i++;
            // With buckets -10, 0 and 5, order 3 stops at index 2 and is inserted there, while
            // order 0 joins the existing bucket at index 1.
            if (i == Buckets.Count || Buckets[i].Order != order) Buckets.Insert(i, new Bucket(order));
            Buckets[i].Items.Add(b);
            Count++;
        }

        public void RemoveDestroyed()
        {
            Count = 0;
            foreach (var bk in Buckets)
            {
                bk.Items.RemoveAll(static b => b.IsDestroyed);
                Count += bk.Items.Count;
            }
        }
    }

    private sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public readonly List<Behaviour> Items = new();
    }
}

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> _cache = new();
    private static readonly object _cacheLock = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasFocus;
    public int Order;

    public static BehaviourTypeInfo Get(Type t)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(t, out var info)) return info;
            info = new BehaviourTypeInfo
            {
                HasUpdate = Overrides(t, "Update"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFocus = Overrides(t, "OnApplicationFocus", typeof(bool)) || Overrides(t, "OnApplicationPause", typeof(bool)),
                Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            };
            _cache[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string method, params Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The lookup finds the most derived version, so a type that merely inherits an override
        // from an intermediate class counts too; only Behaviour's own empty method is ruled out.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
