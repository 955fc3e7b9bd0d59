namespace Voxalon.Engine.Audio;

/// <summary>
/// One background thread, below normal priority, that renders recipe clips asked for with
/// <see cref="AudioClip.RenderInBackground"/>: urgent ones first, then in the order asked. A
/// single thread keeps the launch's other cores for the main thread's own start-up work.
/// </summary>
internal static class ClipRenderWorker
{
    private static readonly LinkedList<AudioClip> _queue = new();
    private static readonly Lock _lock = new();
    private static readonly SemaphoreSlim _signal = new(0);
    private static Thread? _thread;

    public static void Enqueue(AudioClip clip, bool urgent)
    {
        lock (_lock)
        {
            var existing = _queue.Find(clip);
            if (existing != null)
            {
                if (!urgent) return;
                _queue.Remove(existing);
            }
            if (urgent) _queue.AddFirst(clip);
            else _queue.AddLast(clip);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Clip renderer", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
        }
        _signal.Release();
    }

    private static void Run()
    {
        while (true)
        {
            _signal.Wait();
            AudioClip? next;
            lock (_lock)
            {
                if (_queue.First == null) continue;
                next = _queue.First.Value;
                _queue.RemoveFirst();
            }
            // A recipe that throws is reported where the samples are read on the main thread.
            try { next.Render(); }
            catch (Exception) { }
        }
    }
}
