using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Tests.Services.Ads;

/// <summary>
/// The smallest scene for rewarded videos: the ADManager, an event system and a canvas that
/// rewarded buttons are built on, with the fake SDK (or the local one) behind it.
/// </summary>
internal sealed class AdsScene : IDisposable
{
    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    /// <summary>The fake SDK; null when the scene runs the local one.</summary>
    public FakeRewardedVideoSdk? Fake { get; }
    public RectTransform Canvas { get; private set; } = null!;
    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public AdsScene(bool localSdk = false, Action<GameHost>? configure = null, Action<Scene>? build = null, IInputSource? input = null)
    {
        if (!localSdk) Fake = new FakeRewardedVideoSdk();
        Game = new TestGame(scene =>
        {
            new GameObject("ADManager").AddComponent<ADManager>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            Canvas = (RectTransform)canvas.transform;
            build?.Invoke(scene);
        }, beforeLoad: host =>
        {
            if (Fake != null) AdvertisingSdk.Use(host, Fake);
            configure?.Invoke(host);
        }, input: input);
    }

    public ADManager Ads => ADManager.Instance!;
    public FakeRewardedVideoSdk Sdk => Fake!;
    public LocalRewardedVideoSdk Local => (LocalRewardedVideoSdk)AdvertisingSdk.For(Host);
    public FixedNetworkStatus Network => (FixedNetworkStatus)Host.Network;

    public void Frames(int n) => Game.Frames(n);
    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Runs the start-up until the SDK was asked to initialise (two end-of-frame waits, then the dispatcher).</summary>
    public void RunUntilInitializeAsked()
    {
        if (!Host.AdvanceUntil(() => Sdk.InitializeCalls > 0, 1f)) throw new Xunit.Sdk.XunitException("The SDK was never initialised.");
    }

    /// <summary>Start-up done, the SDK ready and the first video requested (not loaded yet).</summary>
    public FakeRewardedAd StartAds()
    {
        RunUntilInitializeAsked();
        Sdk.CompleteInitialization();
        Frames(1);
        return Sdk.Latest;
    }

    /// <summary>Start-up done and the first video loaded and announced.</summary>
    public FakeRewardedAd StartWithVideo()
    {
        var ad = StartAds();
        ad.RaiseLoaded();
        Frames(1);
        return ad;
    }

    public RewardedADButton AddButton(string location, bool singleUse = false, float y = 0f)
    {
        var b = RewardedButtonUI.Build(Canvas, IconAtlas.Get(Host), "x3", Color.FromHex("#FF9F1C"), location, singleUse);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(0f, y);
        return b;
    }

    /// <summary>A tap on the middle of a rewarded button.</summary>
    public void Press(RewardedADButton b) => Game.Tap(((RectTransform)b.transform).GetScreenRect().center);

    /// <summary>A tap where no UI is.</summary>
    public void TapNowhere() => Game.Tap(new Vector2(5f, 5f));

    /// <summary>Steps frames, letting the local SDK's workers finish before each, until the condition holds.</summary>
    public void RunLocalSdkUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            JoinWorkers(Local);
            if (condition()) return;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"Never happened: {what}.");
    }

    /// <summary>Steps frames, letting the local SDK's workers finish between them, until it has nothing left to do.</summary>
    public void SettleLocalSdk(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            JoinWorkers(Local);
            Frames(1);
            if (Local.IsIdle && Host.Dispatcher.Pending == 0) return;
        }
        throw new Xunit.Sdk.XunitException("The local SDK never settled.");
    }

    /// <summary>
    /// Blocks until the local SDK's workers have run what they were handed. The test thread is the
    /// game's main thread (the host is thread-static), so it waits here instead of awaiting, which
    /// could carry on on another thread; the workers need nothing from the waiting thread.
    /// </summary>
    public static void JoinWorkers(LocalRewardedVideoSdk sdk)
    {
        if (!sdk.WorkersDone().Wait(TimeSpan.FromSeconds(30))) throw new Xunit.Sdk.XunitException("The local SDK's workers did not finish.");
    }

    public string[] AdEvents() => AnalyticsEventManager.Sent.Where(e => e.Kind.StartsWith("ad:", StringComparison.Ordinal))
        .Select(e => $"{e.Kind}|{e.Name}|{e.AdType}|{e.Network}|{e.Error}").ToArray();

    public void Dispose() => Game.Dispose();
}
