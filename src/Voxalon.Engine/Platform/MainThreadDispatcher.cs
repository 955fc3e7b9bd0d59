using System.Collections;

namespace Voxalon.Engine;

/// <summary>
/// A lock-guarded first-in-first-out queue that other threads fill and the main thread drains once
/// per frame, before Update. Queued sequences run as coroutines of the host.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object _lock = new();
    private readonly Queue<object> _queue = new();
    private readonly List<object> _drain = new();

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Enqueue(Action action) { lock (_lock) _queue.Enqueue(action); }

    /// <summary>Queues a timed sequence to start on the main thread; safe from any thread.</summary>
    public void Enqueue(IEnumerator routine) { lock (_lock) _queue.Enqueue(routine); }

    public int Pending { get { lock (_lock) return _queue.Count; } }

    internal void Drain(GameHost host)
    {
        lock (_lock)
        {
            if (_queue.Count == 0 && _drain.Count == 0) return;
            foreach (var item in _queue) _drain.Add(item);
            _queue.Clear();
        }
        int done = 0;
        try
        {
            while (done < _drain.Count)
            {
                var item = _drain[done++];
                try
                {
                    if (item is Action a) a();
                    else host.Coroutines.StartUnowned((IEnumerator)item);
                }
                catch (Exception e) when (!host.Options.RethrowExceptions)
                {
                    host.Log.Error($"{e.GetType().Name} in a dispatched call: {e.Message}");
                }
            }
        }
        finally
        {
            // When a fault is rethrown, what had not run yet goes first next frame; nothing runs twice.
            _drain.RemoveRange(0, done);
        }
    }
}
