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
///
/// Busy frames can also be kept by series: the game's frames by the phase they belong to (in a
/// match, in menus) and the reference scenes the window loop measures between them (the tiles
/// sandbox, an empty frame). The references run in the same process and the same minutes as the
/// game, so the ratio of a phase to a reference holds on a loaded machine where absolute times
/// wander; the report ends with one summary line a script can read.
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
    private readonly List<(string name, List<float> busy)> _series = new();
    private readonly List<(string name, List<long> bytes)> _seriesAlloc = new();
    private readonly Dictionary<string, SeriesDetail> _details = new();

    /// <summary>What the renderer did in a series' frames: the geometry, and the CPU time of the 3D pass and of the UI.</summary>
    private sealed class SeriesDetail
    {
        public long triangles, drawCalls, chunks;
        public int frames;
        public readonly List<float> worldMs = new(1024), overlayMs = new(1024);
    }

    /// <summary>Keeps the renderer's figures of the frame just ended under its series (call after <see cref="EndFrame"/> or <see cref="AddSample"/>).</summary>
    public void AddRenderStats(string series, in RenderFrameStats st)
    {
        if (_frames <= _warmup) return;
        if (!_details.TryGetValue(series, out var d)) _details[series] = d = new SeriesDetail();
        d.frames++;
        d.triangles += st.triangles;
        d.drawCalls += st.drawCalls;
        d.chunks += st.chunksDrawn;
        d.worldMs.Add(st.worldMs);
        d.overlayMs.Add(st.overlayMs);
    }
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
        if (_frameStart != 0 && _frames > _warmup && _wallMs.Count < FrameStats.MaxRecordedFrames) _wallMs.Add(Ms(now - _frameStart));
        if (_frames == _warmup) { _recordStart = now; _simStart = host.Time.timeAsDouble; }
        _frameStart = now;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Just before the frame is presented.</summary>
    public void BeginPresent() => _presentStart = Stopwatch.GetTimestamp();

    /// <summary>When the frame's work is done (after it was presented, before any wait for the next frame).</summary>
    /// <param name="phase">The series this frame's busy time also goes into (null: only the totals).</param>
    public void EndFrame(GameHost host, string? phase = null)
    {
        long now = Stopwatch.GetTimestamp();
        _frames++;
        if (_frames <= _warmup) { _presentStart = 0; return; }
        if (_busyMs.Count < FrameStats.MaxRecordedFrames)
        {
            // Read first: the bench's own lists growing below are not the frame's.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            if (_presentStart != 0) _presentMs.Add(Ms(now - _presentStart));
            float busy = Ms(now - _frameStart);
            _busyMs.Add(busy);
            _allocBytes.Add(allocated);
            if (phase != null)
            {
                Series(phase).Add(busy);
                SeriesAlloc(phase).Add(allocated);
            }
        }
        _presentStart = 0;
        NoteCollections();
        _lastEnd = now;
        _simEnd = host.Time.timeAsDouble;
    }

    /// <summary>
    /// The next frame's wall time is not measured (the loop spent the time in between on something
    /// else, such as a reference scene).
    /// </summary>
    public void Interrupted() => _frameStart = 0;

    /// <summary>Adds one busy frame of a series measured outside the game's frames (a reference scene).</summary>
    public void AddSample(string series, float busyMs) => Series(series).Add(busyMs);

    /// <summary>Busy milliseconds of one series so far (empty if none).</summary>
    public IReadOnlyList<float> SeriesSamples(string series)
    {
        foreach (var (name, busy) in _series) if (name == series) return busy;
        return [];
    }

    private List<float> Series(string name)
    {
        foreach (var (n, busy) in _series) if (n == name) return busy;
        var list = new List<float>(1024);
        _series.Add((name, list));
        return list;
    }

    private List<long> SeriesAlloc(string name)
    {
        foreach (var (n, bytes) in _seriesAlloc) if (n == name) return bytes;
        var list = new List<long>(1024);
        _seriesAlloc.Add((name, list));
        return list;
    }

    /// <summary>Milliseconds between two Stopwatch timestamps.</summary>
    public static float Ms(long from, long to) => Ms(to - from);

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
        if (_series.Count > 0)
        {
            w.WriteLine("busy frames by series:");
            foreach (var (name, busy) in _series) Row(w, "  " + name, busy, string.Create(inv, $" {busy.Count} frames"));
            foreach (var (name, _) in _series)
            {
                if (!_details.TryGetValue(name, out var d) || d.frames == 0) continue;
                w.WriteLine(string.Create(inv, $"  {name}: mean {d.triangles / (double)d.frames:0} triangles, {d.drawCalls / (double)d.frames:0.0} draw calls, {d.chunks / (double)d.frames:0.0} chunks; 3D pass p50/p95 {FrameStats.Percentile(d.worldMs, 50):0.00}/{FrameStats.Percentile(d.worldMs, 95):0.00} ms, UI p50/p95 {FrameStats.Percentile(d.overlayMs, 50):0.00}/{FrameStats.Percentile(d.overlayMs, 95):0.00} ms (CPU side)"));
            }
        }
        double wall = (_lastEnd - _recordStart) / (double)Stopwatch.Frequency;
        if (wall > 0) w.WriteLine(string.Create(inv, $"simulated seconds per wall-clock second: {(_simEnd - _simStart) / wall:0.00}"));
        if (_allocBytes.Count > 0)
        {
            var sorted = _allocBytes.ToArray();
            Array.Sort(sorted);
            double mean = sorted.Average();
            w.WriteLine(string.Create(inv, $"bytes allocated per frame: mean {mean:0}, p50 {sorted[sorted.Length / 2]}, p99 {sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)]}, max {sorted[^1]}"));
            foreach (var (name, bytes) in _seriesAlloc)
            {
                var b = bytes.ToArray();
                Array.Sort(b);
                w.WriteLine(string.Create(inv, $"  {name}: bytes allocated per frame: mean {b.Average():0}, p50 {b[b.Length / 2]}, p99 {b[(int)Math.Min(b.Length - 1, Math.Ceiling(b.Length * 0.99) - 1)]}, max {b[^1]} ({b.Length} frames)"));
            }
        }
        if (_series.Count > 0) w.WriteLine(Summary());
        if (!double.IsNaN(_firstFrameAt))
            w.WriteLine(string.Create(inv, $"launch (s since the process started): window {_windowAt:0.000}, first frame {_firstFrameAt:0.000}, interactive {(double.IsNaN(_interactiveAt) ? "never" : _interactiveAt.ToString("0.000", inv))}"));
        using var p = Process.GetCurrentProcess();
        w.WriteLine(string.Create(inv, $"peak memory: working set {p.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB, managed heap after a full collection {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB, gen0/1/2 collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all, longest pause seen after warm-up {_longestPauseMs:0.0} ms"));
    }

    /// <summary>Match counts after which a bench run reports the managed heap (2, 25, 50, then every 50).</summary>
    public static bool IsHeapCheckpoint(int matches) => matches == 2 || matches == 25 || (matches > 0 && matches % 50 == 0);

    /// <summary>One line with the managed heap after a full collection (the collection costs a few milliseconds of the run).</summary>
    public static void WriteHeap(TextWriter w, int matches)
        => w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: managed heap after a full collection after {matches} matches: {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB"));

    /// <summary>
    /// One line: each series' frame count and busy p50/p95 (ms), then each series' p95 against the
    /// reference series named "tiles" (when there is one), e.g.
    /// <c>bench-summary: in-match n=2400 p50=7.10 p95=9.02; tiles n=300 p50=6.00 p95=7.50; in-match/tiles p95=1.20</c>.
    /// </summary>
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        foreach (var (name, busy) in _series)
            parts.Add(string.Create(inv, $"{Key(name)} n={busy.Count} p50={FrameStats.Percentile(busy, 50):0.00} p95={FrameStats.Percentile(busy, 95):0.00}"));
        var tiles = SeriesSamples(TilesReference);
        if (tiles.Count > 0)
        {
            float t95 = FrameStats.Percentile(tiles, 95);
            foreach (var (name, busy) in _series)
            {
                if (name == TilesReference || busy.Count == 0 || t95 <= 0f) continue;
                parts.Add(string.Create(inv, $"{Key(name)}/{TilesReference} p95={FrameStats.Percentile(busy, 95) / t95:0.00}"));
            }
        }
        return "bench-summary: " + string.Join("; ", parts);
    }

    /// <summary>The reference series the others are held against.</summary>
    public const string TilesReference = "tiles";

    private static string Key(string name) => name.Replace(' ', '-');

    private static void Row(TextWriter w, string name, IReadOnlyList<float> values, string note = "")
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(inv, $"{name,-10}{FrameStats.Percentile(values, 50),9:0.00}{FrameStats.Percentile(values, 95),9:0.00}{FrameStats.Percentile(values, 99),9:0.00}  {note}"));
    }
}
