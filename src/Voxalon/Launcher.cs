using Voxalon.Engine;
using Voxalon.Engine.Raylib;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Replays;
using Voxalon.Game.Sandboxes;
using Voxalon.Game.Services;

namespace Voxalon;

/// <summary>Starts the game (or a sandbox) in a window or headless.</summary>
public static class Launcher
{
    static Launcher() => SandboxCatalogue.RegisterAll((name, description, build) => SandboxRegistry.Register(name, description, build));

    public static string SandboxList() => string.Join(", ", SandboxRegistry.All.Select(e => e.Name));

    /// <summary>
    /// Starts, from the bare arguments, the workers a launch will want before the command line is
    /// read (that takes a few tens of milliseconds): the UI font for a window, the game's art. A
    /// wrong guess (a typo that ends in an error) only wastes some work on a worker.
    /// </summary>
    public static void StartEarly(string[] args)
    {
        bool Has(string option) => Array.IndexOf(args, option) >= 0;
        if (Has("--help") || Has("-h") || Has("-?") || Has("--version")) return;
        if (!Has("--headless")) RaylibFont.PrepareAhead();
        if (!Has("--sandbox") && !Has("--replay")) GameBoot.PaintAhead();
    }

    /// <summary>Runs what the options ask for; <paramref name="clockTicks"/> seeds a launch without --seed (the machine's clock when null).</summary>
    public static int Run(LaunchOptions o, Func<long>? clockTicks = null)
    {
        int seed = LaunchSeed.Resolve(o.Seed, clockTicks ?? LaunchSeed.ClockTicks);
        if (o.ScreenshotDirectory != null && FolderProblem(o.ScreenshotDirectory) is { } shotProblem)
            return Fail($"--screenshot-dir: cannot write into {o.ScreenshotDirectory}: {shotProblem}");
        if (!o.Headless && !RaylibApp.CanOpenWindow(out var reason)) return Fail(reason);
        // The font rasterises and the UI art paints on workers while the store opens, the game
        // builds and the window opens.
        if (!o.Headless) RaylibFont.PrepareAhead();
        if (o.Sandbox == null && o.ReplayPath == null) GameBoot.PaintAhead();
        if (o.Sandbox != null) return RunSandbox(o, seed);
        if (o.ReplayPath != null) return RunReplay(o);

        if (o.Headless)
        {
            using var session = Boot(o, seed);
            if (session.Host is not { } headless) return session.ExitCode;
            return session.Finish(RunHeadless(headless, o), o);
        }

        // The store opens and the game builds on a worker while this thread opens the window: each
        // takes a good part of the launch, and neither needs the other until the first frame.
        var boot = Task.Run(() => Boot(o, seed));
        Session? booted = null;
        try
        {
            int rc = RunWindow(o, seed, () => booted = boot.GetAwaiter().GetResult());
            booted ??= boot.GetAwaiter().GetResult();
            if (booted.Host == null) return booted.ExitCode;
            return booted.Finish(rc, o);
        }
        finally
        {
            // Also when the window never opened: the store's lock and the report are let go.
            (booted ?? boot.GetAwaiter().GetResult()).Dispose();
        }
    }

    /// <summary>
    /// A launch's game: the report, the store and the host with its reporter and recorder, or (no
    /// host) the exit code of what stopped it, already told on stderr.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public GameHost? Host;
        public TextWriter? Report;
        public MatchReporter? Reporter;
        public ReplayRecorder? Recorder;
        public int ExitCode;

        /// <summary>The run's exit code, or the report's write failure.</summary>
        public int Finish(int rc, LaunchOptions o)
            => Reporter?.WriteError is { } error ? Fail($"--report: cannot write {o.ReportPath}: {error}") : rc;

