using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The advert controller, once per launch: starts the advertising SDK once the consent screen is
/// gone, keeps one rewarded video loaded, shows it on request with the game frozen, and tells the
/// buttons when a video is available and how a shown one ended. The SDK calls back on its own
/// threads; those handlers only log and queue the game-visible effects on the host's dispatcher,
/// which runs them on the main thread in the order queued.
/// </summary>
public class ADManager : Behaviour
{
    public delegate void ADStatusCallback(bool status);
    public delegate void ADFinishedCallback(bool status);

    public const string InitializedMessage = "{AD INFO} - Initialized";
    public const string InitializationCallbackMessage = "Initialization Callback!";
    public const string TryPlayMessage = "{AD INFO} - Try Play Video";
    public const string PlayMessage = "{AD INFO} - Play Video";
    public const string FailedToLoadWarning = "HandleRewardedAdFailedToLoad event received with message: ";
    public const string FailedToShowWarning = "HandleRewardedAdFailedToShow event received with message: ";
    /// <summary>The placement sent with the advert events of failures, which belong to no button.</summary>
    public const string GeneralPlacement = "General";
    public const float ReloadDelaySeconds = 15f;
    public const float OfflineRetrySeconds = 5f;
    public const int FailSafeTaps = 2;

    private readonly object _adLock = new();
    private volatile IRewardedVideoAd? _rewardedAd;
    private GameHost? _host;
    private IRewardedVideoSdk? _sdk;
    private AdSettings? _settings;
    private bool _frozenForVideo;
    private volatile bool _rewardReported;

    /// <summary>The current rewarded video; null until the first request.</summary>
    public IRewardedVideoAd? rewardedAd => _rewardedAd;

    /// <summary>Set while a delayed reload waits (from its start until it requests the new video).</summary>
    public Coroutine? delayLoadRewardedCoroutine { get; private set; }

    /// <summary>Taps counted while the game is frozen behind a video.</summary>
    public int failSafeResumeTimescale { get; private set; }

    /// <summary>Raised on the main thread when a video became available (true) or stopped being available (false).</summary>
    public event ADStatusCallback? RewardedVideoStatusChanged;

    /// <summary>Raised on the main thread when a shown video ended with the reward earned (true), or without it: it failed to show or was closed before its end (false).</summary>
    public event ADFinishedCallback? RewardedVideoCompleted;

