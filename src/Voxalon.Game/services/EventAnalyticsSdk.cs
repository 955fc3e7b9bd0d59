using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>
/// The local stand-in of the event-analytics SDK, once per launch: once initialised it keeps the
/// events in a file next to the preference store and fetches the remote configuration. The values
/// are read on a worker thread and handed to the main thread a short delay after the fetch began (at
/// boot when consent is stored, else at the start): through the host's dispatcher, or at the start
/// itself when the delay ran out before the first frame. Game state is only ever touched on the
/// main thread.
/// </summary>
public sealed class EventAnalyticsSdk
{
    /// <summary>Longest the main thread waits for a worker that is still reading when the values are due.</summary>
    public const int MaxFetchWaitMilliseconds = 2000;
    public const string FetchTimedOutWarning = "The remote configuration did not arrive in time; going on without it.";

    private IReadOnlyDictionary<string, string> _remoteConfigs = RemoteConfigResult.Empty.Values;

    /// <summary>The current host's SDK.</summary>
    public static EventAnalyticsSdk Current => GameHost.Current.State<EventAnalyticsSdk>();

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Where the remote configuration comes from (default: the file next to the store); set before
    /// the fetch begins, which with consent stored is at boot (<see cref="Core.BootOptions.RemoteConfig"/>).
    /// </summary>
    public IRemoteConfigSource? RemoteConfigSource { get; set; }

    private IAnalyticsBackend? _sink;
    private bool _sinkResolved;

    /// <summary>
    /// The local outbox the analytics stand-ins write to (default: the events file next to the
    /// store; none for an in-memory store). Event analytics writes to it only once initialised.
    /// </summary>
    public IAnalyticsBackend? Sink
    {
        get
        {
            if (!_sinkResolved)
            {
                _sinkResolved = true;
                var host = GameHost.Current;
                if (LocalServiceFiles.EventsPath(host.Prefs) is { } events) _sink = new JsonLinesAnalyticsFile(events, host.Clock, host.Log);
            }
            return _sink;
        }
        set { _sink = value; _sinkResolved = true; }
    }

    /// <summary>True once the remote configuration arrived.</summary>
    public bool IsRemoteConfigsReady { get; private set; }

    /// <summary>Raised on the main thread when the remote configuration arrived.</summary>
    public event Action? RemoteConfigsUpdated;

    /// <summary>A remote value as text; <paramref name="defaultValue"/> when absent.</summary>
    public string GetRemoteConfigsValueAsString(string key, string defaultValue = "")
        => _remoteConfigs.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The remote configuration's fetch, once begun.</summary>
    private Task<RemoteConfigResult>? _fetch;
    private DateTime _fetchBegunAt;

    /// <summary>The fetch of the remote configuration is under way (begun early, or by the start).</summary>
    public bool IsFetchBegun => _fetch != null;

    /// <summary>
    /// Seconds the fetch had already been under way when the host ran its first frame; they count
    /// against the remote configuration's delay. The window sets it before the first frame (a replay,
    /// from its recording), so the wait runs while the window opens. 0 by default: the whole delay
    /// is counted in game time from the start, as a seeded headless run needs.
    /// </summary>
    public double FetchHeadStartSeconds
    {
        get => _headStart;
        set => _headStart = double.IsFinite(value) ? Math.Clamp(value, 0, MaxHeadStartSeconds) : 0;
    }
    private double _headStart;

    /// <summary>Longer than any delay; a clock that jumped cannot make a head start of hours.</summary>
    public const double MaxHeadStartSeconds = 10;

    /// <summary>Seconds since the fetch began by the host's clock (0 when it has not begun).</summary>
    public double SecondsSinceFetchBegan => _fetch == null ? 0 : (GameHost.Current.Clock.LocalNow - _fetchBegunAt).TotalSeconds;

    /// <summary>
    /// Begins fetching the remote configuration on a worker, ahead of <see cref="Initialize"/> (which
    /// takes this fetch over): call it only once consent exists. Nothing is delivered, and no event
    /// kept, before the SDK is started. Later calls do nothing.
    /// </summary>
    public void BeginFetch()
    {
        if (_fetch != null) return;
        var host = GameHost.Current;
        var source = RemoteConfigSource ??= new LocalRemoteConfigFile(LocalServiceFiles.RemoteConfigPath(host.Prefs));
        _fetchBegunAt = host.Clock.LocalNow;
        // Its own thread: queued on the pool behind the start-up's painting and synthesis, a quick
        // read could miss its wait on a small machine and the game would go on without the values.
        _fetch = Task.Factory.StartNew(source.Read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts the SDK (main thread); later calls do nothing.</summary>
    public void Initialize(string key)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var host = GameHost.Current;
        BeginFetch();
        double wait = ServiceSettings.Current.RemoteConfigDelaySeconds - _headStart;
        if (_headStart > 0 && wait <= 0)
        {
            // The delay ran out before the first frame: the values are there as the SDK starts, so
            // the first frame's load screen already creates the world and the bar sets off at once.
            Deliver(host, _fetch!);
            return;
        }
        host.Dispatcher.Enqueue(DeliverWhenDue(host, _fetch!, host.Time.unscaledTimeAsDouble + wait));
    }

    /// <summary>Keeps an event once the SDK runs; before that nothing is kept.</summary>
    public void Record(AnalyticsEvent e)
    {
        if (IsInitialized) Sink?.Send(e);
    }

    // The delay counts game time rather than the worker's own clock, so a seeded headless run gets
    // its values in the same frame every time; a local file is read long before it is due.
    private IEnumerator DeliverWhenDue(GameHost host, Task<RemoteConfigResult> fetch, double due)
    {
        while (host.Time.unscaledTimeAsDouble < due - 1e-9) yield return null;
        Deliver(host, fetch);
    }

    private void Deliver(GameHost host, Task<RemoteConfigResult> fetch)
    {
        RemoteConfigResult result;
        try
        {
            // A deterministic host never goes on without the values: whether they were in time must not depend on the machine.
            bool arrived = host.Options.Deterministic ? fetch.Wait(Timeout.Infinite) : fetch.Wait(MaxFetchWaitMilliseconds);
            result = arrived ? fetch.Result : new RemoteConfigResult(RemoteConfigResult.Empty.Values, FetchTimedOutWarning);
        }
        catch (AggregateException e)
        {
            result = new RemoteConfigResult(RemoteConfigResult.Empty.Values, $"The remote configuration could not be fetched ({e.InnerException?.Message}); going on without it.");
        }
        if (result.Warning != null) host.Log.Warning(result.Warning);
        // Once here, for every source: the values are then copied into events without a second look.
        var (values, tooLong) = RemoteConfigResult.WithinLimits(result.Values);
        if (tooLong != null) host.Log.Warning(tooLong);
        _remoteConfigs = values;
        IsRemoteConfigsReady = true;
        RemoteConfigsUpdated?.Invoke();
    }
}
