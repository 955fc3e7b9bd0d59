/*
 * Tests the ADManager and its rewarded buttons against a fake SDK whose notifications are raised
 * by hand. Each Raise call runs the handlers on a worker thread and returns when they are done,
 * yet the game reacts only when the next frame is stepped, so most tests follow the pattern raise,
 * step, assert. PressAndStart presses a button and waits until the video is under way, which
 * freezes the time scale at 0. From there the tests cover payouts, failed shows and loads, delayed
 * reloads, the tap fail-safe and the buttons' status and lifetime.
 */
using Voxalon.Engine;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Tests.Services.Ads;

public class RewardedVideoTests
{
    private const float Delay = RewardedADButton.ActivationDelaySeconds;

    /// <summary>Presses a button and waits out the activation delay: the video is showing (the fake's Show was called).</summary>
    private static void PressAndStart(AdsScene s, RewardedADButton b)
    {
        // The tap only starts the delay. It has to run out, with 0.05 seconds to spare, before
        // Show is called and the game freezes.
        s.Press(b);
        s.Seconds(Delay + 0.05f);
    }

    [Fact]
    public void Notifications_RaisedOnAnotherThread_TouchNothingUntilTheHostSteps_ThenRunOnTheMainThread()
    {
        using var s = new AdsScene();
        var ad = s.StartAds();
        var heard = new List<(bool status, int thread)>();
        s.Ads.RewardedVideoStatusChanged += v => heard.Add((v, Environment.CurrentManagedThreadId));
        var button = s.AddButton("Shop");
        // Lets the new button start and take its waiting status before the video arrives.
        s.Frames(1);

        // The handlers have already run on the worker when this returns, so the empty list below
        // is no race: the event was queued, not raised there.
        ad.RaiseLoaded();

        Assert.NotEqual(s.MainThread, ad.RaisedOnThread);
        Assert.Empty(heard);
        Assert.Equal(RewardedADButtonStatus.WaitingRewarded, button.buttonStatus);
        s.Frames(1);
        Assert.Equal(new[] { (true, s.MainThread) }, heard);
        Assert.Equal(RewardedADButtonStatus.Rewarded, button.buttonStatus);
    }

    [Fact]
    public void StartUp_InitialisesTheSdk_ThenRequestsTheFirstVideo_OnTheMainThread()
    {
        using var s = new AdsScene(configure: h => AdSettings.For(h).RewardedAdUnitId = "lrv-1111222233334444/5555666677");
        s.RunUntilInitializeAsked();
        Assert.True(s.Host.Log.Contains(LogLevel.Info, ADManager.InitializedMessage));
        Assert.True(AdMediation.For(s.Host).ConsentNetwork.HasUserConsent);
        Assert.False(AdMediation.For(s.Host).SecondNetwork.IsInitialized);

        s.Sdk.CompleteInitialization();
        // The SDK has called back, but the ADManager handles it in the next frame; until then
        // there is no request, no log line and no second network.
        Assert.Empty(s.Sdk.Ads);
        Assert.False(s.Host.Log.Contains(LogLevel.Info, ADManager.InitializationCallbackMessage));
        s.Frames(1);

        Assert.True(s.Host.Log.Contains(LogLevel.Info, ADManager.InitializationCallbackMessage));
        Assert.True(AdMediation.For(s.Host).SecondNetwork.IsInitialized);
        var ad = Assert.Single(s.Sdk.Ads);
        Assert.Equal("lrv-1111222233334444/5555666677", ad.AdUnitId);
        Assert.Equal(1, ad.LoadCalls);
        Assert.Same(ad, s.Ads.rewardedAd);
    }

