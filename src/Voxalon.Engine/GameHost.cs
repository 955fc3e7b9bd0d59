using Voxalon.Engine.Audio;
using Voxalon.Engine.Storage;

namespace Voxalon.Engine;

/// <summary>What a host is built with. Everything has a headless default.</summary>
public sealed class GameHostOptions
{
    public int Seed { get; init; }
    /// <summary>The preference store; an in-memory one when null.</summary>
    public IPreferenceStore? Prefs { get; init; }
    public IInputSource? Input { get; init; }
    public IClock? Clock { get; init; }
    public IBrowser? Browser { get; init; }
    public INetworkStatus? Network { get; init; }
    /// <summary>The sound device; a silent recording backend when null.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>
    /// Work that finishes on other threads reaches the game at fixed frames: whoever hands work to a
    /// worker waits for it before the frame goes on (headless runs, so a seed repeats a run exactly).
    /// </summary>
    public bool Deterministic { get; init; }
    /// <summary>Rethrow what behaviours throw instead of logging it (tests want the fault, players want the game to go on).</summary>
    public bool RethrowExceptions { get; init; }
    /// <summary>Nothing will ever draw this host's frames (a headless launch): work done only for the picture may be skipped.</summary>
    public bool DrawsNothing { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Reads high-resolution timestamps for frame statistics (the app passes a real timer); null = no statistics.</summary>
    public Func<long>? Timestamp { get; init; }
    public long TimestampFrequency { get; init; } = 1;
}

/// <summary>Draws the host's scenes; the window backend implements it, headless runs have none.</summary>
public interface IRenderer
{
    /// <summary>Called once per frame on the main thread after LateUpdate.</summary>
    void Draw(GameHost host);
}

/// <summary>
/// One running game: its clocks, random source, scenes, behaviours, coroutines, physics, input,
/// preference store and services. Nothing is global: the static facades (Time, Rng, Input, Debug,
/// singletons) resolve through <see cref="Current"/>, the host last made current on this thread.
///
/// Frame order of <see cref="Step"/>:
/// 1. sound voices advance by the frame's real time; input is sampled; asynchronous scene operations advance;
/// 2. fixed steps of 0.02 s of scaled time (none at time scale 0, at most 5 a frame): Start of
///    new behaviours, FixedUpdate, one physics step, collision and trigger callbacks, coroutines
///    waiting for the fixed step;
/// 3. the main-thread dispatcher is drained; Start of new behaviours, then Update;
/// 4. coroutines waiting for the next frame, seconds (scaled or real) or a condition;
/// 5. animators advance and fire their events;
/// 6. LateUpdate;
/// 7. the renderer draws (3D, then UI);
/// 8. coroutines waiting for the end of the frame; deferred destroys; synchronous scene loads.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    public const int MaxFixedStepsPerFrame = 5;
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly Dictionary<Type, object> _singletons = new();
    private readonly Dictionary<Type, object> _state = new();
    private double _fixedAccumulator;
    private double _nextPrefsRetry;

    /// <summary>Real seconds between two tries to store what the preference store holds while it cannot write.</summary>
    public const double PrefsRetrySeconds = 5.0;