    public static ADManager? Instance => Singleton.Get<ADManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static ADManager? Require(object caller) => Singleton.Require<ADManager>(caller);

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Silent)) return;
        GameObject.DontDestroyOnLoad(gameObject);
        _host = Host;
        _sdk = AdvertisingSdk.For(_host);
        _settings = AdSettings.For(_host);
        StartCoroutine(StartWhenConsentIsSettled());
    }

    protected override void OnDestroy()
    {
        IRewardedVideoAd? ad;
        lock (_adLock) { ad = _rewardedAd; _rewardedAd = null; }
        if (ad != null) Unsubscribe(ad);
        Singleton.Release(this);
    }

    private IEnumerator StartWhenConsentIsSettled()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        while (GameManager.Instance is { CurrentGameState: GameManager.GameState.GDPR }) yield return Wait.EndOfFrame;
        _host!.Dispatcher.Enqueue(InitializeAds);
    }

    // Our platform is the desktop, where the local SDK runs: there is no platform to leave out.
    private void InitializeAds()
    {
        if (IsDestroyed) return;
        _host!.Log.Info(InitializedMessage);
        AdMediation.For(_host).ConsentNetwork.SetHasUserConsent(true);
        _sdk!.Initialize(HandleInitialized);
    }

    /// <summary>SDK thread.</summary>
    private void HandleInitialized() => _host!.Dispatcher.Enqueue(() =>
    {
        if (IsDestroyed) return;
        _host.Log.Info(InitializationCallbackMessage);
        AdMediation.For(_host).SecondNetwork.Initialize();
        RequestRewardedVideo();
    });

    /// <summary>Replaces the current video with a new one for the rewarded ad unit and starts loading it. Any thread.</summary>
    public void RequestRewardedVideo()
    {
        if (_sdk == null || _settings == null) return;
        var ad = _sdk.CreateRewardedAd(_settings.RewardedAdUnitId);
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.UserEarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        IRewardedVideoAd? old;
        lock (_adLock) { old = _rewardedAd; _rewardedAd = ad; }
        // What a replaced video still reports is about nothing the game shows.
        if (old != null) Unsubscribe(old);
        ad.LoadAd(new AdRequest());
    }

    private void Unsubscribe(IRewardedVideoAd ad)
    {
        ad.Loaded -= HandleRewardedAdLoaded;
        ad.FailedToLoad -= HandleRewardedAdFailedToLoad;
        ad.FailedToShow -= HandleRewardedAdFailedToShow;
        ad.UserEarnedReward -= HandleUserEarnedReward;
        ad.Closed -= HandleRewardedAdClosed;
    }

    /// <summary>True when a rewarded video exists and the SDK reports it loaded.</summary>
    public bool IsRewardedVideoAvailable() => _rewardedAd is { } ad && ad.IsLoaded();

    /// <summary>Shows the loaded video for a placement with the game frozen; does nothing when none is loaded.</summary>
    public void TryPlayRewardedVideo(string location)
    {
        Debug.Log(TryPlayMessage);
        var ad = _rewardedAd;
        if (ad == null || !ad.IsLoaded()) return;
        AnalyticsEventManager.ADEvent(AdAction.Show, AdType.RewardedVideo, _settings!.NetworkName, location);
        Debug.Log(PlayMessage);
        Time.timeScale = 0f;
        _frozenForVideo = true;
        failSafeResumeTimescale = 0;
        _rewardReported = false;
        ad.Show();
    }

    /// <summary>Sends the advert event "reward received" for a placement.</summary>
    public static void RewardReceived(string location)
        => AnalyticsEventManager.ADEvent(AdAction.RewardReceived, AdType.RewardedVideo, AdSettings.Current.NetworkName, location);

    protected override void Update()
    {
        if (Time.timeScale != 0f) { _frozenForVideo = false; return; }
        // Only a freeze of our own: the pause screen freezes the game too and must stay frozen.
        // Taps on the SDK's own video are the SDK's.
        if (!_frozenForVideo || _sdk!.IsPresenting || !PrimaryPointerWentDown()) return;
        failSafeResumeTimescale++;
        if (failSafeResumeTimescale < FailSafeTaps) return;
        failSafeResumeTimescale = 0;
        _host!.Dispatcher.Enqueue(ResumeGame());
    }

    private static bool PrimaryPointerWentDown()
        => Input.touchCount > 0 ? Input.GetTouch(0).phase == TouchPhase.Began : Input.GetMouseButtonDown(0);

    // ---- SDK notifications: SDK threads ----

    private void HandleRewardedAdLoaded() => _host!.Dispatcher.Enqueue(StatusChanged(true));

    private void HandleRewardedAdFailedToLoad(string message)
    {
        var h = _host!;
        h.Log.Warning(FailedToLoadWarning + message);
        // The analytics front door is main-thread only: the event goes first in the queue.
        h.Dispatcher.Enqueue(() => AnalyticsEventManager.ADEvent(AdAction.FailedShow, AdType.RewardedVideo, _settings!.NetworkName, GeneralPlacement, AdError.UnableToPrecache));
        h.Dispatcher.Enqueue(StartDelayedReload);
        h.Dispatcher.Enqueue(StatusChanged(false));
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        var h = _host!;
        h.Log.Warning(FailedToShowWarning + message);
        h.Dispatcher.Enqueue(() => AnalyticsEventManager.ADEvent(AdAction.FailedShow, AdType.RewardedVideo, _settings!.NetworkName, GeneralPlacement, AdError.Unknown));
        h.Dispatcher.Enqueue(StatusChanged(false));
        h.Dispatcher.Enqueue(Completed(false));
        h.Dispatcher.Enqueue(ResumeGame());
    }

    private void HandleUserEarnedReward(AdReward reward)
    {
        var h = _host!;
        _rewardReported = true;
        h.Dispatcher.Enqueue(ResumeGame());
        h.Dispatcher.Enqueue(StatusChanged(false));
        h.Dispatcher.Enqueue(Completed(true));
    }

    private void HandleRewardedAdClosed()
    {
        var h = _host!;
        h.Dispatcher.Enqueue(StatusChanged(false));
        // A video closed before its reward still ends: the button that started it stops listening
        // and pays nothing, instead of paying for the next button's video.
        if (!_rewardReported) h.Dispatcher.Enqueue(Completed(false));
        _rewardReported = false;
        h.Dispatcher.Enqueue(ResumeGame());
        RequestRewardedVideo();
    }

    // ---- main-thread effects ----

    private IEnumerator StatusChanged(bool status)
    {
        RewardedVideoStatusChanged?.Invoke(status);
        yield return null;
    }

    private IEnumerator Completed(bool status)
    {
        RewardedVideoCompleted?.Invoke(status);
        yield return null;
    }

    private IEnumerator ResumeGame()
    {
        yield return Wait.EndOfFrame;
        _host!.Time.timeScale = 1f;
        _frozenForVideo = false;
    }

    private void StartDelayedReload()
    {
        if (IsDestroyed || delayLoadRewardedCoroutine != null) return;
        delayLoadRewardedCoroutine = StartCoroutine(DelayedReload());
    }

    private IEnumerator DelayedReload()
    {
        // The wait counts game time, which stands still behind a frozen video.
        if (_frozenForVideo && _host!.Time.timeScale == 0f) _host.Dispatcher.Enqueue(ResumeGame());
        yield return Wait.Seconds(ReloadDelaySeconds);
        while (!_host!.Network.IsReachable) yield return Wait.Seconds(OfflineRetrySeconds);
        delayLoadRewardedCoroutine = null;
        RequestRewardedVideo();
    }
}
