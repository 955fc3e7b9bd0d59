using System.Collections;
using System.Text.RegularExpressions;
using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The local stand-in of the advertising SDK. It keeps the real one's threading: initialisation and
/// loads finish on worker threads and every notification is raised there. Delays are counted in the
/// host's real time (the main thread hands the work to a worker when it is due), so a headless run
/// sees them after the same number of frames; a deterministic host also waits for each worker, so
/// its notifications reach the game in the same frame and order every run. A shown video is a full-screen in-game overlay with
/// a countdown; nothing leaves the machine.
/// </summary>
public sealed partial class LocalRewardedVideoSdk : IRewardedVideoSdk
{
    public const string InvalidAdUnitMessage = "Invalid ad unit id.";
    public const string NoFillMessage = "No fill.";
    public const string NetworkErrorMessage = "Network error.";
    public const string NotReadyMessage = "The video is not ready to show.";
    public const string AlreadyShowingMessage = "Another video is already showing.";
    public const string PlaybackFailedMessage = "The video could not be played.";
    public const string RewardType = "Reward";

    private readonly GameHost _host;
    private readonly AdSettings _settings;
    private readonly object _gate = new();
    private readonly List<Task> _workers = new();
    private int _waiting;
    private volatile bool _initialized;
    private RewardedVideoOverlay? _overlay;

    public LocalRewardedVideoSdk(GameHost host)
    {
        this._host = host;
        _settings = AdSettings.For(host);
    }

    /// <summary>Ad units of this SDK read "lrv-", 16 digits, "/", 10 digits.</summary>
    public static bool IsValidAdUnitId(string? id) => id != null && AdUnitPattern().IsMatch(id);

    [GeneratedRegex(@"^lrv-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex AdUnitPattern();

    public bool IsInitialized => _initialized;

    /// <summary>True while the video overlay is up (main thread).</summary>
    public bool IsPresenting => _overlay.IsAlive() && _overlay!.IsShowing;

    /// <summary>The overlay of the last video shown, or null before the first.</summary>
    public RewardedVideoOverlay? Overlay => _overlay.IsAlive() ? _overlay : null;

    public void Initialize(Action onInitialized) => RunOnWorker(_settings.InitializeSeconds, () =>
    {
        _initialized = true;
        onInitialized();
    });

    public IRewardedVideoAd CreateRewardedAd(string adUnitId) => new LocalRewardedAd(this, adUnitId);

    /// <summary>True when no work waits for its time and every worker has finished.</summary>
    public bool IsIdle
    {
        get
        {
            lock (_gate) return _waiting == 0 && _workers.TrueForAll(static t => t.IsCompleted);
        }
    }

    /// <summary>Completes when every piece of work already handed to a worker has run (work still waiting for its time is not included).</summary>
    public Task WorkersDone()
    {
        lock (_gate)
        {
            _workers.RemoveAll(static t => t.IsCompleted);
            return Task.WhenAll(_workers.ToArray());
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker after <paramref name="delaySeconds"/> of the host's real time. Safe from any thread.</summary>
    private void RunOnWorker(float delaySeconds, Action work)
    {
        lock (_gate) _waiting++;
        if (delaySeconds <= 0f && GameHost.CurrentOrNull == _host) HandToWorker(work);
        else _host.Dispatcher.Enqueue(WhenDue(delaySeconds, work));
    }

    private IEnumerator WhenDue(float delaySeconds, Action work)
    {
        if (delaySeconds > 0f) yield return Wait.RealSeconds(delaySeconds);
        HandToWorker(work);
    }

    private void HandToWorker(Action work)
    {
        // A completion source rather than the work's own task: whoever waits for it cannot end up
        // running the work inline on its own (the main) thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _workers.RemoveAll(static t => t.IsCompleted);
            _workers.Add(done.Task);
            _waiting--;
        }
        ThreadPool.QueueUserWorkItem<object?>(_ =>
        {
            try { work(); }
            catch (Exception e)
            {
                // Nothing above a worker would see it: the game's log is the only witness.
                _host.Log.Error($"{e.GetType().Name} in a rewarded-video notification handler: {e.Message}");
            }
            finally { done.SetResult(); }
        }, null, preferLocal: false);
        // A seeded run: what the worker queues must land in the same frame, in the same order, every
        // time, so the main thread waits for it here (one piece of work at a time).
        if (_host.Options.Deterministic && GameHost.CurrentOrNull == _host) done.Task.Wait();
    }

    /// <summary>The overlay, made on first use; it lives as long as the host. Main thread.</summary>
    private RewardedVideoOverlay EnsureOverlay()
    {
        if (!_overlay.IsAlive()) _overlay = RewardedVideoOverlay.Create(_host);
        return _overlay!;
    }

    /// <summary>One rewarded video of the local SDK.</summary>
    private sealed class LocalRewardedAd(LocalRewardedVideoSdk sdk, string adUnitId) : IRewardedVideoAd
    {
        private const int Idle = 0, Loading = 1, Ready = 2, Spent = 3;
        private int _state;

        public string AdUnitId { get; } = adUnitId;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? UserEarnedReward;
        public event Action? Closed;

        public bool IsLoaded() => Volatile.Read(ref _state) == Ready;

        public void LoadAd(AdRequest request)
        {
            if (Interlocked.CompareExchange(ref _state, Loading, Idle) != Idle) return;
            var settings = sdk._settings;
            sdk.RunOnWorker(settings.LoadSeconds, () =>
            {
                string? failure = !IsValidAdUnitId(AdUnitId) ? InvalidAdUnitMessage
                    : settings.FailLoads ? NoFillMessage
                    : !sdk._host.Network.IsReachable ? NetworkErrorMessage
                    : null;
                if (failure != null)
                {
                    Volatile.Write(ref _state, Idle);
                    FailedToLoad?.Invoke(failure);
                    return;
                }
                Volatile.Write(ref _state, Ready);
                Loaded?.Invoke();
            });
        }

        public void Show()
        {
            var host = sdk._host;
            if (GameHost.CurrentOrNull != host)
            {
                // The overlay is a scene object: it can only be put up on the main thread.
                host.Dispatcher.Enqueue(Show);
                return;
            }
            var settings = sdk._settings;
            if (Interlocked.CompareExchange(ref _state, Spent, Ready) != Ready) { Fail(NotReadyMessage); return; }
            if (settings.FailShows) { Fail(PlaybackFailedMessage); return; }
            var overlay = sdk.EnsureOverlay();
            if (overlay.IsShowing) { Fail(AlreadyShowingMessage); return; }
            bool reports = !settings.ShowsNeverReport;
            overlay.Present(settings.VideoSeconds, rewarded =>
            {
                if (!reports) return;
                sdk.RunOnWorker(0f, () =>
                {
                    if (rewarded) UserEarnedReward?.Invoke(new AdReward(RewardType, 1));
                    Closed?.Invoke();
                });
            });
        }

        private void Fail(string message) => sdk.RunOnWorker(0f, () => FailedToShow?.Invoke(message));
    }
}
