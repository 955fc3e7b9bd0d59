using System.Diagnostics;
using System.Globalization;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Frame-time figures for <c>--bench</c>: update, physics (per step), draw and frame percentiles
/// from the host's statistics, plus, measured here, the present (EndDrawing: the GPU finishing and
/// the swap), the busy time of each frame (everything but the wait for the next frame's turn: the
/// figure to hold against the 16.7 ms budget) and the whole loop (wall), simulated seconds per
/// wall-clock second, bytes allocated per frame on the main thread, and peak memory. Works
/// headless too (no present then).
/// </summary>
public sealed class BenchReport
{
    private readonly int _warmup;
    // Sized once for the most frames kept, so the bench's own figures never grow the heap it reports.
    private readonly List<float> _wallMs = new(FrameStats.MaxRecordedFrames);
    private readonly List<float> _presentMs = new(FrameStats.MaxRecordedFrames);
    private readonly List<float> _busyMs = new(FrameStats.MaxRecordedFrames);
    private readonly List<long> _allocBytes = new(FrameStats.MaxRecordedFrames);
    private long _frameStart;
    private long _allocStart;
    private long _presentStart;
    private int _frames;
    private long _recordStart;
    private double _simStart;
    private long _lastEnd;
    private double _simEnd;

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
        if (_frameStart != 0 && _frames > _warmup && _wallMs.Count < FrameStats.MaxRecordedFrames) _wallMs.Add(Ms(now - _frameStart));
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
        if (_busyMs.Count < FrameStats.MaxRecordedFrames)
        {
            if (_presentStart != 0) _presentMs.Add(Ms(now - _presentStart));
            _busyMs.Add(Ms(now - _frameStart));
            _allocBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocStart);
        }
        _presentStart = 0;
        _lastEnd = now;
        _simEnd = host.Time.timeAsDouble;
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
        using var p = Process.GetCurrentProcess();
        w.WriteLine(string.Create(inv, $"peak memory: working set {p.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB, managed heap after a full collection {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB, gen0/1/2 collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    /// <summary>Match counts after which a bench run reports the managed heap (2, 25, 50, then every 50).</summary>
    public static bool IsHeapCheckpoint(int matches) => matches == 2 || matches == 25 || (matches > 0 && matches % 50 == 0);

    /// <summary>One line with the managed heap after a full collection (the collection costs a few milliseconds of the run).</summary>
    public static void WriteHeap(TextWriter w, int matches)
        => w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: managed heap after a full collection after {matches} matches: {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB"));

    private static void Row(TextWriter w, string name, IReadOnlyList<float> values, string note = "")
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(inv, $"{name,-10}{FrameStats.Percentile(values, 50),9:0.00}{FrameStats.Percentile(values, 95),9:0.00}{FrameStats.Percentile(values, 99),9:0.00}  {note}"));
    }
}
