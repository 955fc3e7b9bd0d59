/*
 * Runs the ADManager and the rewarded buttons against the local SDK, which loads on worker threads
 * and shows its video in an overlay. Most tests build a Scene, wait in Ready for the first video,
 * open it with PressAndShow, and then close, skip or break it. After that they check the payout,
 * the time scale and the log. Worker results reach the game only through stepped frames, so the
 * tests join the workers or settle the SDK before asserting. Two tests use the SDK directly to pin
 * down its timing and threads, and the last plays the ads sandbox.
 */
using Voxalon.Engine;
using Voxalon.Game.Sandboxes;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Tests.Services.Ads;

public class LocalRewardedVideoTests
{
    private static AdsScene Scene(Action<AdSettings>? settings = null, IInputSource? input = null) => new(localSdk: true, configure: h =>
    {
        // The delays are zeroed first and the caller's settings applied after, so a test can put
        // one back, as the load timing test does with 0.5 seconds. All of it happens before the
        // scene loads.
        var a = AdSettings.For(h);
        a.InitializeSeconds = 0f;
        a.LoadSeconds = 0f;
        settings?.Invoke(a);
    }, input: input);

    /// <summary>Start-up done and the first video loaded; a button is on the canvas.</summary>
    private static RewardedADButton Ready(AdsScene s)
    {
        var b = s.AddButton("Shop");
        s.RunLocalSdkUntil(() => b.buttonStatus == RewardedADButtonStatus.Rewarded, "the first video is ready");
        return b;
    }

    private static RewardedVideoOverlay PressAndShow(AdsScene s, RewardedADButton b)
    {
        s.Press(b);
        // A press opens the video only after the activation delay; the extra 0.05 seconds carries
        // the clock safely past it.
        s.Seconds(RewardedADButton.ActivationDelaySeconds + 0.05f);
        var video = RewardedVideoOverlay.Of(s.Host);
        Assert.NotNull(video);
        Assert.True(video!.IsShowing);
        return video;
    }

    private static void Tap(AdsScene s, Component c) => s.Game.Tap(((RectTransform)c.transform).GetScreenRect().center);

    /// <summary>
    /// Closing 0.3 seconds after the full length finds the close text and pays once; closing after
    /// 2 seconds finds the skip text and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.DefaultVideoSeconds + 0.3f, RewardedVideoOverlay.CloseText, true)]
    [InlineData(2f, RewardedVideoOverlay.SkipText, false)]
    public void Video_CountsDownWhileTheGameIsFrozen_AndPaysOnlyWhenClosedAfterTheEnd(float closeAfter, string closeReads, bool pays)
    {
        using var s = Scene();
        var b = Ready(s);
        int paid = 0;
        b.RewardedADCompleted += () => paid++;
        var video = PressAndShow(s, b);
        // Game time is noted while frozen and must read the same after the countdown, so the video
        // cannot be counting in scaled time.
        float gameClock = s.Host.Time.time;
        Assert.Equal(0f, s.Host.Time.timeScale);
        Assert.True(s.Local.IsPresenting);

        s.Seconds(closeAfter);
        Assert.Equal(closeReads, video.closeLabel!.text);
        Assert.Equal(gameClock, s.Host.Time.time);
        Tap(s, video.closeButton!);
        // The close is reported from a worker and handled in a later frame; settling runs both and
        // also lets the next video load, which the last assertion needs.
        s.SettleLocalSdk();

        Assert.False(video.IsShowing);
        Assert.Equal(pays ? 1 : 0, paid);
        Assert.Equal(1f, s.Host.Time.timeScale);
        // The next video was requested and loaded in the meantime.
        Assert.Equal(RewardedADButtonStatus.Rewarded, b.buttonStatus);
    }

    [Fact]
    public void Video_CoversEverything_TakesThePointer_AndSurvivesASceneLoad()
    {
        using var s = Scene();
        var b = Ready(s);
        var video = PressAndShow(s, b);
        var buttonCentre = ((RectTransform)b.transform).GetScreenRect().center;

        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(buttonCentre, hits);
        // The front hit may be a child of the overlay, so the roots are compared.
        Assert.Same(video.gameObject, hits[0].gameObject.transform.root.gameObject);

        // Taps on the video are the SDK's: they neither unfreeze the game nor reach the button under it.
        s.Game.Tap(buttonCentre);
        // Two taps are what the fail-safe needs to unfreeze a stuck game, so a single one would
        // prove nothing here.
        s.Game.Tap(buttonCentre);
        s.Seconds(0.5f);
        Assert.Equal(0f, s.Host.Time.timeScale);
        Assert.True(video.IsShowing);

        s.Host.Scenes.LoadScene("Main");
        s.Frames(2);
        Assert.True(video.IsAlive());
        Assert.True(video.IsShowing);
    }

