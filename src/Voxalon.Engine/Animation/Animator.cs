/*
 * Turns controller data into poses and event calls, step by step. AnimatorSystem.Advance steps the
 * registered animators; for each layer an Animator tests transitions, moves the layer's clock,
 * sends the events that clock passed, then samples whichever clip is current. Setting a parameter
 * only changes what the next transition test reads, while Play changes a layer at once. Event
 * handlers run in the middle of a step and may switch states or disable or destroy the animator,
 * so state is checked again after they return.
 */
using System.Reflection;

namespace Voxalon.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// A copy of one layer's progress. normalizedTime is not wrapped: 3 s into a looping 2 s clip reads
/// 1.5.
/// </summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length)
{
    public bool IsName(string n) => name == n;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters, one state per layer,
/// transitions with conditions and exit times, clips sampled each frame and their events.
/// Triggers stay set until a transition consumes them. A disabled animator does not advance.
/// Re-enabling starts again from the default states with default parameters.
/// </summary>
public class Animator : Behaviour
{
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    /// <summary>
    /// Every parameter type is held as a float: bools and triggers are 0 or 1, and integers are
    /// cast back on reading.
    /// </summary>
    private readonly Dictionary<string, float> _values = new();
    /// <summary>
    /// Runs parallel to controller.layers: index i here is the run of layer i there.
    /// </summary>
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Misses are stored as null and returned without a new search; only a destroyed transform is
    /// looked up again.
    /// </summary>
    private readonly Dictionary<string, Transform?> _paths = new();

    private struct LayerRun
    {
        public AnimatorState? state;
        /// <summary>
        /// Seconds into the state, left unwrapped for looping clips so that exit times and event
        /// crossings can count whole cycles.
        /// </summary>
        public float time;
        /// <summary>
        /// Set once a non-looping clip's end events have had their frame, so later frames past the
        /// end do not send them again.
        /// </summary>
        public bool firedEnd;
    }

    // The runtime is made when the object is created, so the first enable in play (a tile's
    // animator switches on when it drops) allocates nothing; enabling resets it in place.
    protected internal override void Awake()
    {
        if (controller != null) ResetRuntime();
    }

    protected internal override void OnEnable()
    {
        // The reset comes first, so that sampling poses the default states straight away instead
        // of waiting for the next advance.
        ResetRuntime();
        Host.Animators.Register(this);
        SampleNow();
    }

    protected internal override void OnDisable() => Host.Animators.Unregister(this);

    protected internal override void OnDestroy() => Host.Animators.Unregister(this);

    private void ResetRuntime()
    {
        _values.Clear();
        if (controller == null) { _layers = Array.Empty<LayerRun>(); return; }
        foreach (var (k, v) in controller.parameters) _values[k] = v.type == AnimatorParameterType.Trigger ? 0f : v.defaultValue;
        // Tiles switch their animator on for each drop: the runs are reset in place.
        if (_layers.Length != controller.layers.Count) _layers = new LayerRun[controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun { state = controller.layers[i].defaultState };
    }

    /// <summary>
    /// Catches a controller assigned after the runtime was made, such as 0 runs against 2 layers.
    /// Only the layer counts are compared, and a rebuild also puts the parameters back to their
    /// defaults.
    /// </summary>
    private void EnsureRuntime()
    {
        if (controller != null && _layers.Length != controller.layers.Count) ResetRuntime();
    }

    // ---- parameters ----

    public void SetBool(string p, bool v) => Set(p, v ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string p) => Get(p) != 0f;
    public void SetTrigger(string p) => Set(p, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string p) => Set(p, 0f, AnimatorParameterType.Trigger);
    public bool IsTriggerSet(string p) => Get(p) != 0f;
    public void SetInteger(string p, int v) => Set(p, v, AnimatorParameterType.Int);
    public int GetInteger(string p) => (int)Get(p);
    public void SetFloat(string p, float v) => Set(p, v, AnimatorParameterType.Float);
    public float GetFloat(string p) => Get(p);

    private void Set(string p, float v, AnimatorParameterType expected)
    {
        EnsureRuntime();
        if (controller == null || !controller.parameters.TryGetValue(p, out var def))
        {
            Host.Log.Warning($"Parameter '{p}' does not exist.");
            return;
        }
        // SetBool is accepted on a trigger, where true arms it like SetTrigger; any other mismatch
        // leaves the value unchanged.
        if (def.type != expected && !(def.type == AnimatorParameterType.Trigger && expected == AnimatorParameterType.Bool))
        {
            Host.Log.Warning($"Parameter '{p}' is a {def.type}, not a {expected}.");
            return;
        }
        _values[p] = v;
    }

    /// <summary>
    /// An unknown parameter reads as 0 without a warning, so an IfNot condition on it holds.
    /// </summary>
    private float Get(string p) => _values.TryGetValue(p, out var v) ? v : 0f;

    // ---- states ----

    /// <summary>Jumps a layer (-1 = every layer that has the state) to a state at a normalized time (1 = its end).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureRuntime();
        if (controller == null) return;
        bool found = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = controller.layers[i].Find(stateName);
            if (s == null) continue;
            found = true;
            // A state without a clip counts as one second long, which keeps normalized times
            // meaningful.
            float len = s.clip?.length ?? 1f;
            // Starting at or past the end marks the end events as already sent: Play at 1 on a 2 s
            // clip sets the time to 2 and only shows the final pose.
            _layers[i] = new LayerRun { state = s, time = normalizedTime * len, firedEnd = normalizedTime >= 1f };
            // Clamped rather than wrapped, so a normalized time of 1 shows the last frame even for
            // a looping clip, where ClipTime would give 0.
            s.clip?.sample?.Invoke(this, Math.Clamp(_layers[i].time, 0f, len));
        }
        if (!found) Host.Log.Warning($"Animator.Play: state '{stateName}' could not be found.");
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureRuntime();
        if (layer < 0 || layer >= _layers.Length || _layers[layer].state == null) return new AnimatorStateInfo("", 0f, 0f);
        var r = _layers[layer];
        float len = r.state!.clip?.length ?? 1f;
        return new AnimatorStateInfo(r.state.name, r.time / len, len);
    }

    /// <summary>Poses the object from the current states at once (the frame's advance does this too).</summary>
    public void SampleNow()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var r = _layers[i];
            var clip = r.state?.clip;
            if (clip?.sample == null) continue;
            clip.sample(this, ClipTime(clip, r.time));
        }
    }

    private static float ClipTime(AnimationClip clip, float t)
    {
        // With a length of 2, a time of 5.5 gives 1.5. The remainder keeps the sign of t, so -0.5
        // is shifted up to 1.5.
        if (clip.loop) { t %= clip.length; if (t < 0) t += clip.length; return t; }
        return Math.Clamp(t, 0f, clip.length);
    }

    /// <summary>Finds a descendant by path ("Body/Face"), cached; the samplers of clips use it.</summary>
    public Transform? Bone(string path)
    {
        if (_paths.TryGetValue(path, out var t) && (t == null || !t.IsDestroyed)) return t;
        // An empty path means the animator's own transform.
        t = path.Length == 0 ? transform : transform.Find(path);
        _paths[path] = t;
        return t;
    }

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (controller == null || !isActiveAndEnabled) return;
        EnsureRuntime();
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt) * speed;
        for (int li = 0; li < _layers.Length && !IsDestroyed; li++)
        {
            var layer = controller.layers[li];
            // Held by reference, so transitions and the clock write straight into the array, and a
            // Play made by an event handler shows up here too.
            ref var r = ref _layers[li];
            // Tested before the clock moves, so exit times see the time reached in the previous
            // step, and a newly entered state already receives this step's time. A layer takes at
            // most one transition per step.
            TryTransition(layer, ref r);
            var st = r.state;
            if (st == null) continue;
            var clip = st.clip;
            float prev = r.time;
            r.time += dt * st.speed;
            if (clip != null)
            {
                FireEvents(clip, prev, r.time, ref r);
                if (IsDestroyed || !isActiveAndEnabled) return;
                // The state may have been changed by an event; sample what is current now.
                var cur = _layers[li];
                cur.state?.clip?.sample?.Invoke(this, ClipTime(cur.state.clip!, cur.time));
            }
        }
    }

    private void TryTransition(AnimatorLayer layer, ref LayerRun r)
    {
        // Any-state transitions come before the state's own and do not look at exit time. Within a
        // list, the first one that holds wins.
        foreach (var t in layer.anyStateTransitions)
        {
            // Without this skip, a condition that stays true would restart the destination state
            // on each step.
            if (!t.canTransitionToSelf && r.state == t.destination) continue;
            if (ConditionsHold(t)) { Take(t, ref r); return; }
        }
        if (r.state == null) return;
        float len = r.state.clip?.length ?? 1f;
        foreach (var t in r.state.transitions)
        {
            // Exit time is a fraction of the length: 0.75 on a 2 s clip opens the transition from
            // 1.5 s on.
            if (t.hasExitTime && r.time / len < t.exitTime) continue;
            if (ConditionsHold(t)) { Take(t, ref r); return; }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        // All conditions must hold; an empty list passes, which lets a transition depend on exit
        // time alone.
        foreach (var c in t.conditions)
        {
            float v = Get(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t, ref LayerRun r)
    {
        // Clears only triggers named by the transition taken; others stay armed. Layers share
        // these values and run in order, so a later layer no longer sees a trigger consumed here.
        foreach (var c in t.conditions)
            if (controller!.parameters.TryGetValue(c.parameter, out var d) && d.type == AnimatorParameterType.Trigger)
                _values[c.parameter] = 0f;
        r = new LayerRun { state = t.destination, time = 0f };
    }

    private void FireEvents(AnimationClip clip, float prev, float now, ref LayerRun r)
    {
        var events = clip.events;
        // Events fire when the clock passes them in the half-open span from prev up to but not
        // including now, so neighbouring steps do not send one twice. A clock that stands still or
        // runs backwards sends none.
        if (events.Count == 0 || now <= prev) return;
        if (!clip.loop)
        {
            // Every event on the last frame fires once, in the frame the clip reaches its end.
            bool reachesEnd = !r.firedEnd && now >= clip.length;
            // Set before sending, because a handler may call Play and replace this run; setting it
            // afterwards would mark the new state instead.
            if (reachesEnd) r.firedEnd = true;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                bool fire = e.time >= clip.length ? reachesEnd : e.time >= prev && e.time < now && prev <= clip.length;
                if (!fire) continue;
                Send(e);
                if (Interrupted()) return;
            }
            return;
        }
        // Looping: fire every crossing, cycle by cycle.
        float len = clip.length;
        double start = prev, end = now;
        // Starts at the cycle containing prev. With length 1, an event at 0.1 and a step from 0.9
        // to 2.2, the event at 0.1 is skipped and those at 1.1 and 2.1 are sent.
        long cycle = (long)Math.Floor(start / len);
        while (cycle * len < end)
        {
            double baseT = cycle * len;
            for (int i = 0; i < events.Count; i++)
            {
                double et = baseT + events[i].time;
                if (et < start || et >= end) continue;
                Send(events[i]);
                if (Interrupted()) return;
            }
            cycle++;
        }
    }

    /// <summary>True when an event handler destroyed or stopped the animator.</summary>
    private bool Interrupted() => IsDestroyed || !isActiveAndEnabled;

    /// <summary>The method an event calls on a behaviour type, and whether it takes the argument.</summary>
    private readonly record struct EventTarget(MethodInfo? method, bool takesArgument);

    /// <summary>
    /// Shared by all animators, hence the lock in FindMethod. Failed lookups are stored too, with a
    /// null method.
    /// </summary>
    private static readonly Dictionary<(Type, string), EventTarget> _methodCache = new();

    private void Send(AnimationEvent e)
    {
        bool any = false;
        // A snapshot, as handlers may add or remove components; rented, as events fire every frame.
        var comps = gameObject.components;
        int n = comps.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            comps.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                // An earlier handler in this loop may have destroyed a component that is still in
                // the snapshot.
                if (c is not Behaviour b || c.IsDestroyed) continue;
                var target = FindMethod(b.GetType(), e.functionName);
                if (target.method == null) continue;
                any = true;
                var args = target.takesArgument ? e.Arguments : null;
                Host.Lifecycle.Call(b, (target.method, args), static (x, call) => call.method.Invoke(x, call.args));
            }
        }
        finally
        {
            // Clears the used part so the shared pool does not keep components alive; the rented
            // array may be longer than n.
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        if (!any) Host.Log.Warning($"AnimationEvent '{e.functionName}' on animated object '{gameObject.name}' has no receiver!");
    }

    private static EventTarget FindMethod(Type t, string fn)
    {
        lock (_methodCache)
        {
            if (_methodCache.TryGetValue((t, fn), out var target)) return target;
            MethodInfo? m = null;
            // Walks from the runtime type to its bases, so the most derived declaration wins and
            // private methods of base classes are found as well.
            for (var cur = t; cur != null && m == null; cur = cur.BaseType)
                foreach (var mi in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (mi.Name == fn && mi.GetParameters().Length <= 1) { m = mi; break; }
            target = new EventTarget(m, m != null && m.GetParameters().Length == 1);
            _methodCache[(t, fn)] = target;
            return target;
        }
    }
}

/// <summary>The animators of a host that are enabled on active objects; advanced once per frame.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _list = new();
    private bool _dirty;

    internal void Register(Animator a) { if (!_list.Contains(a)) _list.Add(a); }
    /// <summary>
    /// The slot is emptied rather than removed, as this can happen while Advance is looping and a
    /// removal would shift the next animator into a position already passed.
    /// </summary>
    internal void Unregister(Animator a) { int i = _list.IndexOf(a); if (i >= 0) { _list[i] = null!; _dirty = true; } }

    /// <summary>
    /// Includes emptied slots until the next Advance compacts the list.
    /// </summary>
    public int Count => _list.Count;

    internal void Advance(float scaledDt, float unscaledDt)
    {
        // The count is read again on each pass, so an animator registered by a handler during the
        // loop is advanced in the same call.
        for (int i = 0; i < _list.Count; i++)
        {
            var a = _list[i];
            if (a == null || a.IsDestroyed) continue;
            a.Advance(scaledDt, unscaledDt);
        }
        if (_dirty) { _list.RemoveAll(static a => a == null); _dirty = false; }
    }
}