    public const string PrefsFaultMessage = "Progress cannot be saved right now; it is kept in memory and saved as soon as the disk allows. ";
    public const string PrefsSavedAgainMessage = "Progress is saved again: everything held in memory was written to the preference store.";
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        _current = this;
        Time = new GameTime();
        Random = new RandomSource(Options.Seed);
        Log = new Log(this);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputSystem(Options.Input ?? new NullInputSource());
        Screen = new ScreenInfo { width = Options.ScreenWidth, height = Options.ScreenHeight };
        Dispatcher = new MainThreadDispatcher();
        Haptics = new Haptics(this);
        Prefs = Options.Prefs ?? new MemoryPreferenceStore();
        Prefs.WriteFaultChanged += LogPrefsFault;
        if (Prefs.WriteFault != null) LogPrefsFault(Prefs);
        Clock = Options.Clock ?? new ManualClock();
        if (Clock is GameTimeClock driven) driven.Bind(Time);
        Browser = Options.Browser ?? new RecordingBrowser();
        Network = Options.Network ?? new FixedNetworkStatus(true);
        Animators = new AnimatorSystem();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this, Options.Audio);
        Stats = new FrameStats(Options.Timestamp, Options.TimestampFrequency);
    }

    /// <summary>The host made current on this thread (by construction or <see cref="MakeCurrent"/>).</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host is current on this thread.");
    public static GameHost? CurrentOrNull => _current;

    public void MakeCurrent() => _current = this;

    public GameHostOptions Options { get; }
    public GameTime Time { get; }
    public RandomSource Random { get; }
    public Log Log { get; }
    public Lifecycle Lifecycle { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }
    public ScreenInfo Screen { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public Haptics Haptics { get; }
    public IPreferenceStore Prefs { get; }
    public IClock Clock { get; }
    public IBrowser Browser { get; }
    public INetworkStatus Network { get; }
    public AnimatorSystem Animators { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public FrameStats Stats { get; }
    public IRenderer? Renderer { get; set; }

    private IWindowService _window = NoWindow.Instance;
    /// <summary>The window the host runs in; <see cref="NoWindow"/> until a window backend opens one.</summary>
    public IWindowService Window
    {
        get => _window;
        set
        {
            _window = value ?? NoWindow.Instance;
            WindowChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when a window backend hands the host its window (before the first frame is drawn in it), or takes it back.</summary>
    public event Action<GameHost>? WindowChanged;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Raised after every frame, on the main thread.</summary>
    public event Action<GameHost>? FrameEnded;

    /// <summary>Raised once when the host is disposed, before its scenes unload and its store closes, on the main thread.</summary>
    public event Action<GameHost>? Disposing;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds (see the frame order above).</summary>
    public void Step(float frameSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameHost));
        _current = this;
        if (InFrame) throw new InvalidOperationException("Step cannot be called from inside a frame.");
        InFrame = true;
        try { RunFrame(frameSeconds); }
        finally { InFrame = false; }
        FrameEnded?.Invoke(this);
    }

    private void RunFrame(float frameSeconds)
    {
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = frameSeconds;
        t.unscaledTimeAsDouble += frameSeconds;
        float dt = Math.Min(frameSeconds, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = dt;
        t.timeAsDouble += dt;
        long t0 = Stats.Now();

        // 1. input and scene operations (voices first advance by this frame's real time)
        Audio.Advance(frameSeconds);
        Input.Sample();
        if (Input.Frame.focusChanged) { Lifecycle.BroadcastFocus(Input.Frame.hasFocus); Lifecycle.BroadcastPause(!Input.Frame.hasFocus); }
        Scenes.PollOperations();

        // 2. fixed steps
        _fixedAccumulator += dt;
        int steps = 0;
        long physicsTicks = 0;
        while (_fixedAccumulator >= t.fixedDeltaTime - 1e-7 && t.fixedDeltaTime > 0f)
        {
            if (steps == MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            t.inFixedTimeStep = true;
            t.deltaTime = t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            long p0 = Stats.Now();
            Physics.Step(t.fixedDeltaTime);
            physicsTicks += Stats.Now() - p0;
            Physics.DispatchContacts();
            Coroutines.RunFixedPhase();
            t.inFixedTimeStep = false;
            t.deltaTime = dt;
            _fixedAccumulator -= t.fixedDeltaTime;
            steps++;
        }

        // 3-6. update, coroutines, animators, late update
        Dispatcher.Drain(this);
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Coroutines.RunFramePhase();
        Animators.Advance(dt, frameSeconds);
        Lifecycle.RunLateUpdate();
        long t1 = Stats.Now();

        // 7. draw
        Renderer?.Draw(this);
        long t2 = Stats.Now();

        // 8. end of frame
        Coroutines.RunEndOfFramePhase();
        Lifecycle.FlushDestroys();
        Scenes.FlushSyncLoads();
        Lifecycle.FlushDestroys();
        RetryPrefs();
        Stats.Record(t1 - t0 - physicsTicks, physicsTicks, t2 - t1, Stats.Now() - t0, steps);
    }

    // Held values go to disk as soon as it takes them, even when the game writes nothing for a while.
    private void RetryPrefs()
    {
        if (Prefs.WriteFault == null) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < _nextPrefsRetry) return;
        _nextPrefsRetry = now + PrefsRetrySeconds;
        Prefs.Flush();
    }

    // Once per change of the store's state, not once per write.
    private void LogPrefsFault(Storage.IPreferenceStore store)
    {
        if (store.WriteFault is { } fault)
        {
            _nextPrefsRetry = Time.unscaledTimeAsDouble + PrefsRetrySeconds;
            Log.Warning(PrefsFaultMessage + fault);
        }
        else Log.Info(PrefsSavedAgainMessage);
    }

    /// <summary>Runs headless frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Round(seconds / HeadlessFrameSeconds);
        for (int i = 0; i < frames; i++) Step(HeadlessFrameSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> headless frames of 1/60 s.</summary>
    public void AdvanceFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(HeadlessFrameSeconds);
    }

    /// <summary>Runs headless frames until the condition holds; false if it did not within the limit.</summary>
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / HeadlessFrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(HeadlessFrameSeconds);
        }
        return condition();
    }

    // ---- singletons and class-wide values, scoped to this host ----

    public T? GetSingleton<T>() where T : class
        => _singletons.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void SetSingleton<T>(T? value) where T : class
    {
        if (value == null) _singletons.Remove(typeof(T));
        else _singletons[typeof(T)] = value;
    }

    /// <summary>Clears the singleton only if it is still <paramref name="value"/>.</summary>
    public void ClearSingleton<T>(T value) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value)) _singletons.Remove(typeof(T));
    }

    /// <summary>A class-wide value bag of type T: created on first use, lives as long as the host (survives scene reloads).</summary>
    public T State<T>() where T : class, new()
    {
        if (!_state.TryGetValue(typeof(T), out var v)) { v = new T(); _state[typeof(T)] = v; }
        return (T)v;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _current = this;
        try { Disposing?.Invoke(this); } catch (Exception e) { Log.Error($"While shutting down: {e.Message}"); }
        try { Scenes.UnloadAll(); } catch (Exception e) { Log.Error($"While shutting down: {e.Message}"); }
        Audio.StopAll();
        Physics.Dispose();
        Prefs.WriteFaultChanged -= LogPrefsFault;
        Prefs.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}