    /// <summary>
    /// The number is the gap between the presses: with 1 no extra frame is stepped after the first
    /// press, with 10 nine are. Each gap must fall within the activation delay.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    public void ButtonPressedTwiceWithinTheDelay_StartsOneVideo(int framesBetween)
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);

        s.Press(b);
        s.Frames(framesBetween - 1);
        s.Press(b);
        // One second outlasts the delays of both presses, so a second video would have shown up by
        // now. The single log entries prove that the second press was dropped before it reached
        // the manager.
        s.Seconds(1f);

        Assert.Equal(1, ad.ShowCalls);
        Assert.Equal(0f, s.Host.Time.timeScale);
        Assert.Equal(1, s.Host.Log.Count(LogLevel.Info, ADManager.TryPlayMessage));
        Assert.Equal(1, s.Host.Log.Count(LogLevel.Info, ADManager.PlayMessage));
    }

    [Fact]
    public void WatchedVideo_PaysTheButton_AfterTheGameResumes_AndSendsShowAndRewardEvents()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("EndScreen_Triple");
        s.Frames(1);
        int paid = 0;
        // Starts at -1, which no time scale takes, so a handler that never ran cannot pass for one
        // that ran while frozen.
        float timeScaleWhenPaid = -1f;
        b.RewardedADCompleted += () => { paid++; timeScaleWhenPaid = s.Host.Time.timeScale; };

        PressAndStart(s, b);
        Assert.Equal(0f, s.Host.Time.timeScale);
        ad.RaiseWatched();
        Assert.Equal(0, paid);
        s.Frames(1);

        Assert.Equal(1, paid);
        Assert.Equal(1f, s.Host.Time.timeScale);
        // Resuming waits for the end of the frame: the reward is paid in the frame before the game moves again.
        Assert.Equal(0f, timeScaleWhenPaid);
        // AdEvents joins kind, location, ad type, network and error with bars, and the order of
        // the array is the order of sending. The button's location must be in both events.
        Assert.Equal(new[]
        {
            $"ad:show|EndScreen_Triple|rewardedvideo|{AdSettings.DefaultNetworkName}|",
            $"ad:rewardreceived|EndScreen_Triple|rewardedvideo|{AdSettings.DefaultNetworkName}|",
        }, s.AdEvents());
        // The video is used up and its successor requested but not loaded, so the button waits
        // again.
        Assert.Equal(RewardedADButtonStatus.WaitingRewarded, b.buttonStatus);
    }

    [Fact]
    public void ClosedVideo_RequestsTheNextOneAtOnce_OnTheSdkThread()
    {
        using var s = new AdsScene();
        var first = s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        PressAndStart(s, b);

        first.RaiseWatched();

        // No frame has been stepped since the raise, so the next ad can only have been created and
        // requested by the close handler on the SDK's thread.
        var next = s.Sdk.Latest;
        Assert.NotSame(first, next);
        Assert.Equal(1, next.LoadCalls);
        Assert.Same(next, s.Ads.rewardedAd);
        Assert.False(s.Ads.IsRewardedVideoAvailable());

        s.Frames(1);
        next.RaiseLoaded();
        s.Frames(1);
        Assert.Equal(RewardedADButtonStatus.Rewarded, b.buttonStatus);
    }

    [Fact]
    public void SingleUseButton_PaysOnce_RaisesNoUses_AndIgnoresLaterPresses()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("Present", singleUse: true);
        s.Frames(1);
        int paid = 0, noUses = 0;
        b.RewardedADCompleted += () => paid++;
        b.RewardedButtonNoUses += () => noUses++;

        PressAndStart(s, b);
        ad.RaiseWatched();
        s.Frames(2);
        var next = s.Sdk.Latest;
        next.RaiseLoaded();
        s.Frames(1);
        // The status only tells that a video is ready; that the button is spent shows in
        // canActivate, and the press below must respect it.
        Assert.Equal(RewardedADButtonStatus.Rewarded, b.buttonStatus);
        PressAndStart(s, b);

        // Both counts are read after the second press, so the test fixes that the no-uses event
        // comes once, not at which of the two moments.
        Assert.Equal((1, 1), (paid, noUses));
        Assert.False(b.canActivate);
        Assert.Equal(0, next.ShowCalls);
        Assert.Equal(1f, s.Host.Time.timeScale);
    }

    [Fact]
    public void TwoButtons_OnlyThePressedOnePays()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        // The buttons sit 600 units apart so that a tap on the centre of one cannot hit the other.
        var shop = s.AddButton("Shop", y: 300f);
        var gift = s.AddButton("Gift", y: -300f);
        s.Frames(1);
        var paid = new List<string>();
        shop.RewardedADCompleted += () => paid.Add("Shop");
        gift.RewardedADCompleted += () => paid.Add("Gift");

        // The second button goes first, so the expected order follows the presses and not the
        // order of creation.
        PressAndStart(s, gift);
        ad.RaiseWatched();
        s.Frames(2);
        var second = s.Sdk.Latest;
        second.RaiseLoaded();
        s.Frames(1);
        PressAndStart(s, shop);
        second.RaiseWatched();
        s.Frames(2);

        Assert.Equal(new[] { "Gift", "Shop" }, paid);
        Assert.Equal(new[] { "Gift", "Shop" }, AnalyticsEventManager.Sent.Where(e => e.Kind == "ad:rewardreceived").Select(e => e.Name));
    }

    [Fact]
    public void VideoClosedBeforeItsReward_PaysNothing_AndItsButtonDoesNotPayForTheNextButtonsVideo()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var shop = s.AddButton("Shop", y: 300f);
        var gift = s.AddButton("Gift", y: -300f);
        s.Frames(1);
        var paid = new List<string>();
        var completed = new List<bool>();
        shop.RewardedADCompleted += () => paid.Add("Shop");
        gift.RewardedADCompleted += () => paid.Add("Gift");
        s.Ads.RewardedVideoCompleted += completed.Add;

        PressAndStart(s, shop);
        // A close with no reward before it completes the video with false and lets the game
        // resume. It must also clear the claim of the Shop button, or that one would be paid for
        // the video Gift starts next.
        ad.RaiseClosed();
        s.Frames(2);
        Assert.Equal(1f, s.Host.Time.timeScale);
        var second = s.Sdk.Latest;
        second.RaiseLoaded();
        s.Frames(1);
        PressAndStart(s, gift);
        second.RaiseWatched();
        s.Frames(2);

        Assert.Equal(new[] { "Gift" }, paid);
        Assert.Equal(new[] { false, true }, completed);
    }

    public static TheoryData<string, bool, bool, bool> Presses => new()
    {
        // what is going on, "Active", a video loaded, starts a video
        { "shown, video ready", true, true, true },
        { "hidden", false, true, false },
        { "no video yet", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Press_StartsAVideo_OnlyWhenTheButtonIsShownAndAVideoIsReady(string what, bool active, bool loaded, bool starts)
    {
        using var s = new AdsScene();
        // StartAds leaves the first video requested but not loaded, which is the row without a
        // video.
        var ad = loaded ? s.StartWithVideo() : s.StartAds();
        var b = s.AddButton("Shop");
        s.Frames(1);
        b.anim!.SetBool(RewardedADButton.ActiveBool, active);
        s.Frames(1);

        // Called directly so that the button's own check is tested, not whether a hidden button
        // can be hit by a tap.
        b.OnButtonClicked();
        s.Seconds(Delay + 0.05f);

        // True with a message is used in place of Equal so that a failure names the row.
        Assert.True((starts ? 1 : 0) == ad.ShowCalls, what);
        Assert.Equal(starts ? 0f : 1f, s.Host.Time.timeScale);
    }

    [Fact]
    public void FailedShow_PaysNothing_AndTimeScaleReturnsToOne()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        int paid = 0;
        var completed = new List<bool>();
        b.RewardedADCompleted += () => paid++;
        s.Ads.RewardedVideoCompleted += completed.Add;

        PressAndStart(s, b);
        ad.RaiseFailedToShow("broken");
        s.Frames(1);

        Assert.Equal(0, paid);
        Assert.Equal(new[] { false }, completed);
        Assert.Equal(1f, s.Host.Time.timeScale);
        Assert.True(s.Host.Log.Contains(LogLevel.Warning, ADManager.FailedToShowWarning + "broken"));
        // A failed show is sent under General and not under the location of the pressed button.
        Assert.Contains($"ad:failedshow|General|rewardedvideo|{AdSettings.DefaultNetworkName}|unknown", s.AdEvents());
        Assert.Equal(RewardedADButtonStatus.WaitingRewarded, b.buttonStatus);
    }

    [Fact]
    public void FrozenBehindAVideoThatNeverReportsBack_TheSecondTapRestoresTimeScaleOne()
    {
        using var s = new AdsScene();
        s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        PressAndStart(s, b);

        // One tap is not enough, and it still counts 30 frames later, when the second one restores
        // the time scale. The counter is then back at 0, ready for another freeze.
        s.TapNowhere();
        s.Frames(30);
        Assert.Equal(0f, s.Host.Time.timeScale);
        s.TapNowhere();

        Assert.Equal(1f, s.Host.Time.timeScale);
        Assert.Equal(0, s.Ads.failSafeResumeTimescale);
    }

    [Fact]
    public void TapsOnTheSdksOwnVideo_AndTapsOnAPausedGame_DoNotUnfreezeIt()
    {
        using var s = new AdsScene();
        s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        PressAndStart(s, b);

        // The fake does not set this itself when shown. While it is true, taps belong to the video
        // and must not count towards the fail-safe.
        s.Sdk.IsPresenting = true;
        s.TapNowhere();
        s.TapNowhere();
        Assert.Equal(0f, s.Host.Time.timeScale);
        s.Sdk.IsPresenting = false;
        s.TapNowhere();
        s.TapNowhere();
        Assert.Equal(1f, s.Host.Time.timeScale);

        // Something else (the pause screen) freezes the game: that freeze is not the video's to undo.
        s.Host.Time.timeScale = 0f;
        // Three taps are one more than the fail-safe needs, so a freeze it wrongly took for its
        // own would be undone here.
        s.TapNowhere();
        s.TapNowhere();
        s.TapNowhere();
        Assert.Equal(0f, s.Host.Time.timeScale);
    }

    [Fact]
    public void LoadFailuresInARow_StartOneDelayedReload_ThatRequestsAgainAfterFifteenSeconds()
    {
        using var s = new AdsScene();
        var ad = s.StartAds();
        var statuses = new List<bool>();
        s.Ads.RewardedVideoStatusChanged += statuses.Add;

        // Three failures land in one frame and two in a later one. Each is logged, announced and
        // sent as an event, but the second batch must find the reload pending and neither replace
        // nor restart it.
        for (int i = 0; i < 3; i++) ad.RaiseFailedToLoad("no fill");
        s.Frames(1);
        var reload = s.Ads.delayLoadRewardedCoroutine;
        Assert.NotNull(reload);
        for (int i = 0; i < 2; i++) ad.RaiseFailedToLoad("no fill");
        s.Frames(1);
        Assert.Same(reload, s.Ads.delayLoadRewardedCoroutine);

        Assert.Equal(new[] { false, false, false, false, false }, statuses);
        Assert.Equal(5, s.Host.Log.Count(LogLevel.Warning, ADManager.FailedToLoadWarning + "no fill"));
        Assert.Equal(5, s.AdEvents().Count(e => e == $"ad:failedshow|General|rewardedvideo|{AdSettings.DefaultNetworkName}|unabletoprecache"));

        // Stops half a second short of the delay, then goes 0.1 past it, so the second request is
        // pinned to that window.
        s.Seconds(ADManager.ReloadDelaySeconds - 0.5f);
        Assert.Single(s.Sdk.Ads);
        s.Seconds(0.6f);
        Assert.Equal(2, s.Sdk.Ads.Count);
        Assert.Equal(1, s.Sdk.Latest.LoadCalls);
        Assert.Null(s.Ads.delayLoadRewardedCoroutine);
        // The second request has neither loaded nor failed, so nothing may ask for a third however
        // long it takes.
        s.Seconds(30f);
        Assert.Equal(2, s.Sdk.Ads.Count);
    }

    /// <summary>
    /// The first check comes 15 seconds after the failure, then one every 5. Offline for 17
    /// seconds, the check at 15 fails and the one at 20 requests; offline for 23, those at 15 and
    /// 20 fail and the one at 25 requests.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(17f, 20f)]
    [InlineData(23f, 25f)]
    public void DelayedReload_WhileOffline_ChecksAgainEveryFiveSeconds(float offlineFor, float requestedAfter)
    {
        using var s = new AdsScene();
        var ad = s.StartAds();
        s.Network.IsReachable = offlineFor <= 0f;
        ad.RaiseFailedToLoad("offline");
        s.Frames(1);
        float start = s.Host.Time.time;

        // The condition also switches the network back on once the offline time is over, so it has
        // to run between steps. The limit of 40 seconds lies well past the latest expected
        // request.
        bool requested = s.Host.AdvanceUntil(() =>
        {
            if (s.Host.Time.time - start >= offlineFor) s.Network.IsReachable = true;
            return s.Sdk.Ads.Count > 1;
        }, 40f);

        Assert.True(requested);
        Assert.InRange(s.Host.Time.time - start, requestedAfter - 0.05f, requestedAfter + 0.05f);
    }

    [Fact]
    public void LoadFailureBehindAFrozenVideo_ResumesTheGameSoTheReloadCanCount()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        PressAndStart(s, b);

        // The reload delay counts in game time, which stands still behind the video. Without the
        // resume the next request would never come.
        ad.RaiseFailedToLoad("expired");
        s.Frames(2);

        Assert.Equal(1f, s.Host.Time.timeScale);
        s.Seconds(ADManager.ReloadDelaySeconds + 0.1f);
        Assert.Equal(2, s.Sdk.Ads.Count);
    }

    public static TheoryData<bool, bool, RewardedADButtonStatus, bool> NewButtons => new()
    {
        // network, a video loaded, status, video icon shown (else the loading indicator)
        { true, true, RewardedADButtonStatus.Rewarded, true },
        { true, false, RewardedADButtonStatus.WaitingRewarded, false },
        { false, false, RewardedADButtonStatus.NoConnection, false },
    };

    [Theory]
    [MemberData(nameof(NewButtons))]
    public void NewButton_TakesItsStatusFromTheVideoAndTheNetwork_AndShowsTheMatchingIcon(bool online, bool loaded, RewardedADButtonStatus status, bool videoIcon)
    {
        using var s = new AdsScene();
        if (loaded) s.StartWithVideo(); else s.StartAds();
        // Set before the button exists, because the button works out its first status from the
        // network and the video as it starts. With no network it reports that and not a wait.
        s.Network.IsReachable = online;

        var b = s.AddButton("Shop");
        s.Frames(1);

        var icons = b.GetComponent<SimpleRewardedADButtonStateManager>()!;
        Assert.Equal(status, b.buttonStatus);
        Assert.Equal(videoIcon, icons.videoObject!.activeSelf);
        Assert.Equal(!videoIcon, icons.loadingObject!.activeSelf);
        Assert.Equal(status == RewardedADButtonStatus.Rewarded, b.anim!.GetBool(RewardedADButton.InteractableBool));
    }

    [Fact]
    public void ButtonShownAgain_KeepsItsInteractableLook()
    {
        using var s = new AdsScene();
        s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);

        // Hiding and showing must not lose the interactable flag of the animator. The press
        // afterwards checks that the button also still works and not just looks right.
        b.gameObject.SetActive(false);
        s.Frames(1);
        b.gameObject.SetActive(true);
        s.Frames(1);

        Assert.True(b.anim!.GetBool(RewardedADButton.InteractableBool));
        var ad = s.Sdk.Latest;
        s.Press(b);
        s.Seconds(Delay + 0.05f);
        Assert.Equal(1, ad.ShowCalls);
    }

    [Fact]
    public void DestroyedButton_NoLongerHearsTheManager()
    {
        using var s = new AdsScene();
        var ad = s.StartWithVideo();
        var b = s.AddButton("Shop");
        s.Frames(1);
        PressAndStart(s, b);
        int paid = 0;
        b.RewardedADCompleted += () => paid++;
        var statuses = new List<RewardedADButtonStatus>();
        b.StatusUpdated += statuses.Add;

        // Destroyed while its own video is running, when a payout is still due. The C# object
        // outlives the destruction, so if it had stayed subscribed to the manager its events would
        // still reach the two handlers above.
        GameObject.Destroy(b.gameObject);
        s.Frames(1);
        ad.RaiseWatched();
        s.Frames(2);

        Assert.Equal(0, paid);
        Assert.Empty(statuses);
    }
}
