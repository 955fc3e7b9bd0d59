using System.Collections;

namespace Voxalon.Engine;

/// <summary>Handle of a running timed sequence. Yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour? owner;
    // The running sequence, and the ones waiting for nested sequences to end (made on first nesting).
    internal IEnumerator? top;
    internal Stack<IEnumerator>? below;
    internal WaitKind waitKind;
    internal double wakeTime;
    internal UntilWait? until;
    internal Coroutine? waitingOn;
    /// <summary>Frame in which the current wait began; frame-phase waits resume in a later frame.</summary>
    internal int waitFrame;

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool isDone { get; internal set; }

    internal override WaitKind Kind => WaitKind.Routine;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        this.owner = owner;
        top = routine;
    }

    /// <summary>A handle that is already finished (returned when a coroutine could not start).</summary>
    public static Coroutine Finished { get; } = new(null, Enumerable.Empty<object>().GetEnumerator()) { isDone = true };
}

/// <summary>
/// Runs the host's coroutines. Each resumes in the phase its wait names: after the fixed step,
/// after Update (next frame, seconds, conditions) or at the end of the frame.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameHost _host;
    private List<Coroutine> _frame = new(), _frameNext = new();
    private List<Coroutine> _fixed = new(), _fixedNext = new();
    private List<Coroutine> _end = new(), _endNext = new();
    private readonly Dictionary<Behaviour, int> _countByOwner = new(ReferenceEqualityComparer.Instance);
    private bool _inFrame, _inFixed, _inEnd;

    internal CoroutineScheduler(GameHost host) { _host = host; }

    public int RunningCount { get; private set; }

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        RunningCount++;
        if (owner != null) _countByOwner[owner] = _countByOwner.GetValueOrDefault(owner) + 1;
        Advance(co);
        return co;
    }

    /// <summary>Starts a sequence that belongs to no object (it ends only with the host).</summary>
    public Coroutine StartUnowned(IEnumerator routine) => Start(null, routine);

    internal void Stop(Coroutine co)
    {
        if (co.isDone) return;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        if (!_countByOwner.TryGetValue(owner, out int n) || n == 0) return;
        StopIn(_frame, owner); StopIn(_frameNext, owner);
        StopIn(_fixed, owner); StopIn(_fixedNext, owner);
        StopIn(_end, owner); StopIn(_endNext, owner);
        _countByOwner.Remove(owner);
    }

    private void StopIn(List<Coroutine> list, Behaviour owner)
    {
        foreach (var co in list)
            if (!co.isDone && ReferenceEquals(co.owner, owner)) Finish(co);
    }

    private void Finish(Coroutine co)
    {
        if (co.isDone) return;
        co.isDone = true;
        RunningCount--;
        if (co.owner != null && _countByOwner.TryGetValue(co.owner, out int n))
        {
            if (n <= 1) _countByOwner.Remove(co.owner); else _countByOwner[co.owner] = n - 1;
        }
    }

    /// <summary>Runs the coroutine until its next wait and files it under that wait.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.isDone)
        {
            var top = co.top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!_host.Options.RethrowExceptions)
            {
                _host.Log.Error($"{e.GetType().Name} in a coroutine of {co.owner?.GetType().Name ?? "the host"}: {e.Message}");
                Finish(co);
                return;
            }
            if (co.isDone) return; // stopped from inside
            if (!moved)
            {
                co.top = co.below != null && co.below.Count > 0 ? co.below.Pop() : null;
                if (co.top == null) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    File(co, WaitKind.NextFrame);
                    return;
                case IEnumerator nested:
                    (co.below ??= new Stack<IEnumerator>(2)).Push(top);
                    co.top = nested;
                    continue;
                case Coroutine other:
                    if (other.isDone) continue;
                    co.waitingOn = other;
                    File(co, WaitKind.Routine);
                    return;
                case SecondsWait s:
                    co.wakeTime = (s.Kind == WaitKind.ScaledSeconds ? _host.Time.timeAsDouble : _host.Time.unscaledTimeAsDouble) + s.Seconds;
                    File(co, s.Kind);
                    return;
                case UntilWait u:
                    if (u.Condition() == u.Expected) continue;
                    co.until = u;
                    File(co, WaitKind.Until);
                    return;
                case YieldInstruction y:
                    File(co, y.Kind);
                    return;
                default:
                    File(co, WaitKind.NextFrame);
                    return;
            }
        }
    }

    private void File(Coroutine co, WaitKind kind)
    {
        co.waitKind = kind;
        co.waitFrame = _host.Time.frameCount;
        switch (kind)
        {
            case WaitKind.FixedStep: (_inFixed ? _fixedNext : _fixed).Add(co); break;
            case WaitKind.EndOfFrame: (_inEnd ? _endNext : _end).Add(co); break;
            default: (_inFrame ? _frameNext : _frame).Add(co); break;
        }
    }

    /// <summary>After Update: next-frame, seconds, condition and routine waits.</summary>
    internal void RunFramePhase()
    {
        _inFrame = true;
        var list = _frame;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co.isDone) continue;
            if (!Ready(co)) { _frameNext.Add(co); continue; }
            co.until = null;
            co.waitingOn = null;
            Advance(co);
        }
        list.Clear();
        (_frame, _frameNext) = (_frameNext, _frame);
        _inFrame = false;
    }

    private bool Ready(Coroutine co)
    {
        // A wait that began earlier in this frame (in Start, Update or a fixed step) belongs to the next frame.
        if (co.waitFrame >= _host.Time.frameCount) return false;
        switch (co.waitKind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledSeconds: return _host.Time.timeAsDouble >= co.wakeTime - 1e-9;
            case WaitKind.RealSeconds: return _host.Time.unscaledTimeAsDouble >= co.wakeTime - 1e-9;
            case WaitKind.Until:
                try { return co.until!.Condition() == co.until.Expected; }
                catch (Exception e) when (!_host.Options.RethrowExceptions)
                {
                    _host.Log.Error($"{e.GetType().Name} in a wait condition: {e.Message}");
                    Finish(co);
                    return false;
                }
            case WaitKind.Routine: return co.waitingOn!.isDone;
            default: return true;
        }
    }

    /// <summary>After each physics step and its callbacks.</summary>
    internal void RunFixedPhase() => RunSimple(ref _fixed, ref _fixedNext, ref _inFixed);

    /// <summary>After the frame was drawn.</summary>
    internal void RunEndOfFramePhase() => RunSimple(ref _end, ref _endNext, ref _inEnd);

    private void RunSimple(ref List<Coroutine> list, ref List<Coroutine> next, ref bool flag)
    {
        if (list.Count == 0) return;
        flag = true;
        var cur = list;
        for (int i = 0; i < cur.Count; i++)
            if (!cur[i].isDone) Advance(cur[i]);
        cur.Clear();
        (list, next) = (next, list);
        flag = false;
    }
}
