using Voxalon.Engine;
using Voxalon.Engine.Raylib;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Sandboxes;
using Voxalon.Game.Services;

namespace Voxalon;

/// <summary>Starts the game (or a sandbox) in a window or headless.</summary>
public static class Launcher
{
    static Launcher() => SandboxCatalogue.RegisterAll((name, description, build) => SandboxRegistry.Register(name, description, build));

    public static string SandboxList() => string.Join(", ", SandboxRegistry.All.Select(e => e.Name));

    public static int Run(LaunchOptions o)
    {
        var pairs = new List<(string, string)>();
        foreach (var kv in o.SetPrefs)
        {
            int eq = kv.IndexOf('=');
            if (eq <= 0) return Fail($"--set-pref expects KEY=VALUE, got '{kv}'.");
            pairs.Add((kv[..eq], kv[(eq + 1)..]));
        }
        if (!o.Headless && !RaylibApp.CanOpenWindow(out var reason)) return Fail(reason);
        if (o.Sandbox != null) return RunSandbox(o);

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
                World = o.World,
                Input = o.Autoplay && o.Headless ? new AutoplayBot(o.Seed) : null,
                Browser = new SystemBrowser(),
                Clock = new SystemClock(),
                Timestamp = BenchReport.Timestamp,
                TimestampFrequency = BenchReport.TimestampFrequency,
            });
        }
        catch (ArgumentException e)
        {
            store.Dispose();
            return Fail(e.Message);
        }
        TextWriter? report = null;
        try
        {
            if (o.ReportPath != null) report = new StreamWriter(o.ReportPath, append: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Dispose();
            return Fail($"--report: cannot write {o.ReportPath}: {e.Message}");
        }
        using (host)
        using (report)
        {
            LogToConsole(host);
            IconAtlas.Get(host);
            var reporter = MatchReporter.Attach(host, report ?? TextWriter.Null);
            if (o.Matches is { } n) reporter.MatchWritten += count => { if (count >= n) host.Quit(); };
            return o.Headless ? RunHeadless(host, o) : RaylibApp.Run(host, WindowOptionsFor(o));
        }
    }

    private static int RunSandbox(LaunchOptions o)
    {
        if (o.World != null) SandboxCatalogue.World = o.World;
        if (!SandboxRegistry.TryGet(o.Sandbox!, out var entry))
            return Fail($"unknown sandbox '{o.Sandbox}'. Known: {SandboxList()}.");
        using var host = RaylibSandboxRunner.CreateHost(entry, o.Seed);
        LogToConsole(host, LogLevel.Info);
        IconAtlas.Get(host);
        return o.Headless ? RunHeadless(host, o) : RaylibApp.Run(host, WindowOptionsFor(o));
    }

    private static WindowOptions WindowOptionsFor(LaunchOptions o) => new()
    {
        Overlays = new IRenderer[] { new RaylibUiRenderer() },
        InputFilter = o.Autoplay ? window => new AutoplayBot(o.Seed, window) { StateSeen = s => Console.WriteLine($"autoplay: {s}") } : null,
        Frames = o.Frames ?? 0,
        ScreenshotDirectory = o.ScreenshotDirectory,
        ScreenshotIntervalSeconds = o.ScreenshotInterval,
        Bench = o.Bench,
    };

    private static int RunHeadless(GameHost host, LaunchOptions o)
    {
        var bench = o.Bench ? new BenchReport(host.Stats.WarmupFrames) : null;
        int n = 0;
        while (!host.QuitRequested && (o.Frames is not { } max || n < max))
        {
            bench?.BeginFrame(host);
            host.Step(GameHost.HeadlessFrameSeconds);
            bench?.EndFrame(host);
            n++;
        }
        bench?.Write(host, Console.Out, "headless, fixed 1/60 s frames");
        return 0;
    }

    private static void LogToConsole(GameHost host, LogLevel level = LogLevel.Warning)
    {
        host.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        host.Log.SinkLevel = level;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("voxalon: " + message);
        return 2;
    }
}
