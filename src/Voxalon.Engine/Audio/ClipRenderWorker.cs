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

    /// <summary>Clips this long (about 20 s) are songs, whose render buffers are worth collecting at once.</summary>
    internal const int LargeClipSamples = 1 << 20;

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

    /// <summary>Takes <paramref name="clip"/> off the queue if it waits there.</summary>
    public static void Cancel(AudioClip clip)
    {
        lock (_lock) _queue.Remove(clip);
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
            try
            {
                next.Render();
                // A song leaves tens of megabytes of render buffers in the large-object heap, which
                // only a full collection empties: start one in the background now rather than let
                // the next song's buffers pile on top (the window peaked 20-30 MB higher without it).
                if (next.sampleCount >= LargeClipSamples) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
            catch (Exception) { }
        }
    }
}
