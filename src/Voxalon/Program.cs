using System.CommandLine;
using System.Diagnostics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game;

namespace Voxalon;

public static class Program
{
    public static int Main(string[] args)
    {
        var prefs = new Option<string?>("--prefs") { Description = "The preference store file (default: the user's data folder)." };
        var seed = new Option<int>("--seed") { Description = "Seeds the game's random source.", DefaultValueFactory = _ => 0 };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio; fixed 1/60 s frames as fast as the machine runs them." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        var setPref = new Option<string[]>("--set-pref") { Description = "KEY=VALUE written before the game boots (repeatable); typed by the key register.", AllowMultipleArgumentsPerToken = false };
        var bench = new Option<bool>("--bench") { Description = "At exit print frame-time percentiles, simulated seconds per second and allocations per frame." };

        var root = new RootCommand("Voxalon: a 3D arena party game of crumbling hex towers.")
        {
            prefs, seed, headless, frames, setPref, bench,
        };
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames must be a positive number."); });

        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                PrefsPath = parse.GetValue(prefs),
                Seed = parse.GetValue(seed),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                SetPrefs = parse.GetValue(setPref) ?? Array.Empty<string>(),
                Bench = parse.GetValue(bench),
            };
            return Launcher.Run(options);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine("voxalon: " + result.Errors[0].Message + " (see --help)");
            return 2;
        }
        return result.Invoke();
    }
}

public sealed class LaunchOptions
{
    public string? PrefsPath { get; init; }
    public int Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string[] SetPrefs { get; init; } = Array.Empty<string>();
    public bool Bench { get; init; }
}

public static class Launcher
{
    public static int Run(LaunchOptions o)
    {
        var pairs = new List<(string, string)>();
        foreach (var kv in o.SetPrefs)
        {
            int eq = kv.IndexOf('=');
            if (eq <= 0) return Fail($"--set-pref expects KEY=VALUE, got '{kv}'.");
            pairs.Add((kv[..eq], kv[(eq + 1)..]));
        }

        if (!o.Headless)
            return Fail("the window is not available in this build yet; run with --headless.");

        IPreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.Open(o.PrefsPath ?? SqlitePreferenceStore.DefaultPath(), msg => Console.Error.WriteLine("voxalon: warning: " + msg));
        }
        catch (PreferenceStoreException e)
        {
            return Fail(e.Message);
        }

        GameHost host;
        try
        {
            host = GameBoot.Create(new BootOptions
            {
                Seed = o.Seed,
                Prefs = store,
                SetPrefs = pairs,
                Timestamp = o.Bench ? Stopwatch.GetTimestamp : null,
                TimestampFrequency = Stopwatch.Frequency,
            });
        }
        catch (ArgumentException e)
        {
            store.Dispose();
            return Fail(e.Message);
        }

        host.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        host.Log.SinkLevel = LogLevel.Warning;
        using (host)
        {
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            int n = 0;
            while (!host.QuitRequested && (o.Frames is not { } max || n < max))
            {
                host.Step(GameHost.HeadlessFrameSeconds);
                n++;
            }
            if (o.Bench) PrintBench(host, n, Stopwatch.GetElapsedTime(t0).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocStart);
        }
        return 0;
    }

    private static void PrintBench(GameHost host, int frames, double wallSeconds, long allocated)
    {
        var s = host.Stats;
        Console.WriteLine($"frames {frames}, simulated {host.Time.unscaledTime:F1} s in {wallSeconds:F2} s wall ({host.Time.unscaledTime / Math.Max(wallSeconds, 1e-9):F1}x real time)");
        Console.WriteLine($"update ms p50 {FrameStats.Percentile(s.UpdateMs, 50):F3} p95 {FrameStats.Percentile(s.UpdateMs, 95):F3}; physics step ms p50 {FrameStats.Percentile(s.PhysicsMs, 50):F3} p95 {FrameStats.Percentile(s.PhysicsMs, 95):F3}");
        Console.WriteLine($"allocated {allocated / Math.Max(frames, 1)} bytes per frame; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("voxalon: " + message);
        return 2;
    }
}