    [Fact]
    public void ShowThatNeverReportsBack_LeavesTheGameFrozen_UntilTwoTapsAfterTheVideo()
    {
        using var s = Scene(a => a.ShowsNeverReport = true);
        var b = Ready(s);
        var video = PressAndShow(s, b);
        // Waiting past the end rules out a skip: the overlay closes normally, but no report
        // follows, so the game stays frozen until the fail-safe taps.
        s.Seconds(AdSettings.DefaultVideoSeconds + 0.2f);
        Tap(s, video.closeButton!);
        s.SettleLocalSdk();
        Assert.False(video.IsShowing);
        Assert.Equal(0f, s.Host.Time.timeScale);

        // The first tap only counts; the second restores the time scale.
        s.TapNowhere();
        Assert.Equal(0f, s.Host.Time.timeScale);
        s.TapNowhere();
        Assert.Equal(1f, s.Host.Time.timeScale);
    }

    [Fact]
    public void FailingShow_ResumesTheGame_AndPaysNothing()
    {
        using var s = Scene();
        var b = Ready(s);
        int paid = 0;
        b.RewardedADCompleted += () => paid++;
        // Set once the first video is ready, so that only the show fails. PressAndShow is not used
        // below because it asserts that an overlay is showing.
        AdSettings.For(s.Host).FailShows = true;

        s.Press(b);
        s.Seconds(RewardedADButton.ActivationDelaySeconds + 0.05f);
        s.SettleLocalSdk();

        Assert.Equal(0, paid);
        Assert.Equal(1f, s.Host.Time.timeScale);
        Assert.Null(RewardedVideoOverlay.Of(s.Host));
        Assert.True(s.Host.Log.Contains(LogLevel.Warning, ADManager.FailedToShowWarning + LocalRewardedVideoSdk.PlaybackFailedMessage));
    }