/// <summary>Frame-time statistics for the bench: update, physics and draw costs per frame.</summary>
public sealed class FrameStats
{
    private readonly Func<long>? _clock;
    private readonly double _toMs;
    /// <summary>Frames kept for the percentiles (the first ones after the warm-up).</summary>
    public const int MaxRecordedFrames = 200_000;
    public readonly List<float> UpdateMs, PhysicsMs, DrawMs, FrameMs;
    public int PhysicsSteps { get; private set; }
    public bool Enabled => _clock != null;
    /// <summary>Frames to skip before recording (start-up is not steady play).</summary>
    public int WarmupFrames { get; set; } = 30;
    private int _frames;

    internal FrameStats(Func<long>? clock, long frequency)
    {
        _clock = clock;
        _toMs = 1000.0 / Math.Max(1, frequency);
        // Sized once when recording, so a long bench run does not grow the heap it reports.
        int capacity = clock == null ? 0 : MaxRecordedFrames;
        UpdateMs = new(capacity);
        PhysicsMs = new(capacity);
        DrawMs = new(capacity);
        FrameMs = new(capacity);
    }

    internal long Now() => _clock?.Invoke() ?? 0;

    internal void Record(long update, long physics, long draw, long frame, int steps)
    {
        if (_clock == null || ++_frames <= WarmupFrames) return;
        if (FrameMs.Count >= MaxRecordedFrames) return;
        UpdateMs.Add((float)(update * _toMs));
        PhysicsMs.Add(steps > 0 ? (float)(physics * _toMs / steps) : float.NaN);
        DrawMs.Add((float)(draw * _toMs));
        FrameMs.Add((float)(frame * _toMs));
        PhysicsSteps += steps;
    }

    public static float Percentile(IReadOnlyList<float> values, float p)
    {
        var v = values.Where(x => !float.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0f;
        int i = (int)Math.Clamp(Math.Ceiling(p / 100f * v.Length) - 1, 0, v.Length - 1);
        return v[i];
    }
}
