using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Tests.Services.Ads;

/// <summary>
/// An advertising SDK whose notifications the test raises by hand, each from a worker thread; the
/// call returns once the handlers have run there.
/// </summary>
internal sealed class FakeRewardedVideoSdk : IRewardedVideoSdk
{
    private readonly object _gate = new();
    private readonly List<FakeRewardedAd> _ads = new();
    private Action? _onInitialized;

    public int InitializeCalls { get; private set; }
    public bool IsPresenting { get; set; }

    public IReadOnlyList<FakeRewardedAd> Ads { get { lock (_gate) return _ads.ToArray(); } }
    public FakeRewardedAd Latest { get { lock (_gate) return _ads[^1]; } }

    public void Initialize(Action onInitialized)
    {
        InitializeCalls++;
        this._onInitialized = onInitialized;
    }

    public void CompleteInitialization()
    {
        var callback = _onInitialized ?? throw new InvalidOperationException("Initialize was not called.");
        FakeSdkThread.Run(callback);
    }

    public IRewardedVideoAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeRewardedAd(adUnitId);
        lock (_gate) _ads.Add(ad);
        return ad;
    }
}

internal sealed class FakeRewardedAd(string adUnitId) : IRewardedVideoAd
{
    private volatile bool _loaded;
    private int _loadCalls, _showCalls;

    public string AdUnitId { get; } = adUnitId;
    public int LoadCalls => Volatile.Read(ref _loadCalls);
    public int ShowCalls => Volatile.Read(ref _showCalls);
    /// <summary>The thread the last notification was raised on.</summary>
    public int RaisedOnThread { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Closed;

    public bool IsLoaded() => _loaded;
    public void LoadAd(AdRequest request) => Interlocked.Increment(ref _loadCalls);

    public void Show()
    {
        Interlocked.Increment(ref _showCalls);
        _loaded = false;
    }

    public void RaiseLoaded() => Raise(() => { _loaded = true; Loaded?.Invoke(); });
    public void RaiseFailedToLoad(string message) => Raise(() => FailedToLoad?.Invoke(message));
    public void RaiseFailedToShow(string message) => Raise(() => FailedToShow?.Invoke(message));
    public void RaiseUserEarnedReward() => Raise(() => UserEarnedReward?.Invoke(new AdReward("Reward", 1)));
    public void RaiseClosed() => Raise(() => Closed?.Invoke());

    /// <summary>A watched video as the SDK reports it: the reward, then the close, on one worker.</summary>
    public void RaiseWatched() => Raise(() => { UserEarnedReward?.Invoke(new AdReward("Reward", 1)); Closed?.Invoke(); });

    private void Raise(Action notify) => FakeSdkThread.Run(() =>
    {
        RaisedOnThread = Environment.CurrentManagedThreadId;
        notify();
    });
}

/// <summary>
/// Runs work on a thread of its own and returns when it is done. The test thread is the game's main
/// thread (the host is thread-static) so it joins the worker instead of awaiting it: an await could
/// carry on on another thread. A pool task could also be run inline by the thread that waits for it.
/// </summary>
internal static class FakeSdkThread
{
    public static void Run(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "Fake SDK" };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(30))) throw new TimeoutException("A fake SDK notification did not finish.");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