    /// <summary>
    /// Each row holds a name for the failure message, a change made to the host before the test
    /// steps any frame, and the reason the SDK must give.
    /// </summary>
    public static TheoryData<string, Action<GameHost>, string> FailedLoads => new()
    {
        { "loads fail", h => AdSettings.For(h).FailLoads = true, LocalRewardedVideoSdk.NoFillMessage },
        { "offline", h => ((FixedNetworkStatus)h.Network).IsReachable = false, LocalRewardedVideoSdk.NetworkErrorMessage },
        { "ad unit of another form", h => AdSettings.For(h).RewardedAdUnitId = "lrv-1234/5678", LocalRewardedVideoSdk.InvalidAdUnitMessage },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void FailedLoad_IsReportedWithItsReason_AndLeavesTheButtonWaiting(string what, Action<GameHost> arrange, string reason)
    {
        using var s = Scene();
        arrange(s.Host);
        var b = s.AddButton("Shop");
        // Waits for any load failure, whatever its reason, so a wrong reason fails at the
        // assertion below and not as a timeout.
        s.RunLocalSdkUntil(() => s.Host.Log.Entries.Any(e => e.Message.StartsWith(ADManager.FailedToLoadWarning, StringComparison.Ordinal)), "a load fails");
        s.Frames(1);

        Assert.True(s.Host.Log.Contains(LogLevel.Warning, ADManager.FailedToLoadWarning + reason), what);
        Assert.NotEqual(RewardedADButtonStatus.Rewarded, b.buttonStatus);
        // A pending coroutine means that a reload is already scheduled.
        Assert.NotNull(s.Ads.delayLoadRewardedCoroutine);
    }

    [Fact]
    public void Load_IsReportedOnAWorkerThread_OnceItsTimeOfHostTimeHasPassed()
    {
        using var s = Scene(a => a.LoadSeconds = 0.5f);
        var sdk = s.Local;
        var ad = sdk.CreateRewardedAd(AdSettings.DefaultRewardedAdUnitId);
        int? thread = null;
        ad.Loaded += () => thread = Environment.CurrentManagedThreadId;

        // With a load time of 0.5 seconds, 0.4 is too early and 0.4 + 0.15 = 0.55 is past it. The
        // workers are joined before each check, so an early report could not slip by unseen.
        ad.LoadAd(new AdRequest());
        s.Seconds(0.4f);
        AdsScene.JoinWorkers(sdk);
        Assert.Null(thread);
        Assert.False(ad.IsLoaded());
        s.Seconds(0.15f);
        AdsScene.JoinWorkers(sdk);

        Assert.True(ad.IsLoaded());
        Assert.NotNull(thread);
        Assert.NotEqual(s.MainThread, thread);
    }

    [Fact]
    public void DeterministicHost_HasEveryNotificationHandled_InTheFrameItsWorkWasDue()
    {
        using var host = new GameHost(new GameHostOptions { Deterministic = true, RethrowExceptions = true });
        AdSettings.For(host).LoadSeconds = 0.1f;
        var sdk = new LocalRewardedVideoSdk(host);
        var ad = sdk.CreateRewardedAd(AdSettings.DefaultRewardedAdUnitId);
        // Nothing sets this event, so waiting on it simply holds the handler for 100 milliseconds.
        using var never = new ManualResetEventSlim();
        int handled = 0;
        // A slow handler (a loaded machine): the frame must not go on without it.
        ad.Loaded += () => { never.Wait(100); Interlocked.Increment(ref handled); };

        ad.LoadAd(new AdRequest());
        host.Advance(0.05f);
        Assert.Equal(0, Volatile.Read(ref handled));
        // The total of 0.15 seconds passes the load time of 0.1. No workers are joined here:
        // Advance itself must not return before the handler has finished.
        host.Advance(0.1f);

        Assert.Equal(1, Volatile.Read(ref handled));
        Assert.True(sdk.IsIdle);
    }

    [Fact]
    public void AutoplayBot_SitsThroughTheVideo_ThenPressesClose()
    {
        var bot = new AutoplayBot(seed: 3);
        using var s = Scene(input: bot);
        var b = Ready(s);
        int paid = 0;
        b.RewardedADCompleted += () => paid++;
        // The bot is the scene's input source, so the button's handler is called directly instead
        // of being tapped.
        b.OnButtonClicked();
        s.Seconds(RewardedADButton.ActivationDelaySeconds + 0.05f);
        var video = RewardedVideoOverlay.Of(s.Host)!;
        float closedAt = -1f;

        // The three seconds beyond the video's length leave the bot time to find and press the
        // close button.
        Assert.True(s.Host.AdvanceUntil(() =>
        {
            if (closedAt < 0f && !video.IsShowing) closedAt = video.Elapsed;
            return !video.IsShowing;
        }, AdSettings.DefaultVideoSeconds + 3f));
        s.SettleLocalSdk();

        // Elapsed shows that the bot did not skip early, which would also have cost the reward.
        Assert.True(video.Elapsed >= AdSettings.DefaultVideoSeconds);
        Assert.Equal(1, paid);
        Assert.Equal(1f, s.Host.Time.timeScale);
    }

    [Fact]
    public void AdsSandbox_WithTheDefaultSettings_PlaysItsDemoVideoToTheEnd_AndPays()
    {
        // No setting is changed, so the initialise and load delays keep their defaults, unlike in
        // Scene.
        using var g = new TestGame(scene => AdsSandbox.Build(GameHost.Current, scene));
        var sdk = (LocalRewardedVideoSdk)AdvertisingSdk.For(g.Host);
        var director = g.Host.Scenes.FindObjectOfType<AdsSandboxDirector>()!;

        bool paid = false;
        // Stops at the payout or after 900 frames, whichever comes first. Workers are joined
        // before each frame so that a slow machine does not use up the frames waiting for them.
        for (int frame = 0; frame < 60 * 15 && !paid; frame++)
        {
            AdsScene.JoinWorkers(sdk);
            g.Frames(1);
            paid = director.coinsLabel!.text == "<sprite=0> 30";
        }

        Assert.True(paid);
        Assert.False(RewardedVideoOverlay.Of(g.Host)!.IsShowing);
        Assert.Equal(1f, g.Host.Time.timeScale);
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