        public void Dispose()
        {
            var host = Host;
            Host = null;
            host?.Dispose();
            Close(Report);
            Report = null;
        }
    }

    /// <summary>Opens the report and the store, builds the game and attaches what watches it; on whichever thread calls it.</summary>
    private static Session Boot(LaunchOptions o, int seed)
    {
        var session = new Session();
        // Opened before the store, so a bad report path never gets as far as the player's progress.
        try
        {
            if (o.ReportPath != null) session.Report = new StreamWriter(o.ReportPath, append: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            session.ExitCode = Fail($"--report: cannot write {o.ReportPath}: {e.Message}");
            return session;
        }
        var report = session.Report;

        IPreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.Open(o.PrefsPath ?? SqlitePreferenceStore.DefaultPath(), Warn);
        }
        catch (PreferenceStoreInUseException e)
        {
            // Before any window is shown: a second copy must never write over the first one's progress.
            Console.Error.WriteLine("voxalon: " + e.Message);
            session.ExitCode = StoreInUseExitCode;
            return session;
        }
        catch (PreferenceStoreException e)
        {
            // The game still plays; the notice tells the player that progress is not being saved.
            store = new MemoryPreferenceStore(e.Message);
        }
        if (store.WriteFault is { } fault) Warn(GameHost.PrefsFaultMessage + fault);

        GameHost host;
        try
        {
            host = GameBoot.Create(new BootOptions
            {
                Seed = seed,
                Prefs = store,
                SetPrefs = o.SetPrefs,
                World = o.World,
                Input = o.Autoplay && o.Headless ? new AutoplayBot(seed) : null,
                Browser = new SystemBrowser(),
                // Headless runs read dates from game time, so a seed repeats offers, presents and timers too.
                Clock = o.Headless && !o.RealClock ? new GameTimeClock() : new SystemClock(),
                Deterministic = o.Headless,
                DrawsNothing = o.Headless,
                // Frame statistics are kept only for --bench: a long run would otherwise hold them all.
                Timestamp = o.Bench ? BenchReport.Timestamp : null,
                TimestampFrequency = BenchReport.TimestampFrequency,
            });
        }
        catch (ArgumentException e)
        {
            store.Dispose();
            session.ExitCode = Fail(e.Message);
            return session;
        }
        session.Host = host;
        LogToConsole(host);
        IconAtlas.Get(host);
        // A headless run says on stdout when each match ends and pays (a kill test times itself on it).
        var reporter = session.Reporter = MatchReporter.Attach(host, report ?? TextWriter.Null, o.Headless ? Console.Out : null);
        var recorder = session.Recorder = new ReplayRecorder(host, reporter, seed, o.World);
        if (o.Headless) host.Input.Source = recorder.Wrap(host.Input.Source);
        if (o.Matches is { } n) reporter.MatchWritten += count => { if (count >= n) host.Quit(); };
        if (o.Bench) reporter.MatchWritten += count => { if (BenchReport.IsHeapCheckpoint(count)) BenchReport.WriteHeap(Console.Out, count); };
        reporter.WriteFailed += _ => host.Quit();
        return session;
    }

    /// <summary>Closes the report; what a refused write left in its buffer was reported already.</summary>
    private static void Close(TextWriter? report)
    {
        try
        {
            report?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Null when files can be made in the folder (created if missing), else why not.</summary>
    internal static string? FolderProblem(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            using (File.Create(Path.Combine(full, $".voxalon-probe-{Environment.ProcessId}"), 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The game in its window. The end screen's REPLAY shows the match just played in the same
    /// window; the game waits, untouched, until the viewer goes back to it.
    /// </summary>
    private static int RunWindow(LaunchOptions o, int seed, Func<Session> boot)
    {
        ReplayViewer? viewer = null;
        bool asked = false;
        IInputSource? window = null;
        Session? session = null;
        GameHost? MakeHost()
        {
            session = boot();
            if (session.Host is not { } host) return null;
            host.MakeCurrent();
            // The configuration's fetch ran while the window opened: that wait is over already.
            var analytics = EventAnalyticsSdk.Current;
            analytics.FetchHeadStartSeconds = analytics.SecondsSinceFetchBegan;
            ReplayWatch.For(host).Requested = () => asked = true;
            return host;
        }
        float Step(float dt)
        {
            var host = session!.Host!;
            if (asked && viewer == null)
            {
                // The match on the end screen is the one after the last written.
                viewer = StartViewer(session.Recorder!.Current(session.Reporter!.Written + 1), host.Renderer, host.Window, host);
            }
            asked = false;
            if (viewer != null)
            {
                float shown = StepViewer(viewer, window, dt);
                if (viewer.State == ReplayViewer.Phase.Done)
                {
                    viewer.Dispose();
                    viewer = null;
                    host.MakeCurrent();
                }
                return shown;
            }
            host.Step(dt);
            return dt;
        }
        return RaylibApp.Run(MakeHost, WindowOptionsFor(o, seed, () => session?.Recorder, () => viewer, w => window = w, Step, game: true));
    }

    /// <param name="game">the game the window shows, which lends the replay its sound</param>
    private static ReplayViewer StartViewer(ReplayFile replay, IRenderer? renderer, IWindowService? window, GameHost? game = null)
    {
        var viewer = new ReplayViewer(replay, renderer, window, game);
        LogToConsole(viewer.Host);
        IconAtlas.Get(viewer.Host);
        return viewer;
    }

    /// <summary>One window frame of the viewer: its controls come from the window, the replay's input from the recording.</summary>
    private static float StepViewer(ReplayViewer viewer, IInputSource? window, float dt)
    {
        var controls = new InputFrame();
        window?.Poll(controls);
        return viewer.Frame(controls, dt, Raylib_cs.Raylib.GetScreenWidth());
    }

    /// <summary>A replay in the window: from the recorded launch's start, the match shown at the pace asked for; exits when it is over.</summary>
    private static int WatchReplay(LaunchOptions o)
    {
        ReplayViewer viewer;
        try
        {
            viewer = StartViewer(ReplayFile.Load(o.ReplayPath!), null, null);
        }
        catch (ReplayFileException e) { return Fail(e.Message); }
        using (viewer)
        {
            IInputSource? window = null;
            var recorded = viewer.Host.Input.Source;
            var options = new WindowOptions
            {
                Overlays = new IRenderer[] { new ReplayControlsOverlay(new RaylibUiRenderer(), () => viewer) },
                // The host keeps its recorded input; the window's drives only the viewer.
                InputFilter = w => { window = w; return recorded; },
                Frames = o.Frames ?? 0,
                ScreenshotDirectory = o.ScreenshotDirectory,
                ScreenshotIntervalSeconds = o.ScreenshotInterval,
                Bench = o.Bench,
                Step = dt =>
                {
                    bool before = viewer.MatchShownFrom >= 0;
                    float shown = StepViewer(viewer, window, dt);
                    // Says where the match starts, so screenshots can be lined up with the recorded game's.
                    if (!before && viewer.MatchShownFrom >= 0)
                        Console.WriteLine(FormattableString.Invariant($"replay: the match is shown from {viewer.MatchShownFrom:F2} s of the recording"));
                    if (viewer.State == ReplayViewer.Phase.Done)
                    {
                        Console.WriteLine("replay: over");
                        viewer.Host.Quit();
                    }
                    return shown;
                },
            };
            int rc = RaylibApp.Run(viewer.Host, options);
            if (viewer.Problem != null) return Fail(viewer.Problem);
            return rc;
        }
    }

    /// <summary>Plays a replay headless and appends its match's report line to --report (else prints it); in a window, shows it.</summary>
    private static int RunReplay(LaunchOptions o)
    {
        if (!o.Headless) return WatchReplay(o);
        try
        {
            string line = ReplayPlayer.Play(ReplayFile.Load(o.ReplayPath!));
            if (o.ReportPath != null) File.AppendAllText(o.ReportPath, line + Environment.NewLine);
            else Console.Out.WriteLine(line);
            return 0;
        }
        catch (ReplayFileException e) { return Fail(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"--report: cannot write {o.ReportPath}: {e.Message}"); }
    }

    private static int RunSandbox(LaunchOptions o, int seed)
    {
        if (o.World != null) SandboxCatalogue.World = o.World;
        if (!SandboxRegistry.TryGet(o.Sandbox!, out var entry))
            return Fail($"unknown sandbox '{o.Sandbox}'. Known: {SandboxList()}.");
        using var host = RaylibSandboxRunner.CreateHost(entry, seed);
        LogToConsole(host, LogLevel.Info);
        IconAtlas.Get(host);
        return o.Headless ? RunHeadless(host, o) : RaylibApp.Run(host, WindowOptionsFor(o, seed));
    }

    /// <summary>The window bench's series names for the game's frames.</summary>
    public const string InMatchPhase = "in match", MenusPhase = "menus";

    /// <summary>What the window bench holds a game's frames against, measured in the same run.</summary>
    private static IReadOnlyList<BenchReference> BenchReferencesFor(int seed)
        => SandboxRegistry.TryGet(BenchReport.TilesReference, out var tiles)
            ? [new BenchReference(BenchReport.TilesReference, () => RaylibSandboxRunner.CreateHost(tiles, seed)), new BenchReference("empty", null)]
            : [new BenchReference("empty", null)];

    private static string BenchPhase()
        => GameManager.Instance is { CurrentGameState: GameManager.GameState.Ingame } ? InMatchPhase : MenusPhase;

    private static WindowOptions WindowOptionsFor(LaunchOptions o, int seed, Func<ReplayRecorder?>? recorder = null, Func<ReplayViewer?>? viewer = null, Action<IInputSource>? windowSeen = null, Func<float, float>? step = null, bool game = false) => new()
    {
        BenchPhase = o.Bench && game ? BenchPhase : null,
        BenchReferences = o.Bench && game ? BenchReferencesFor(seed) : [],
        Overlays = viewer != null ? new IRenderer[] { new ReplayControlsOverlay(new RaylibUiRenderer(), viewer) } : new IRenderer[] { new RaylibUiRenderer() },
        InputFilter = window =>
        {
            windowSeen?.Invoke(window);
            IInputSource source = o.Autoplay ? new AutoplayBot(seed, window) { StateSeen = s => Console.WriteLine($"autoplay: {s}") } : window;
            return recorder?.Invoke()?.Wrap(source) ?? source;
        },
        Frames = o.Frames ?? 0,
        ScreenshotDirectory = o.ScreenshotDirectory,
        ScreenshotIntervalSeconds = o.ScreenshotInterval,
        Bench = o.Bench,
        Step = step,
        // The start screen takes a tap once the load screen is gone.
        Interactive = o.Sandbox == null ? () => LoadScreenControl.GameLoaded && GameManager.Instance is { CurrentGameState: GameManager.GameState.Pregame } : null,
    };

    private static int RunHeadless(GameHost host, LaunchOptions o)
    {
        var bench = o.Bench ? new BenchReport(host.Stats.WarmupFrames) : null;
        int n = 0;
        // With a limit of 3, n is 0, 1 and 2 on entry, so exactly three steps run. Without a limit
        // only a quit request ends the loop.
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
        // Log lines go to standard error, apart from the bench report that RunHeadless writes to
        // standard output.
        host.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        host.Log.SinkLevel = level;
    }

    /// <summary>Exit code of a launch on a store that another copy of the game has open.</summary>
    public const int StoreInUseExitCode = 3;

    private static void Warn(string message) => Console.Error.WriteLine("voxalon: warning: " + message);

    private static int Fail(string message)
    {
        Console.Error.WriteLine("voxalon: " + message);
        return 2;
    }
}
