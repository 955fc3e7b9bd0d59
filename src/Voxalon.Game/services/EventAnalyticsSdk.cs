using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>
/// The local stand-in of the event-analytics SDK, once per launch: once initialised it keeps the
/// events in a file next to the preference store and fetches the remote configuration. The values
/// are read on a worker thread and handed to the main thread through the host's dispatcher a short
/// delay after the start; game state is only ever touched on the main thread.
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

    /// <summary>Where the remote configuration comes from; set before initialising (default: the file next to the store).</summary>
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

    /// <summary>Starts the SDK (main thread); later calls do nothing.</summary>
    public void Initialize(string key)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var host = GameHost.Current;
        var source = RemoteConfigSource ??= new LocalRemoteConfigFile(LocalServiceFiles.RemoteConfigPath(host.Prefs));
        // Its own thread: queued behind the start-up's painting and synthesis on the pool, a quick
        // read could miss its wait on a small machine and the game would go on without the values.
        var fetch = Task.Factory.StartNew(source.Read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        double due = host.Time.unscaledTimeAsDouble + ServiceSettings.Current.RemoteConfigDelaySeconds;
        host.Dispatcher.Enqueue(DeliverWhenDue(host, fetch, due));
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
