namespace Voxalon.Engine;

/// <summary>
/// A UI event (a button's click, a toggle's change). Listeners added with <see cref="AddListener"/>
/// are run-time subscriptions and are not copied by Instantiate; persistent listeners name a target
/// component and are copied with it, the target remapped to its copy when it lies in the copied tree.
/// Listeners run on the main thread, persistent ones first, in the order they were added.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<(Component target, Action<Component> call)> _persistent = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of a component, the way an authored template binds its buttons.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : Component
        => _persistent.Add((target, c => call((TTarget)c)));

    public int listenerCount => _listeners.Count + _persistent.Count;

    /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        Exception? first = null;
        if (_persistent.Count > 0)
            foreach (var (target, call) in _persistent.ToArray())
                if (target.IsAlive()) Callbacks.Guarded(ref first, (target, call), static x => x.call(x.target), nameof(UIEvent), call);
        if (_listeners.Count > 0)
            foreach (var l in _listeners.ToArray()) Callbacks.Guarded(ref first, l, static x => x(), nameof(UIEvent), l);
        Callbacks.RethrowIfAsked(first);
    }

    /// <summary>The event a copy of the owning component gets: persistent listeners only, remapped.</summary>
    internal UIEvent CopyFor(ObjectCopier copier)
    {
        var e = new UIEvent();
        foreach (var (target, call) in _persistent) e._persistent.Add((copier.Remap(target), call));
        return e;
    }
}

/// <summary>A UI event with a value (a toggle's state, an input field's text). See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<(Component target, Action<Component, T> call)> _persistent = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : Component
        => _persistent.Add((target, (c, v) => call((TTarget)c, v)));

    public int listenerCount => _listeners.Count + _persistent.Count;

    /// <summary>Runs every listener with the value; one that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        Exception? first = null;
        if (_persistent.Count > 0)
            foreach (var (target, call) in _persistent.ToArray())
                if (target.IsAlive()) Callbacks.Guarded(ref first, (target, call, value), static x => x.call(x.target, x.value), nameof(UIEvent), call);
        if (_listeners.Count > 0)
            foreach (var l in _listeners.ToArray()) Callbacks.Guarded(ref first, (l, value), static x => x.l(x.value), nameof(UIEvent), l);
        Callbacks.RethrowIfAsked(first);
    }

    internal UIEvent<T> CopyFor(ObjectCopier copier)
    {
        var e = new UIEvent<T>();
        foreach (var (target, call) in _persistent) e._persistent.Add((copier.Remap(target), call));
        return e;
    }
}
