using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Tests.Services.Ads;

/// <summary>
/// An advertising SDK whose notifications the test raises by hand, each from a worker thread; the
/// returned task completes once the handlers have run there.
/// </summary>
internal sealed class FakeRewardedVideoSdk : IRewardedVideoSdk
{
    private readonly object gate = new();
    private readonly List<FakeRewardedAd> ads = new();
    private Action? onInitialized;

    public int InitializeCalls { get; private set; }
    public bool IsPresenting { get; set; }

    public IReadOnlyList<FakeRewardedAd> Ads { get { lock (gate) return ads.ToArray(); } }
    public FakeRewardedAd Latest { get { lock (gate) return ads[^1]; } }

    public void Initialize(Action onInitialized)
    {
        InitializeCalls++;
        this.onInitialized = onInitialized;
    }

    public Task CompleteInitialization()
    {
        var callback = onInitialized ?? throw new InvalidOperationException("Initialize was not called.");
        return FakeSdkThread.Run(callback);
    }

    public IRewardedVideoAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeRewardedAd(adUnitId);
        lock (gate) ads.Add(ad);
        return ad;
    }
}

internal sealed class FakeRewardedAd(string adUnitId) : IRewardedVideoAd
{
    private volatile bool loaded;
    private int loadCalls, showCalls;

    public string AdUnitId { get; } = adUnitId;
    public int LoadCalls => Volatile.Read(ref loadCalls);
    public int ShowCalls => Volatile.Read(ref showCalls);
    /// <summary>The thread the last notification was raised on.</summary>
    public int RaisedOnThread { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Closed;

    public bool IsLoaded() => loaded;
    public void LoadAd(AdRequest request) => Interlocked.Increment(ref loadCalls);

    public void Show()
    {
        Interlocked.Increment(ref showCalls);
        loaded = false;
    }

    public Task RaiseLoaded() => Raise(() => { loaded = true; Loaded?.Invoke(); });
    public Task RaiseFailedToLoad(string message) => Raise(() => FailedToLoad?.Invoke(message));
    public Task RaiseFailedToShow(string message) => Raise(() => FailedToShow?.Invoke(message));
    public Task RaiseUserEarnedReward() => Raise(() => UserEarnedReward?.Invoke(new AdReward("Reward", 1)));
    public Task RaiseClosed() => Raise(() => Closed?.Invoke());

    /// <summary>A watched video as the SDK reports it: the reward, then the close, on one worker.</summary>
    public Task RaiseWatched() => Raise(() => { UserEarnedReward?.Invoke(new AdReward("Reward", 1)); Closed?.Invoke(); });

    private Task Raise(Action notify) => FakeSdkThread.Run(() =>
    {
        RaisedOnThread = Environment.CurrentManagedThreadId;
        notify();
    });
}

/// <summary>Runs work on a thread of its own (a pool task could be run inline by the thread that waits for it).</summary>
internal static class FakeSdkThread
{
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { work(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "Fake SDK" };
        thread.Start();
        return done.Task;
    }
}
