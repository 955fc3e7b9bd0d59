using System.Diagnostics;
using System.Globalization;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Frame-time figures for <c>--bench</c>: update, physics (per step), draw and frame percentiles
/// from the host's statistics, plus, measured here, the present (EndDrawing: the GPU finishing and
/// the swap), the busy time of each frame (everything but the wait for the next frame's turn: the
/// figure to hold against the 16.7 ms budget) and the whole loop (wall), simulated seconds per
/// wall-clock second, bytes allocated per frame on the main thread, peak memory and collection
/// pauses, and in a window the launch: seconds from the process's start to the open window, the
/// first frame presented and the first frame in which the game takes input. Works headless too
/// (no present or launch then).
/// </summary>
public sealed class BenchReport
{
    private readonly int _warmup;
    private readonly List<float> _wallMs = new(4096);
    private readonly List<float> _presentMs = new(4096);
    private readonly List<float> _busyMs = new(4096);
    private readonly List<long> _allocBytes = new(4096);
    private long _frameStart;
    private long _allocStart;
    private long _presentStart;
    private int _frames;
    private long _recordStart;
    private double _simStart;
    private long _lastEnd;
    private double _simEnd;
    private int _collections;
    private double _longestPauseMs;
    private double _windowAt = double.NaN, _firstFrameAt = double.NaN, _interactiveAt = double.NaN;

    /// <summary>The timer to hand to <see cref="GameHostOptions.Timestamp"/>.</summary>
    public static Func<long> Timestamp { get; } = Stopwatch.GetTimestamp;
    public static long TimestampFrequency => Stopwatch.Frequency;

    /// <param name="warmupFrames">Frames skipped at the start (loading is not steady play); keep it equal to the host's.</param>
    public BenchReport(int warmupFrames = 30) { _warmup = warmupFrames; }

    public int RecordedFrames => _wallMs.Count;

    /// <summary>At the top of the loop, before the frame runs.</summary>
    public void BeginFrame(GameHost host)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart != 0 && _frames > _warmup) _wallMs.Add(Ms(now - _frameStart));
        if (_frames == _warmup) { _recordStart = now; _simStart = host.Time.timeAsDouble; }
        _frameStart = now;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Just before the frame is presented.</summary>
    public void BeginPresent() => _presentStart = Stopwatch.GetTimestamp();

    /// <summary>When the frame's work is done (after it was presented, before any wait for the next frame).</summary>
    public void EndFrame(GameHost host)
    {
        long now = Stopwatch.GetTimestamp();
        _frames++;
        if (_frames <= _warmup) { _presentStart = 0; return; }
        if (_presentStart != 0) _presentMs.Add(Ms(now - _presentStart));
        _busyMs.Add(Ms(now - _frameStart));
        _presentStart = 0;
        _allocBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocStart);
        NoteCollections();
        _lastEnd = now;
        _simEnd = host.Time.timeAsDouble;
    }

    /// <summary>
    /// The longest pause of a collection seen at the end of a frame: every managed thread stops in
    /// it, the sound device's too (it mixes in managed code), so a pause longer than the sound
    /// server's buffer is heard. Collections that end within one frame are seen as the last one.
    /// </summary>
    private void NoteCollections()
    {
        int n = GC.CollectionCount(0);
        if (n == _collections) return;
        _collections = n;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        double ms = 0;
        foreach (var p in info.PauseDurations) ms += p.TotalMilliseconds;
        if (ms > _longestPauseMs) _longestPauseMs = ms;
    }

    /// <summary>Seconds since the process started (the launch's clock: the runtime's own start-up counts too).</summary>
    public static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

    /// <summary>The window is open.</summary>
    public void WindowOpened() => _windowAt = SinceProcessStart();

    /// <summary>A frame was presented; <paramref name="interactive"/> says whether the game takes input now (null: from the first frame).</summary>
    public void FramePresented(Func<bool>? interactive)
    {
        if (!double.IsNaN(_interactiveAt)) return;
        double now = SinceProcessStart();
        if (double.IsNaN(_firstFrameAt)) _firstFrameAt = now;
        if (interactive?.Invoke() ?? true) _interactiveAt = now;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    public void Write(GameHost host, TextWriter w, string? context = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = host.Stats;
        w.WriteLine(string.Create(inv, $"bench: {_wallMs.Count} frames measured after {_warmup} warm-up frames{(context == null ? "" : ", " + context)}"));
        w.WriteLine("              p50      p95      p99   (ms)");
        Row(w, "update", s.UpdateMs);
        Row(w, "physics", s.PhysicsMs, " per step");
        Row(w, "draw", s.DrawMs, " 3D + overlays, CPU side");
        Row(w, "frame", s.FrameMs, " host.Step");
        if (_presentMs.Count > 0) Row(w, "present", _presentMs, " EndDrawing: GPU finish and swap");
        Row(w, "busy", _busyMs, " the frame's work, presenting included");
        Row(w, "wall", _wallMs, " whole loop, waiting for the frame rate included");
        double wall = (_lastEnd - _recordStart) / (double)Stopwatch.Frequency;
        if (wall > 0) w.WriteLine(string.Create(inv, $"simulated seconds per wall-clock second: {(_simEnd - _simStart) / wall:0.00}"));
        if (_allocBytes.Count > 0)
        {
            var sorted = _allocBytes.ToArray();
            Array.Sort(sorted);
            double mean = sorted.Average();
            w.WriteLine(string.Create(inv, $"bytes allocated per frame: mean {mean:0}, p50 {sorted[sorted.Length / 2]}, p99 {sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)]}, max {sorted[^1]}"));
        }
        if (!double.IsNaN(_firstFrameAt))
            w.WriteLine(string.Create(inv, $"launch (s since the process started): window {_windowAt:0.000}, first frame {_firstFrameAt:0.000}, interactive {(double.IsNaN(_interactiveAt) ? "never" : _interactiveAt.ToString("0.000", inv))}"));
        using var p = Process.GetCurrentProcess();
        w.WriteLine(string.Create(inv, $"peak memory: working set {p.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB, managed heap after a full collection {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB, gen0/1/2 collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all, longest pause seen after warm-up {_longestPauseMs:0.0} ms"));
    }

    private static void Row(TextWriter w, string name, IReadOnlyList<float> values, string note = "")
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(inv, $"{name,-10}{FrameStats.Percentile(values, 50),9:0.00}{FrameStats.Percentile(values, 95),9:0.00}{FrameStats.Percentile(values, 99),9:0.00}  {note}"));
    }
}
