/*
 * Covers when the ADManager starts and which one survives. The first test boots the whole game and
 * shows that the advertising start-up holds back until consent is accepted; the second uses the
 * small AdsScene to load the scene again and shows that the existing manager stays the instance.
 */
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Services.Ads;

public class AdStartupTests
{
    [Fact]
    public void ADManager_WaitsWhileTheConsentScreenIsUp_AndStartsTheSdkOnceItIsAccepted()
    {
        using var g = new BootedGame(consent: false);
        g.Frames(SceneManager.AsyncFrames + 2);
        var consent = g.Host.Scenes.FindObjectOfType<GDPRManager>()!;
        Assert.NotNull(ADManager.Instance);

        // Three seconds without consent give a start-up that did not wait ample time to log its
        // message and fail the test.
        g.Seconds(3f);
        Assert.Equal(GameManager.GameState.GDPR, g.GM.CurrentGameState);
        Assert.False(g.Host.Log.Contains(LogLevel.Info, ADManager.InitializedMessage));
        Assert.False(AdMediation.For(g.Host).ConsentNetwork.HasUserConsent);

        g.Tap((RectTransform)consent.t!.transform);
        g.Tap((RectTransform)consent.acceptButton!.transform);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        // The start-up notices the acceptance while frames are stepped, not inside the tap.
        g.Frames(2);

        Assert.Equal(1, g.Host.Log.Count(LogLevel.Info, ADManager.InitializedMessage));
        Assert.True(AdMediation.For(g.Host).ConsentNetwork.HasUserConsent);
    }

    [Fact]
    public void ADManagerComingWithAReloadedScene_DestroysItsOwnObjectSilently_AndTheFirstOneLivesOn()
    {
        using var s = new AdsScene();
        s.StartWithVideo();
        var first = s.Ads;

        // Loading the scene brings a second ADManager, which has to go without a warning and
        // without initialising the SDK again.
        s.Host.Scenes.LoadScene("Main");
        s.Frames(3);

        Assert.Same(first, ADManager.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(s.Host.Scenes.FindObjectsOfType<ADManager>());
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(1, s.Sdk.InitializeCalls);
        // The survivor still serves the new scene's buttons.
        var b = s.AddButton("Shop");
        s.Frames(1);
        // No new video was loaded since the reload, so this status comes from the one the first
        // manager still holds.
        Assert.Equal(RewardedADButtonStatus.Rewarded, b.buttonStatus);
    }
}
